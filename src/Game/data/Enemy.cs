using Platform.Scene;

namespace Game.Data;

/// <summary>Scope of the enemy records: the definition, a spawned enemy and the attribute vector.</summary>
public static class Enemy
{
    /// <summary>An enemy definition from the enemy file; <see cref="id"/> is its position there.</summary>
    public sealed class Basic
    {
        /// <summary>Base attributes; required in the file, with exactly <see cref="Attribute.amount"/> values.</summary>
        public Attribute attribute = new();
        public int id;
        public Template? model;
    }

    /// <summary>One spawned enemy, with an attribute vector of its own.</summary>
    public sealed class Instance
    {
        public required Basic basic;
        public Attribute attribute = new();
        public float currentHealth;

        /// <summary>The battle level it was spawned at.</summary>
        public int level;
    }

    /// <summary>Health, defence and move speed.</summary>
    public sealed class Attribute
    {
        public static readonly int amount = 3;

        private static readonly string[] names = ["生命", "防御", "移速"];

        public float[] values = new float[amount];

        /// <summary>Copies the first <see cref="amount"/> values of <paramref name="other"/>.</summary>
        public void Copy(Attribute other) => Array.Copy(other.values, values, amount);

        public void SetZero() => Array.Clear(values, 0, amount);

        /// <summary>The display name of attribute <paramref name="_id"/>; empty outside 0 to 2.</summary>
        public static string GetName(int _id) => _id >= 0 && _id < names.Length ? names[_id] : "";
    }
}

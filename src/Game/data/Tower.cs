using Platform.Rendering;
using Platform.Scene;

namespace Game.Data;

/// <summary>Scope of the tower records: the definition, a placed tower and the attribute vector.</summary>
public static class Tower
{
    /// <summary>A tower definition from the tower file; <see cref="id"/> is its position there.</summary>
    public sealed class Basic
    {
        /// <summary>Base attributes; required in the file, with exactly <see cref="Attribute.amount"/> values.</summary>
        public Attribute attribute = new();
        public int id;
        public string? name;
        public string? introduction;

        /// <summary>This tower's progress record inside the player record (the same object); level 0 = locked.</summary>
        public PlayerData.TowerData.TowerDataDetail towerDataDetail = new();
        public Sprite? sprite;
        public Template? model;
    }

    /// <summary>A tower as placed in battle, with an attribute vector of its own.</summary>
    public sealed class Instance
    {
        public required Basic basic;
        public Attribute attribute = new();

        /// <summary>The power figure: (damage + 1.5 × penetration) × (attack speed + 0.5 × range).</summary>
        public float Power()
        {
            float[] v = attribute.values;
            return (v[0] + 1.5f * v[1]) * (v[2] + 0.5f * v[3]);
        }
    }

    /// <summary>Damage, penetration, attack speed (shots per second) and range.</summary>
    public sealed class Attribute
    {
        public static readonly int amount = 4;

        private static readonly string[] names = ["破坏力", "穿透", "攻速", "射程"];

        public float[] values = new float[amount];

        /// <summary>Copies the first <see cref="amount"/> values of <paramref name="other"/>.</summary>
        public void Copy(Attribute other) => Array.Copy(other.values, values, amount);

        public void SetZero() => Array.Clear(values, 0, amount);

        /// <summary>The display name of attribute <paramref name="_id"/>; empty outside 0 to 3.</summary>
        public static string GetName(int _id) => _id >= 0 && _id < names.Length ? names[_id] : "";
    }
}

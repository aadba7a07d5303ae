using Platform.Scene;

namespace Game.Data;

/// <summary>Scope of the bullet records. Bullet definition i is fired by tower i.</summary>
public static class Bullet
{
    /// <summary>A bullet definition from the bullet file; <see cref="id"/> is its position there.</summary>
    public sealed class Basic
    {
        /// <summary>Flight speed in world units per second.</summary>
        public float moveSpeed;

        /// <summary>Radius of the area damage when <see cref="canExplode"/> is set.</summary>
        public float explodeRange;
        public int id;
        public bool canExplode;
    }

    /// <summary>One bullet in flight.</summary>
    public sealed class Instance
    {
        public required Basic basic;

        /// <summary>The firing tower (shared, not copied); its attributes give the damage.</summary>
        public required Tower.Instance towerInstance;

        /// <summary>The target enemy's node; null once that enemy is gone.</summary>
        public GameObject? targetTransform;
    }
}

using System.Numerics;
using Platform.Scene;

namespace Platform.Physics;

/// <summary>
/// A simple collision shape on a scene object. Overlaps involving at least one trigger are reported
/// to the behaviours of both objects; any collider can be picked by the pointer.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Reports overlaps instead of blocking (there is no blocking; every collider is a sensor).</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Offset of the shape from the object's position, in the object's local axes.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Index in the physics world's table; -1 when not registered.</summary>
    internal int Slot = -1;

    internal override void OnAttached() => Engine.Physics.Register(this);

    internal override void OnDetached() => Engine.Physics.Unregister(this);
}

/// <summary>A sphere of <see cref="Radius"/> (scaled by the object's largest scale axis).</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

/// <summary>An axis-aligned box of <see cref="Size"/> (scaled by the object's scale; rotation ignored).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
}

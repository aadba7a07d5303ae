using System.Numerics;
using Platform.Scene;

namespace Platform.Physics;

/// <summary>A body moved by its velocity in every fixed step (world units per second).</summary>
public sealed class Body : Component
{
    public Vector3 Velocity { get; set; }

    /// <summary>Index in the physics world's body table; -1 when not registered.</summary>
    internal int Index = -1;

    internal override void OnAttached() => Engine.Physics.AddBody(this);

    internal override void OnDetached() => Engine.Physics.RemoveBody(this);
}

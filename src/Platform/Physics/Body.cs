using System.Numerics;
using Platform.Scene;

namespace Platform.Physics;

/// <summary>A body moved by its velocity in every fixed step (world units per second).</summary>
public sealed class Body : Component
{
    public Vector3 Velocity { get; set; }
}

using System.Numerics;
using Platform.Physics;
using Platform.Scene;

namespace Platform.Rendering;

/// <summary>
/// A perspective camera at its object's position, looking at <see cref="Target"/>. Screen points are
/// in pixels with the origin at the bottom-left corner; depth is the distance along the view axis.
/// The desktop draws with the same parameters, so headless and windowed runs agree.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 45f;

    public float Near { get; set; } = 0.1f;

    public float Far { get; set; } = 500f;

    public Vector3 Target { get; set; }

    public Vector3 Up { get; set; } = Vector3.UnitY;

    public Vector3 WorldToScreen(Vector3 world) => throw new NotImplementedException();

    public Vector3 ScreenToWorld(Vector3 screen) => throw new NotImplementedException();

    public Ray ScreenPointToRay(Vector2 screen) => throw new NotImplementedException();
}

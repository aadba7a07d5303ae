using System.Numerics;
using Platform.Physics;
using Platform.Scene;

namespace Platform.Rendering;

/// <summary>
/// A perspective camera at its object's position, looking at <see cref="Target"/>. Screen points are
/// in pixels with the origin at the bottom-left corner; depth is the distance along the view axis.
/// The projection is the usual symmetric frustum of a vertical field of view and the screen's aspect,
/// the same one the desktop draws with, so headless and windowed runs agree.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 45f;

    /// <summary>Near clipping distance for drawing; the conversions here do not depend on it.</summary>
    public float Near { get; set; } = 0.1f;

    /// <summary>Far clipping distance for drawing.</summary>
    public float Far { get; set; } = 500f;

    public Vector3 Target { get; set; }

    public Vector3 Up { get; set; } = Vector3.UnitY;

    /// <summary>
    /// Pixel position (origin bottom-left) and depth along the view axis of a world point. A point
    /// behind the camera has a depth ≤ 0 and its pixel position means nothing.
    /// </summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        View view = GetView();
        Vector3 d = world - view.Position;
        float depth = Vector3.Dot(d, view.Forward);
        float w = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float ndcX = Vector3.Dot(d, view.Right) / (w * view.TanHalfX);
        float ndcY = Vector3.Dot(d, view.Up) / (w * view.TanHalfY);
        return new Vector3((ndcX + 1f) * 0.5f * view.Width, (ndcY + 1f) * 0.5f * view.Height, depth);
    }

    /// <summary>The world point at view depth <c>screen.Z</c> on the line of sight through pixel (<c>screen.X</c>, <c>screen.Y</c>).</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        View view = GetView();
        Vector3 direction = view.LineOfSight(screen.X, screen.Y);
        return view.Position + direction * screen.Z;
    }

    /// <summary>The ray from the camera through a pixel (origin bottom-left), with a unit direction.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        View view = GetView();
        return new Ray(view.Position, Vector3.Normalize(view.LineOfSight(screen.X, screen.Y)));
    }

    private View GetView()
    {
        Vector3 position = Owner.Position;
        Vector3 forward = Target - position;
        forward = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : -Vector3.UnitZ;
        Vector3 right = Vector3.Cross(forward, Up);
        if (right.LengthSquared() < 1e-12f)
        {
            // Up along the line of sight: any perpendicular will do.
            right = Vector3.Cross(forward, MathF.Abs(forward.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ);
        }
        right = Vector3.Normalize(right);
        Vector3 up = Vector3.Cross(right, forward);

        float width = Math.Max(1, Engine.Screen.Width), height = Math.Max(1, Engine.Screen.Height);
        float fov = Math.Clamp(FieldOfView, 1e-3f, 179.9f);
        float tanHalfY = MathF.Tan(fov * (MathF.PI / 360f));
        return new View(position, forward, right, up, width, height, tanHalfY * (width / height), tanHalfY);
    }

    private readonly record struct View(
        Vector3 Position, Vector3 Forward, Vector3 Right, Vector3 Up,
        float Width, float Height, float TanHalfX, float TanHalfY)
    {
        /// <summary>The direction to the pixel whose component along the view axis is 1.</summary>
        public Vector3 LineOfSight(float x, float y)
        {
            float ndcX = x / Width * 2f - 1f;
            float ndcY = y / Height * 2f - 1f;
            return Forward + Right * (ndcX * TanHalfX) + Up * (ndcY * TanHalfY);
        }
    }
}

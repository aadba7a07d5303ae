using System.Numerics;
using Raylib_cs;

namespace Desktop.Drawing.Redraw;

/// <summary>
/// Where world-space boxes land on the screen, through the same perspective the renderer's 3D mode uses
/// (look-at view, vertical field of view, the screen's aspect, the clip planes).
/// </summary>
internal readonly struct ScreenProjection
{
    private readonly Matrix4x4 viewProjection;
    private readonly float width, height;

    public ScreenProjection(Camera3D camera, float near, float far, float screenWidth, float screenHeight)
    {
        width = screenWidth;
        height = screenHeight;
        Matrix4x4 view = Matrix4x4.CreateLookAt(camera.Position, camera.Target, camera.Up);
        Matrix4x4 projection = Matrix4x4.CreatePerspectiveFieldOfView(camera.FovY * MathF.PI / 180f, screenWidth / MathF.Max(1f, screenHeight), near, far);
        viewProjection = view * projection;
    }

    /// <summary>
    /// The screen rectangle (top-left pixels) holding the box <paramref name="min"/>–<paramref name="max"/>
    /// placed by <paramref name="world"/>; the whole screen when a corner lies behind the eye.
    /// </summary>
    public Rectangle Bounds(Vector3 min, Vector3 max, in Matrix4x4 world)
    {
        Matrix4x4 m = world * viewProjection;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            Vector4 clip = Vector4.Transform(corner, m);
            if (!(clip.W > 1e-4f)) return new Rectangle(0, 0, width, height);
            float sx = (clip.X / clip.W * 0.5f + 0.5f) * width;
            float sy = (0.5f - clip.Y / clip.W * 0.5f) * height;
            x0 = MathF.Min(x0, sx);
            y0 = MathF.Min(y0, sy);
            x1 = MathF.Max(x1, sx);
            y1 = MathF.Max(y1, sy);
        }
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }
}

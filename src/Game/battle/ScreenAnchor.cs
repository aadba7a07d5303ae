using System.Numerics;
using Platform.Rendering;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Battle;

/// <summary>
/// Keeps a widget at a world point's screen position plus a pixel offset. The point stands still and the
/// camera moves only when the board is framed anew, so the widget is placed again only when the screen's
/// size changes (a resized window or a fullscreen switch), the camera moves or its <see cref="Scale"/> does.
/// </summary>
[ViewOnly]
public sealed class ScreenAnchor : Behaviour
{
    private RectTransform? rect;
    private int placedWidth, placedHeight;
    private float placedScale = 1f, scale = 1f;
    private Vector3 placedEye, placedTarget;

    public Camera? Camera;

    public Vector3 WorldPoint;

    public Vector2 PixelOffset;

    /// <summary>The UI scale: the widget is drawn this much larger about its centre, and its pixel offset grows with it.</summary>
    public float Scale
    {
        get => scale;
        set
        {
            scale = value;
            Owner.LocalScale = new Vector3(value, value, 1f);
            Place();
        }
    }

    /// <summary>Pins the widget to <paramref name="worldPoint"/> and places it at once.</summary>
    public void Pin(Camera camera, Vector3 worldPoint, Vector2 pixelOffset)
    {
        Camera = camera;
        WorldPoint = worldPoint;
        PixelOffset = pixelOffset;
        Place();
    }

    /// <summary>Places the widget again now if the screen, the camera or the scale changed (also while paused, when no step runs).</summary>
    public void Follow()
    {
        if (Engine.Screen.Width != placedWidth || Engine.Screen.Height != placedHeight || placedScale != scale
            || (Camera is { Exists: true } c && (c.Owner.Position != placedEye || c.Target != placedTarget))) Place();
    }

    protected override void OnFixedStep() => Follow();

    private void Place()
    {
        if (Camera is null || !Camera.Exists) return;
        rect ??= Owner.GetComponent<RectTransform>();
        if (rect is null) return;
        placedWidth = Engine.Screen.Width;
        placedHeight = Engine.Screen.Height;
        placedScale = scale;
        placedEye = Camera.Owner.Position;
        placedTarget = Camera.Target;
        Vector3 s = Camera.WorldToScreen(WorldPoint);
        rect.SetScreenPosition(new Vector2(s.X, s.Y) + PixelOffset * scale);
    }
}

using System.Numerics;
using Platform.Rendering;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Battle;

/// <summary>
/// Keeps a widget at a world point's screen position plus a pixel offset. The point and the camera
/// stand still during the battle, so the widget is placed again only when the screen's size changes
/// (a resized window or a fullscreen switch).
/// </summary>
public sealed class ScreenAnchor : Behaviour
{
    private RectTransform? rect;
    private int placedWidth, placedHeight;

    public Camera? Camera;

    public Vector3 WorldPoint;

    public Vector2 PixelOffset;

    /// <summary>Pins the widget to <paramref name="worldPoint"/> and places it at once.</summary>
    public void Pin(Camera camera, Vector3 worldPoint, Vector2 pixelOffset)
    {
        Camera = camera;
        WorldPoint = worldPoint;
        PixelOffset = pixelOffset;
        Place();
    }

    protected override void OnFixedStep()
    {
        if (Engine.Screen.Width != placedWidth || Engine.Screen.Height != placedHeight) Place();
    }

    private void Place()
    {
        if (Camera is null || !Camera.Exists) return;
        rect ??= Owner.GetComponent<RectTransform>();
        if (rect is null) return;
        placedWidth = Engine.Screen.Width;
        placedHeight = Engine.Screen.Height;
        Vector3 s = Camera.WorldToScreen(WorldPoint);
        rect.SetScreenPosition(new Vector2(s.X, s.Y) + PixelOffset);
    }
}

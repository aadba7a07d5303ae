using System.Numerics;
using Platform.Rendering;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Battle;

/// <summary>
/// Keeps a widget at a world point's screen position plus a pixel offset, recomputed every fixed step,
/// so it stays on its point when the window is resized.
/// </summary>
public sealed class ScreenAnchor : Behaviour
{
    private RectTransform? rect;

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

    protected override void OnFixedStep() => Place();

    private void Place()
    {
        if (Camera is null || !Camera.Exists) return;
        rect ??= Owner.GetComponent<RectTransform>();
        if (rect is null) return;
        Vector3 s = Camera.WorldToScreen(WorldPoint);
        rect.SetScreenPosition(new Vector2(s.X, s.Y) + PixelOffset);
    }
}

using System.Numerics;
using Platform.Rendering;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Battle;

/// <summary>
/// Frames the board in the part of the window that the HUD leaves free: below the top bar, left of the
/// shop, above the bottom row, and clear of the other panels. The camera keeps its angle; its distance
/// and a sideways shift are fitted so that every point the player needs (slots, road, gate, goal, tray
/// and the cards under it) shows whole and as large as the room allows: centred in the free area, or,
/// where that puts something under a panel in a corner (the log), smaller and pushed to the free area's
/// top right. It frames again when the window's size or the UI scale changes, and the dragged towers'
/// depth follows the camera's distance.
/// </summary>
[ViewOnly]
public sealed class BoardFraming : Behaviour
{
    /// <summary>
    /// A world point to keep in view, with the HUD drawn at it (a card): the pixels (at 100 % UI scale) it
    /// reaches below the point and to each side.
    /// </summary>
    public readonly record struct Point(Vector3 World, float PixelsBelow = 0f, float PixelsAside = 0f);

    private const int FitPasses = 12;
    private const int ShrinkPasses = 12;
    private const float ShrinkStep = 0.95f;

    /// <summary>Pixels kept free around the framed content.</summary>
    public float margin = 8f;

    public Camera? camera;
    public Vector3 baseTarget;
    public Vector3 viewDirection = -Vector3.UnitZ;
    public float baseDistance = 30f;
    public float minDistanceRatio = 0.6f, maxDistanceRatio = 2.5f;
    public Point[] points = [];

    /// <summary>Below it: the top bar. Left of it: the shop. Above it: the bottom row.</summary>
    public RectTransform? topBar, rightPanel, bottomRow;

    /// <summary>Other HUD panels that no framed point may fall under (the log, the menu bar).</summary>
    public List<RectTransform> avoid = [];

    /// <summary>The holder of widgets pinned to board points (the tray's cards), placed again at once after a framing.</summary>
    public GameObject? pinned;

    /// <summary>The tray, whose dragged towers float at a depth that follows the camera's distance.</summary>
    public GameObject? tray;

    /// <summary>The drag depth at the base distance.</summary>
    public float baseDragDepth = 22f;

    /// <summary>The UI scale now (the cards' size below the tray grows with it).</summary>
    public Func<float> uiScale = static () => 1f;

    private int framedWidth = -1, framedHeight = -1;
    private bool framedWithTray;
    private float framedScale = float.NaN;

    /// <summary>The camera's distance over its base distance, as last framed.</summary>
    public float DistanceRatio { get; private set; } = 1f;

    protected override void OnFixedStep() => Frame();

    /// <summary>Frames the board when the window, the UI scale or the tray changed since the last time; otherwise free.</summary>
    public void Frame()
    {
        if (camera is null || !camera.Exists) return;
        // The tray's towers are made when the battle initialises; their drag depth is set once they exist.
        bool withTray = GameManager.instance is { isInitialized: true };
        float scale = uiScale();
        if (Engine.Screen.Width == framedWidth && Engine.Screen.Height == framedHeight && scale == framedScale && withTray == framedWithTray) return;
        framedWidth = Engine.Screen.Width;
        framedHeight = Engine.Screen.Height;
        framedScale = scale;
        framedWithTray = withTray;
        Fit(scale);
        if (pinned is not null)
            foreach (GameObject child in pinned.Children)
                child.GetComponent<ScreenAnchor>()?.Follow();
        if (tray is not null)
            foreach (OriginalTowerControl source in tray.GetComponentsInChildren<OriginalTowerControl>())
                source.dragDepth = baseDragDepth * DistanceRatio;
    }

    /// <summary>The free rectangle of the window: left and bottom edges, right and top edges.</summary>
    public (float Left, float Bottom, float Right, float Top) FreeArea()
    {
        float right = Engine.Screen.Width, top = Engine.Screen.Height, bottom = 0f;
        if (rightPanel is not null && rightPanel.Owner.ActiveInHierarchy) right = rightPanel.DisplayRect.X;
        if (topBar is not null && topBar.Owner.ActiveInHierarchy) top = topBar.DisplayRect.Y;
        if (bottomRow is not null && bottomRow.Owner.ActiveInHierarchy) bottom = bottomRow.DisplayRect.Top;
        return (margin, bottom + margin, right - margin, top - margin);
    }

    private void Fit(float scale)
    {
        (float left, float bottom, float right, float top) = FreeArea();
        float width = right - left, height = top - bottom;
        if (width <= 1f || height <= 1f || points.Length == 0) return;
        float distance = baseDistance;
        Vector3 target = baseTarget;
        float fill = 1f;
        for (int shrink = 0; shrink < ShrinkPasses; shrink++)
        {
            // The whole free area first; then ever smaller boxes in its top-right corner, away from the corner panels.
            var box = new Vector2(width * fill, height * fill);
            var centre = new Vector2(right - box.X / 2f, top - box.Y / 2f);
            for (int pass = 0; pass < FitPasses; pass++)
            {
                Place(target, distance);
                (Vector2 min, Vector2 max) = Bounds(scale);
                float ratio = MathF.Max((max.X - min.X) / box.X, (max.Y - min.Y) / box.Y);
                if (ratio > 0f) distance = Math.Clamp(distance * ratio, baseDistance * minDistanceRatio, baseDistance * maxDistanceRatio);
                Place(target, distance);
                (min, max) = Bounds(scale);
                target += Shift(centre - (min + max) / 2f, distance);
            }
            Place(target, distance);
            if (!UnderAvoided(scale)) break;
            fill *= ShrinkStep;
        }
        DistanceRatio = distance / baseDistance;
    }

    private void Place(Vector3 target, float distance)
    {
        camera!.Target = target;
        camera.Owner.Position = target - Vector3.Normalize(viewDirection) * distance;
    }

    /// <summary>The screen bounds of the framed points, with the HUD drawn below some of them.</summary>
    private (Vector2 Min, Vector2 Max) Bounds(float scale)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (Point p in points)
        {
            Vector3 s = camera!.WorldToScreen(p.World);
            min = Vector2.Min(min, new Vector2(s.X - p.PixelsAside * scale, s.Y - p.PixelsBelow * scale));
            max = Vector2.Max(max, new Vector2(s.X + p.PixelsAside * scale, s.Y));
        }
        return (min, max);
    }

    /// <summary>The camera move that shifts the content by <paramref name="pixels"/> on the screen (at the target's depth).</summary>
    private Vector3 Shift(Vector2 pixels, float distance)
    {
        Vector3 forward = Vector3.Normalize(viewDirection);
        Vector3 side = Vector3.Normalize(Vector3.Cross(forward, camera!.Up));
        Vector3 up = Vector3.Cross(side, forward);
        float worldPerPixel = 2f * distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) / Math.Max(1, Engine.Screen.Height);
        return -(side * pixels.X + up * pixels.Y) * worldPerPixel;
    }

    private bool UnderAvoided(float scale)
    {
        foreach (RectTransform panel in avoid)
        {
            if (!panel.Owner.ActiveInHierarchy) continue;
            ScreenRect r = panel.DisplayRect;
            foreach (Point p in points)
            {
                Vector3 s = camera!.WorldToScreen(p.World);
                float aside = p.PixelsAside * scale;
                if (s.X + aside >= r.X - margin && s.X - aside <= r.Right + margin
                    && s.Y - p.PixelsBelow * scale <= r.Top + margin && s.Y >= r.Y - margin) return true;
            }
        }
        return false;
    }
}

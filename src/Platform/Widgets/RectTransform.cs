using System.Numerics;
using Platform.Scene;

namespace Platform.Widgets;

/// <summary>An axis-aligned rectangle in screen pixels, origin bottom-left, y up.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Top => Y + Height;

    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Top;
}

/// <summary>
/// The layout rectangle of a widget object, relative to its parent's rectangle (or the screen):
/// anchors are fractions of the parent, the pivot a fraction of this rectangle, and
/// <see cref="AnchoredPosition"/> the pivot's offset in pixels from the anchor point.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size added to the anchors' span (the full size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 30f);

    /// <summary>Places the rectangle at fixed anchors: <paramref name="anchor"/> and pivot both, with a size.</summary>
    public RectTransform Set(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent with the given margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        return this;
    }

    /// <summary>The rectangle of the parent widget, or of the whole screen.</summary>
    public ScreenRect ParentRect
    {
        get
        {
            for (GameObject? p = Owner.Parent; p is not null; p = p.Parent)
                if (p.GetComponent<RectTransform>() is RectTransform rt) return rt.Rect;
            return new ScreenRect(0, 0, Engine.Screen.Width, Engine.Screen.Height);
        }
    }

    /// <summary>This rectangle in screen pixels.</summary>
    public ScreenRect Rect
    {
        get
        {
            ScreenRect parent = ParentRect;
            Vector2 parentSize = new(parent.Width, parent.Height);
            Vector2 size = (AnchorMax - AnchorMin) * parentSize + SizeDelta;
            Vector2 anchorPoint = new Vector2(parent.X, parent.Y) + Vector2.Lerp(AnchorMin, AnchorMax, Pivot) * parentSize;
            Vector2 pivotPoint = anchorPoint + AnchoredPosition;
            Vector2 min = pivotPoint - Pivot * size;
            return new ScreenRect(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>The screen point that <see cref="AnchoredPosition"/> is measured from.</summary>
    public Vector2 AnchorPoint
    {
        get
        {
            ScreenRect parent = ParentRect;
            return new Vector2(parent.X, parent.Y)
                + Vector2.Lerp(AnchorMin, AnchorMax, Pivot) * new Vector2(parent.Width, parent.Height);
        }
    }

    /// <summary>Moves the rectangle so that its pivot sits at <paramref name="screenPoint"/>.</summary>
    public void SetScreenPosition(Vector2 screenPoint) => AnchoredPosition = screenPoint - AnchorPoint;

    /// <summary>The pivot's position in screen pixels.</summary>
    public Vector2 ScreenPosition => AnchorPoint + AnchoredPosition;

    /// <summary>
    /// Makes the rectangle <paramref name="size"/> pixels large whatever its anchors span, keeping
    /// the anchors and the pivot's place.
    /// </summary>
    public void SetSize(Vector2 size)
    {
        ScreenRect parent = ParentRect;
        SizeDelta = size - (AnchorMax - AnchorMin) * new Vector2(parent.Width, parent.Height);
    }
}

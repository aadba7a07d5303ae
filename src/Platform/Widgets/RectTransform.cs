using System.Numerics;
using Platform.Runtime;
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
/// <see cref="AnchoredPosition"/> the pivot's offset in pixels from the anchor point. The rectangle is
/// cached and recomputed only after it, an ancestor's rectangle or scale, or the screen changed.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 30f);

    // Invariant: a clean rectangle has a clean parent rectangle, so marking stops at one already dirty.
    private bool dirty = true;
    private int screenVersion;
    private ScreenRect parentRect;
    private ScreenRect rect;
    private ScreenRect displayRect;
    private Vector2 displayScale;
    private Vector2 displayOffset;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Set(ref anchoredPosition, value);
    }

    /// <summary>Size added to the anchors' span (the full size when both anchors coincide).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, value);
    }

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
            Refresh();
            return parentRect;
        }
    }

    /// <summary>This rectangle in screen pixels, as laid out (before any object's scale).</summary>
    public ScreenRect Rect
    {
        get
        {
            Refresh();
            return rect;
        }
    }

    /// <summary>
    /// The rectangle as drawn and as it takes clicks: <see cref="Rect"/> scaled about its centre by its
    /// object's scale, inside the scaling of its ancestor widgets.
    /// </summary>
    public ScreenRect DisplayRect
    {
        get
        {
            Refresh();
            return displayRect;
        }
    }

    /// <summary>The scale the widget is drawn at on each axis: its object's and its ancestor widgets' scales multiplied.</summary>
    public Vector2 DisplayScale
    {
        get
        {
            Refresh();
            return displayScale;
        }
    }

    /// <summary>The screen point that <see cref="AnchoredPosition"/> is measured from.</summary>
    public Vector2 AnchorPoint
    {
        get
        {
            ScreenRect parent = ParentRect;
            return new Vector2(parent.X, parent.Y) + Vector2.Lerp(anchorMin, anchorMax, pivot) * new Vector2(parent.Width, parent.Height);
        }
    }

    /// <summary>Moves the rectangle so that its pivot sits at <paramref name="screenPoint"/>.</summary>
    public void SetScreenPosition(Vector2 screenPoint) => AnchoredPosition = screenPoint - AnchorPoint;

    /// <summary>The pivot's position in screen pixels.</summary>
    public Vector2 ScreenPosition => AnchorPoint + anchoredPosition;

    /// <summary>
    /// Makes the rectangle <paramref name="size"/> pixels large whatever its anchors span, keeping
    /// the anchors and the pivot's place.
    /// </summary>
    public void SetSize(Vector2 size)
    {
        ScreenRect parent = ParentRect;
        SizeDelta = size - (anchorMax - anchorMin) * new Vector2(parent.Width, parent.Height);
    }

    internal override void OnAttached()
    {
        Owner.InvalidateChildRects();
        Owner.LayoutGroup?.SetDirty();
        Owner.Parent?.LayoutGroup?.SetDirty();
    }

    /// <summary>Marks this rectangle and the ones below it for recomputation.</summary>
    internal void Invalidate()
    {
        if (dirty) return;
        dirty = true;
        Owner.InvalidateChildRects();
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        Invalidate();
        Owner.Parent?.LayoutGroup?.SetDirty(); // a group places its children: a change to one is its to redo
    }

    private void Refresh()
    {
        Screen screen = Engine.Screen;
        if (!dirty && screenVersion == screen.Version) return;
        RectTransform? parent = null;
        for (GameObject? p = Owner.Parent; p is not null && parent is null; p = p.Parent) parent = p.RectTransform;
        Vector2 scale = Vector2.One, offset = Vector2.Zero;
        if (parent is null)
        {
            parentRect = new ScreenRect(0, 0, screen.Width, screen.Height);
        }
        else
        {
            parentRect = parent.Rect;
            scale = parent.displayScale;
            offset = parent.displayOffset;
        }
        Vector2 parentSize = new(parentRect.Width, parentRect.Height);
        Vector2 size = (anchorMax - anchorMin) * parentSize + sizeDelta;
        Vector2 anchorPoint = new Vector2(parentRect.X, parentRect.Y) + Vector2.Lerp(anchorMin, anchorMax, pivot) * parentSize;
        Vector2 min = anchorPoint + anchoredPosition - pivot * size;
        rect = new ScreenRect(min.X, min.Y, size.X, size.Y);

        // The object's own scale works about the rectangle's centre, within its ancestors' mapping.
        var local = new Vector2(Owner.LocalScale.X, Owner.LocalScale.Y);
        if (local != Vector2.One)
        {
            offset = rect.Center * (Vector2.One - local) * scale + offset;
            scale *= local;
        }
        displayScale = scale;
        displayOffset = offset;
        Vector2 a = new Vector2(rect.X, rect.Y) * scale + offset, b = new Vector2(rect.Right, rect.Top) * scale + offset;
        Vector2 lo = Vector2.Min(a, b), hi = Vector2.Max(a, b);
        displayRect = new ScreenRect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
        screenVersion = screen.Version;
        dirty = false;
    }
}

using System.Numerics;
using Platform.Scene;

namespace Platform.Widgets;

/// <summary>
/// A viewport that clips its children and scrolls a content rectangle vertically. The content is the
/// first child with a <see cref="RectTransform"/>, anchored at the viewport's top with its pivot on its
/// top edge (for example <c>Set(new(0, 1), Vector2.Zero, size)</c>); scrolling raises it by
/// <see cref="ScrollOffset"/> pixels, from 0 (top of the content visible) up to the overflow.
/// </summary>
public sealed class ScrollView : Widget
{
    public ScrollView() => RaycastTarget = true;

    /// <summary>Pixels scrolled per wheel notch.</summary>
    public float WheelStep { get; set; } = 40f;

    public RectTransform? Content
    {
        get
        {
            IReadOnlyList<GameObject> children = Owner.Children;
            for (int i = 0; i < children.Count; i++)
                if (children[i].GetComponent<RectTransform>() is RectTransform rt) return rt;
            return null;
        }
    }

    /// <summary>How far the content is scrolled, in pixels: 0 shows its top.</summary>
    public float ScrollOffset => Content?.AnchoredPosition.Y ?? 0f;

    /// <summary>How far the content can scroll: its height beyond the viewport's, or 0.</summary>
    public float MaxScrollOffset => Content is RectTransform content ? Overflow(content) : 0f;

    /// <summary>Scrolls by <paramref name="pixels"/> (positive shows later content, lower down), kept within the content's height.</summary>
    public void ScrollBy(float pixels)
    {
        if (Content is not RectTransform content || float.IsNaN(pixels)) return;
        SetOffset(content, content.AnchoredPosition.Y + pixels);
    }

    /// <summary>
    /// Mouse wheel: positive <paramref name="notches"/> (wheel rolled away from the player) scrolls
    /// towards the top, negative towards the end, <see cref="WheelStep"/> pixels per notch.
    /// </summary>
    public void ScrollWheel(float notches) => ScrollBy(-notches * WheelStep);

    public void ScrollToTop()
    {
        if (Content is RectTransform content) SetOffset(content, 0f);
    }

    /// <summary>Pulls the offset back inside the allowed range, after the content shrank.</summary>
    public void ClampScroll()
    {
        if (Content is RectTransform content) SetOffset(content, content.AnchoredPosition.Y);
    }

    private float Overflow(RectTransform content) => MathF.Max(0f, content.Rect.Height - Rect.Rect.Height);

    private void SetOffset(RectTransform content, float y)
    {
        y = Math.Clamp(y, 0f, Overflow(content));
        if (y != content.AnchoredPosition.Y) content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, y);
    }
}

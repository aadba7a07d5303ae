using System.Numerics;

namespace Platform.Widgets;

/// <summary>
/// A viewport that clips its children and scrolls a content rectangle vertically. The content is the
/// first child with a <see cref="RectTransform"/>; scrolling moves its anchored position.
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
            foreach (var child in Owner.Children)
                if (child.GetComponent<RectTransform>() is RectTransform rt) return rt;
            return null;
        }
    }

    /// <summary>Scrolls by <paramref name="pixels"/> (positive shows later content), kept within the content's height.</summary>
    public void ScrollBy(float pixels)
    {
        if (Content is not RectTransform content) return;
        float overflow = MathF.Max(0f, content.Rect.Height - Rect.Rect.Height);
        float y = Math.Clamp(content.AnchoredPosition.Y + pixels, 0f, overflow);
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, y);
    }
}

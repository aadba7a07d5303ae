using Platform.Core;
using Platform.Scene;

namespace Platform.Widgets;

/// <summary>A drawable piece of the screen overlay. Its object carries a <see cref="RectTransform"/>.</summary>
public abstract class Widget : Component
{
    /// <summary>Tint of the widget.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>When true the widget catches pointer presses, so nothing behind it receives them.</summary>
    public bool RaycastTarget { get; set; }

    public RectTransform Rect => Owner.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"Widget object '{Owner.Name}' has no RectTransform.");
}

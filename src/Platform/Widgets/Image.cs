using Platform.Rendering;

namespace Platform.Widgets;

/// <summary>A filled rectangle, or a sprite drawn over its rectangle.</summary>
public sealed class Image : Widget
{
    public Sprite? Sprite { get; set; }

    /// <summary>Corner rounding as a fraction of the shorter side (0 = square corners).</summary>
    public float Roundness { get; set; }
}

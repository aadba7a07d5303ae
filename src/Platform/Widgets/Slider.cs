using Platform.Core;

namespace Platform.Widgets;

/// <summary>A horizontal bar filled from the left by <see cref="NormalizedValue"/>.</summary>
public sealed class Slider : Widget
{
    private float value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    /// <summary>The value, clamped to [MinValue, MaxValue]; NaN reads as MinValue.</summary>
    public float Value
    {
        get => value;
        set => this.value = float.IsNaN(value) ? MinValue : Math.Clamp(value, MinValue, MaxValue);
    }

    public float NormalizedValue => MaxValue > MinValue ? (Value - MinValue) / (MaxValue - MinValue) : 0f;

    public Color FillColor { get; set; } = new(90, 200, 90);

    public Color BackgroundColor { get; set; } = new(40, 40, 40, 200);
}

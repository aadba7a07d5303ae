namespace Platform.Widgets;

/// <summary>Space in pixels kept free inside a layout group's rectangle, per side.</summary>
public readonly record struct Padding(float Left = 0f, float Top = 0f, float Right = 0f, float Bottom = 0f)
{
    public static Padding All(float pixels) => new(pixels, pixels, pixels, pixels);

    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;
}

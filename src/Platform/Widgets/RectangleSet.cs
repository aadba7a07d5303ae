using Platform.Core;

namespace Platform.Widgets;

/// <summary>One filled rectangle of a <see cref="RectangleSet"/>: its corners as fractions of the widget's rectangle, and its colour.</summary>
public readonly record struct FractionRect(float X0, float Y0, float X1, float Y1, Color Color);

/// <summary>
/// Filled rectangles placed by fractions of the widget's rectangle ((0, 0) bottom-left, (1, 1)
/// top-right): a chart's bars, its shaded spans. Drawn in order, each in its own colour times the
/// widget's <see cref="Widget.Color"/>.
/// </summary>
public sealed class RectangleSet : Widget
{
    private FractionRect[] rects = [];

    public int Count { get; private set; }

    public ReadOnlySpan<FractionRect> Rects => rects.AsSpan(0, Count);

    /// <summary>Replaces the rectangles with a copy of <paramref name="values"/>; the storage grows only when it must.</summary>
    public void SetRects(ReadOnlySpan<FractionRect> values)
    {
        if (rects.Length < values.Length) rects = new FractionRect[values.Length];
        values.CopyTo(rects);
        Count = values.Length;
    }
}

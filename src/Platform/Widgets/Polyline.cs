using System.Numerics;

namespace Platform.Widgets;

/// <summary>
/// A line through points given as fractions of the widget's rectangle ((0, 0) its bottom-left corner,
/// (1, 1) its top-right), such as a chart's series. A point with a NaN coordinate breaks the line
/// there; points outside the rectangle are drawn where they fall.
/// </summary>
public sealed class Polyline : Widget
{
    private Vector2[] points = [];

    /// <summary>Width of the line in pixels at a scale of 1; drawn scaled with the widget.</summary>
    public float Thickness { get; set; } = 2f;

    public int Count { get; private set; }

    /// <summary>The points, in order.</summary>
    public ReadOnlySpan<Vector2> Points => points.AsSpan(0, Count);

    /// <summary>Replaces the points with a copy of <paramref name="values"/>; the storage grows only when it must.</summary>
    public void SetPoints(ReadOnlySpan<Vector2> values)
    {
        if (points.Length < values.Length) points = new Vector2[values.Length];
        values.CopyTo(points);
        Count = values.Length;
    }
}

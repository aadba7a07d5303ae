using System.Numerics;

namespace Platform.Widgets;

/// <summary>
/// Puts the children in cells of <see cref="CellSize"/>, filling each row left to right and the rows
/// top to bottom. The column count is <see cref="ColumnCount"/>, or, when that is 0, as many columns
/// as fit the padded width (at least one). Every child is sized to the cell.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private int columnCount;
    private Vector2 cellSize = new(100f, 100f);
    private Vector2 spacing;

    public Vector2 CellSize
    {
        get => cellSize;
        set => Change(ref cellSize, value);
    }

    /// <summary>Gaps between columns (x) and rows (y).</summary>
    public Vector2 Spacing
    {
        get => spacing;
        set => Change(ref spacing, value);
    }

    /// <summary>Fixed number of columns; 0 fits as many as the width allows.</summary>
    public int ColumnCount
    {
        get => columnCount;
        set => Change(ref columnCount, Math.Max(0, value));
    }

    /// <summary>The number of columns used for a padded width of <paramref name="innerWidth"/>.</summary>
    public int ColumnsFor(float innerWidth)
    {
        if (columnCount > 0) return columnCount;
        float pitch = CellSize.X + Spacing.X;
        if (!(pitch > 0f)) return 1;
        // The tolerance keeps a width fitted to n columns at n columns despite rounding.
        return Math.Max(1, (int)MathF.Floor((innerWidth + Spacing.X) / pitch + 1e-4f));
    }

    private protected override void PrepareChild(RectTransform child, Vector2 inner) => child.SizeDelta = CellSize;

    private protected override Vector2 ContentSize(int count, Vector2 inner)
    {
        if (count == 0) return Vector2.Zero;
        int columns = Math.Min(ColumnsFor(inner.X), count);
        int rows = (count + columns - 1) / columns;
        return new Vector2(
            columns * CellSize.X + (columns - 1) * Spacing.X,
            rows * CellSize.Y + (rows - 1) * Spacing.Y);
    }

    private protected override Vector2 Place(int index, Vector2 inner, Vector2 block, Vector2 size, ref float cursor)
    {
        int columns = ColumnsFor(inner.X);
        int column = index % columns;
        int row = index / columns;
        Vector2 f = AlignmentFactors;
        return new Vector2(
            (inner.X - block.X) * f.X + column * (CellSize.X + Spacing.X),
            (inner.Y - block.Y) * f.Y + row * (CellSize.Y + Spacing.Y));
    }
}

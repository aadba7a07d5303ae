namespace Desktop.Drawing;

/// <summary>
/// Packs rectangles into a square page in shelves: rows as tall as their tallest rectangle, filled left
/// to right. Glyphs of one pixel size are close in height, so shelves waste little. A one-pixel gap
/// keeps neighbours from touching.
/// </summary>
internal sealed class ShelfPacker(int size)
{
    private const int Gap = 1;

    private readonly List<(int Y, int Height, int X)> shelves = [];
    private int top;

    public int Size { get; private set; } = size;

    /// <summary>Finds room for a <paramref name="width"/> × <paramref name="height"/> rectangle; false when the page is full.</summary>
    public bool TryPack(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width <= 0 || height <= 0 || width + Gap > Size || height + Gap > Size) return false;
        for (int i = 0; i < shelves.Count; i++)
        {
            (int sy, int sh, int sx) = shelves[i];
            // A shelf much taller than the rectangle would waste its height.
            if (height > sh || height < sh * 3 / 4 - 1 || sx + width + Gap > Size) continue;
            x = sx;
            y = sy;
            shelves[i] = (sy, sh, sx + width + Gap);
            return true;
        }
        if (top + height + Gap > Size) return false;
        x = 0;
        y = top;
        shelves.Add((top, height, width + Gap));
        top += height + Gap;
        return true;
    }

    /// <summary>Empties the page, optionally at a new <paramref name="newSize"/>.</summary>
    public void Reset(int newSize = 0)
    {
        if (newSize > 0) Size = newSize;
        shelves.Clear();
        top = 0;
    }
}

using Raylib_cs;

namespace Desktop.Drawing.Redraw;

/// <summary>
/// Finds what changed on the screen since the last frame without looking at its pixels. The screen is cut
/// into tiles; every draw of the frame folds its <see cref="DamageKey"/> into the digest of each tile its
/// bounds touch, in drawing order. A tile whose digest equals last frame's has the same draws in the same
/// order over it, so its pixels come out the same and need not be drawn again.
/// </summary>
internal sealed class DamageGrid
{
    /// <summary>Tile side in pixels.</summary>
    public const int Tile = 32;

    // Pixels added around each draw's bounds: rounding, and edge fins one pixel outside the outline.
    private const float Margin = 2f;

    private ulong[] digests = [], previous = [];
    private int columns, rows, width, height;
    private bool previousValid;
    private int forcedColumn = -1, forcedRow = -1;

    public int Width => width;

    public int Height => height;

    /// <summary>The clip the draws that follow are cut to (a scroll view's), or null for the whole screen.</summary>
    public Rectangle? Clip { get; set; }

    /// <summary>Starts a frame on a screen of this size; a new size forgets the last frame.</summary>
    public void Begin(int screenWidth, int screenHeight)
    {
        if (screenWidth != width || screenHeight != height)
        {
            width = screenWidth;
            height = screenHeight;
            columns = (width + Tile - 1) / Tile;
            rows = (height + Tile - 1) / Tile;
            digests = new ulong[columns * rows];
            previous = new ulong[columns * rows];
            previousValid = false;
        }
        Array.Fill(digests, 0x243F6A8885A308D3UL);
        Clip = null;
    }

    /// <summary>The next <see cref="Finish"/> reports the whole screen.</summary>
    public void Invalidate() => previousValid = false;

    /// <summary>The tile holding pixel (x, y) counts as changed in the next <see cref="Finish"/>.</summary>
    public void ForceChanged(int x, int y)
    {
        forcedColumn = Math.Clamp(x / Tile, 0, Math.Max(0, columns - 1));
        forcedRow = Math.Clamp(y / Tile, 0, Math.Max(0, rows - 1));
    }

    public void Add(Rectangle bounds, ulong key) => Add(bounds.X, bounds.Y, bounds.X + bounds.Width, bounds.Y + bounds.Height, key);

    /// <summary>One draw whose pixels lie within (x0, y0)–(x1, y1), top-left screen pixels.</summary>
    public void Add(float x0, float y0, float x1, float y1, ulong key)
    {
        if (Clip is Rectangle c)
        {
            x0 = MathF.Max(x0, c.X);
            y0 = MathF.Max(y0, c.Y);
            x1 = MathF.Min(x1, c.X + c.Width);
            y1 = MathF.Min(y1, c.Y + c.Height);
            var clip = new DamageKey(1);
            clip.Add(c);
            key ^= clip.Value;
        }
        if (!(x1 > x0 && y1 > y0)) return; // also drops NaN bounds, which cannot be placed
        int c0 = Column(x0 - Margin), c1 = Column(x1 + Margin), r0 = Row(y0 - Margin), r1 = Row(y1 + Margin);
        for (int r = r0; r <= r1; r++)
        {
            int at = r * columns;
            for (int col = c0; col <= c1; col++)
            {
                ulong d = digests[at + col];
                digests[at + col] = (((d << 7) | (d >> 57)) ^ key) * 0x9E3779B97F4A7C15UL;
            }
        }
    }

    /// <summary>
    /// Whether a draw within <paramref name="bounds"/> (as given to <see cref="Add(Rectangle, ulong)"/>) can put
    /// a pixel inside <paramref name="area"/>; bounds that cannot be placed (NaN) count as touching.
    /// </summary>
    public static bool Touches(Rectangle bounds, RedrawArea area) =>
        !(bounds.X + bounds.Width + Margin <= area.X || bounds.X - Margin >= area.X + area.Width
          || bounds.Y + bounds.Height + Margin <= area.Y || bounds.Y - Margin >= area.Y + area.Height);

    /// <summary>Everything drawn over the whole screen: every tile takes the key.</summary>
    public void AddEverywhere(ulong key) => Add(0f, 0f, width, height, key);

    /// <summary>
    /// Ends the frame: the rectangle (top-left pixels, whole tiles, inside the screen) that holds every tile
    /// whose draws differ from the last frame's; the whole screen after a new size or <see cref="Invalidate"/>;
    /// empty when nothing changed.
    /// </summary>
    public RedrawArea Finish()
    {
        int minC = int.MaxValue, minR = int.MaxValue, maxC = -1, maxR = -1;
        bool all = !previousValid;
        if (!all)
        {
            for (int r = 0; r < rows; r++)
            {
                int at = r * columns;
                for (int col = 0; col < columns; col++)
                {
                    if (digests[at + col] == previous[at + col] && !(col == forcedColumn && r == forcedRow)) continue;
                    minC = Math.Min(minC, col);
                    maxC = Math.Max(maxC, col);
                    minR = Math.Min(minR, r);
                    maxR = Math.Max(maxR, r);
                }
            }
        }
        (digests, previous) = (previous, digests);
        previousValid = true;
        forcedColumn = forcedRow = -1;
        if (all) return RedrawArea.Whole(width, height);
        if (maxC < 0) return RedrawArea.Nothing;
        int x = minC * Tile, y = minR * Tile;
        return new RedrawArea(x, y, Math.Min(width, (maxC + 1) * Tile) - x, Math.Min(height, (maxR + 1) * Tile) - y, width, height);
    }

    private int Column(float x) => Math.Clamp((int)MathF.Floor(x / Tile), 0, columns - 1);

    private int Row(float y) => Math.Clamp((int)MathF.Floor(y / Tile), 0, rows - 1);
}

/// <summary>The part of the screen a frame draws: top-left pixels on a screen of the given size.</summary>
internal readonly record struct RedrawArea(int X, int Y, int Width, int Height, int ScreenWidth, int ScreenHeight)
{
    public static readonly RedrawArea Nothing = new(0, 0, 0, 0, 0, 0);

    public static RedrawArea Whole(int width, int height) => new(0, 0, width, height, width, height);

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public bool IsWhole => !IsEmpty && X == 0 && Y == 0 && Width >= ScreenWidth && Height >= ScreenHeight;

    /// <summary>The share of the screen drawn, 0 to 1.</summary>
    public double Share => IsEmpty || ScreenWidth <= 0 || ScreenHeight <= 0 ? 0 : (double)Width * Height / ((double)ScreenWidth * ScreenHeight);

    public Rectangle ToRectangle() => new(X, Y, Width, Height);
}

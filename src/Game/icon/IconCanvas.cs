using Platform.Core;

namespace Game.Icon;

/// <summary>
/// A square of pixels that shapes are painted onto, antialiased by sampling each pixel on a grid.
/// Shapes are convex (or nearly so within a pixel), given in unit coordinates (0 to 1 across, y down)
/// as an inside test and a colour at each point, and are laid over what is there already.
/// </summary>
internal sealed class IconCanvas
{
    private readonly int size;
    private readonly int grid;

    /// <summary>Premultiplied red, green, blue and alpha of each pixel, row by row from the top.</summary>
    private readonly float[] pixels;

    public IconCanvas(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        this.size = size;
        grid = size <= 32 ? 6 : 4;
        pixels = new float[size * size * 4];
    }

    /// <summary>Lays a shape over the canvas within the unit box [x0, x1] × [y0, y1].</summary>
    public void Fill(float x0, float y0, float x1, float y1, Func<float, float, bool> inside, Func<float, float, Color> colour)
    {
        int px0 = Math.Max(0, (int)MathF.Floor(x0 * size)), px1 = Math.Min(size - 1, (int)MathF.Ceiling(x1 * size));
        int py0 = Math.Max(0, (int)MathF.Floor(y0 * size)), py1 = Math.Min(size - 1, (int)MathF.Ceiling(y1 * size));
        float step = 1f / (grid * size);
        for (int py = py0; py <= py1; py++)
            for (int px = px0; px <= px1; px++)
            {
                // Coverage from the samples; the colour once, at the middle of the samples inside. The shapes
                // are convex, so a pixel whose four corners are inside is covered whole.
                float left = px / (float)size, top = py / (float)size, right = (px + 1) / (float)size, bottom = (py + 1) / (float)size;
                int hits = 0;
                float mx = 0, my = 0;
                if (inside(left, top) && inside(right, top) && inside(left, bottom) && inside(right, bottom))
                {
                    hits = grid * grid;
                    mx = hits * (left + right) / 2;
                    my = hits * (top + bottom) / 2;
                }
                else for (int sy = 0; sy < grid; sy++)
                    for (int sx = 0; sx < grid; sx++)
                    {
                        float x = (px * grid + sx + 0.5f) * step, y = (py * grid + sy + 0.5f) * step;
                        if (!inside(x, y)) continue;
                        hits++;
                        mx += x;
                        my += y;
                    }
                if (hits == 0) continue;
                Color c = colour(mx / hits, my / hits);
                float coverage = hits / (float)(grid * grid) * (c.A / 255f);
                int i = (py * size + px) * 4;
                pixels[i] = c.R / 255f * coverage + pixels[i] * (1 - coverage);
                pixels[i + 1] = c.G / 255f * coverage + pixels[i + 1] * (1 - coverage);
                pixels[i + 2] = c.B / 255f * coverage + pixels[i + 2] * (1 - coverage);
                pixels[i + 3] = coverage + pixels[i + 3] * (1 - coverage);
            }
    }

    /// <summary>The pixels as 8-bit RGBA, not premultiplied, row by row from the top.</summary>
    public byte[] ToRgba()
    {
        var rgba = new byte[pixels.Length];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            float a = pixels[i + 3];
            if (a <= 0) continue;
            for (int c = 0; c < 3; c++) rgba[i + c] = (byte)MathF.Round(Math.Clamp(pixels[i + c] / a, 0, 1) * 255);
            rgba[i + 3] = (byte)MathF.Round(Math.Clamp(a, 0, 1) * 255);
        }
        return rgba;
    }
}

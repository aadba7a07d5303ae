using System.Numerics;
using Desktop.Drawing;

namespace Tests.Desktop;

public class SoftShadowsTests
{
    /// <summary>
    /// The cut corners must hold nothing a filtered sample could darken: every texel that is not clear, grown by a
    /// texel on each side (the reach of bilinear filtering), lies inside the outline, which itself stays in the square.
    /// </summary>
    [Fact]
    public void The_outline_keeps_every_texel_that_is_not_clear_and_stays_inside_the_texture()
    {
        Vector2[] outline = SoftShadows.Outline;
        Assert.All(outline, p => Assert.True(MathF.Abs(p.X) <= 1f && MathF.Abs(p.Y) <= 1f, $"{p} is outside the square."));
        int size = SoftShadows.TextureSize;
        float texel = 2f / size;
        int kept = 0;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                if (SoftShadows.TexelAlpha(x, y) == 0) continue;
                kept++;
                // Texture u runs along x, v along z, from the -x -z corner.
                var centre = new Vector2(-1f + (x + 0.5f) * texel, -1f + (y + 0.5f) * texel);
                foreach (Vector2 corner in new[] { new Vector2(-1, -1), new Vector2(-1, 1), new Vector2(1, -1), new Vector2(1, 1) })
                {
                    Vector2 p = centre + corner * texel;
                    Assert.True(Inside(outline, p), $"Texel ({x}, {y}) has alpha {SoftShadows.TexelAlpha(x, y)} but {p} is cut off.");
                }
            }
        }
        Assert.InRange(kept, size * size / 2, size * size); // the disc is most of the square
    }

    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        for (int i = 0; i < polygon.Length; i++)
        {
            Vector2 a = polygon[i], b = polygon[(i + 1) % polygon.Length];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (cross < -1e-6f) return false; // counter-clockwise: inside is on the left of every edge
        }
        return true;
    }
}

using Desktop.Drawing;
using Game.Idle;

namespace Tests.Desktop;

/// <summary>Text is rasterised at the pixel size it is drawn at, at every UI scale, and the glyph page packs without overlap.</summary>
public class SizedTextTests
{
    private static readonly Lazy<byte[]> Font = new(() =>
        File.ReadAllBytes(Path.Combine(RepoPaths.Root, "src", "Desktop", "fonts", FontFiles.Primary)));

    private const string Sample = "经验商店Lv.1";

    [Theory]
    [InlineData(100, 1024, 600)]
    [InlineData(125, 1024, 600)]
    [InlineData(150, 1024, 600)]
    [InlineData(100, 1920, 1080)]
    [InlineData(125, 1920, 1080)]
    [InlineData(150, 1920, 1080)]
    public void Glyphs_are_rasterised_at_the_drawn_line_box_at_every_ui_scale(int percent, int width, int height)
    {
        FontMetrics metrics = FontMetrics.Read(Font.Value);
        float scale = UiScaler.Effective(percent, width, height);
        int[] codepoints = [.. Sample.EnumerateRunes().Select(r => r.Value)];
        foreach (float labelSize in new[] { 14f, 16f, 20f, 24f, 28f, 44f })
        {
            float drawnLineBox = labelSize * scale * metrics.LineBoxPerEm;
            int px = FontAtlas.PixelSize(labelSize * scale, metrics);
            Assert.InRange(px - drawnLineBox, -0.5f, 0.5f);
            Assert.True(SizedGlyphCache.Serves(px), $"{px} px text would be drawn scaled");

            RasterGlyph[] glyphs = GlyphRaster.Rasterize(Font.Value, px, codepoints);
            Assert.Equal(codepoints.Length, glyphs.Length);
            float em = px / metrics.LineBoxPerEm;
            foreach (RasterGlyph g in glyphs.Where(g => g.Codepoint != ' '))
            {
                Assert.Equal(g.Width * g.Height, g.Coverage.Length);
                // Inside the line box it was laid out in.
                Assert.InRange(g.OffsetY, 0, px);
                Assert.InRange(g.OffsetY + g.Height, 1, px + 1);
            }
            // A Chinese character fills most of the em at exactly this size: not a bitmap of another size.
            RasterGlyph han = glyphs[0];
            Assert.InRange(han.Height, 0.75f * em - 1, 1.0f * em + 1);
            Assert.InRange(han.Width, 0.75f * em - 1, 1.0f * em + 1);
            Assert.Contains(han.Coverage, b => b == 255); // hard stroke edges, not a smeared scale-down
        }
    }

    [Fact]
    public void The_shelf_packer_keeps_glyphs_apart_inside_the_page_until_full()
    {
        var packer = new ShelfPacker(128);
        var placed = new List<(int X, int Y, int W, int H)>();
        (int W, int H)[] sizes = [(14, 13), (9, 15), (15, 14), (30, 29), (12, 10), (28, 30)];
        for (int i = 0; ; i++)
        {
            (int w, int h) = sizes[i % sizes.Length];
            if (!packer.TryPack(w, h, out int x, out int y)) break;
            placed.Add((x, y, w, h));
            Assert.True(i < 1000, "the page never filled");
        }
        Assert.True(placed.Count > 20);
        foreach (var r in placed)
        {
            Assert.InRange(r.X, 0, 128 - r.W);
            Assert.InRange(r.Y, 0, 128 - r.H);
        }
        for (int i = 0; i < placed.Count; i++)
        {
            for (int j = i + 1; j < placed.Count; j++)
            {
                var (a, b) = (placed[i], placed[j]);
                // Apart by at least the one-pixel gap on some side.
                bool apart = a.X + a.W < b.X || b.X + b.W < a.X || a.Y + a.H < b.Y || b.Y + b.H < a.Y;
                Assert.True(apart, $"{a} and {b} touch or overlap");
            }
        }
        Assert.False(packer.TryPack(200, 10, out _, out _)); // wider than the page

        packer.Reset(256);
        Assert.True(packer.TryPack(30, 29, out int x0, out int y0));
        Assert.Equal((0, 0), (x0, y0));
        Assert.Equal(256, packer.Size);
    }
}

using Raylib_cs;

namespace Desktop.Drawing;

/// <summary>One glyph rasterised at a pixel size: its coverage bitmap and where it sits from the pen at the line top.</summary>
internal sealed record RasterGlyph(int Codepoint, int OffsetX, int OffsetY, int Width, int Height, byte[] Coverage);

/// <summary>
/// Rasterises glyphs of the font file at an exact pixel size (the line box, ascender to descender, is
/// that many pixels): on the CPU, with no window needed.
/// </summary>
internal static unsafe class GlyphRaster
{
    public static RasterGlyph[] Rasterize(byte[] fontFile, int pixelSize, ReadOnlySpan<int> codepoints)
    {
        if (codepoints.Length == 0 || pixelSize <= 0) return [];
        GlyphInfo* infos;
        fixed (byte* data = fontFile)
        fixed (int* cps = codepoints)
            infos = Raylib.LoadFontData(data, fontFile.Length, pixelSize, cps, codepoints.Length, FontType.Default);
        if (infos is null) return [];
        try
        {
            var result = new RasterGlyph[codepoints.Length];
            for (int i = 0; i < codepoints.Length; i++)
            {
                GlyphInfo g = infos[i];
                Image image = g.Image;
                int w = image.Data is null || image.Format != PixelFormat.UncompressedGrayscale ? 0 : image.Width;
                int h = w == 0 ? 0 : image.Height;
                byte[] coverage = w * h == 0 ? [] : new ReadOnlySpan<byte>(image.Data, w * h).ToArray();
                if (codepoints[i] == ' ' || Array.TrueForAll(coverage, static b => b == 0))
                {
                    w = h = 0;
                    coverage = [];
                }
                result[i] = new RasterGlyph(codepoints[i], g.OffsetX, g.OffsetY, w, h, coverage);
            }
            return result;
        }
        finally
        {
            Raylib.UnloadFontData(infos, codepoints.Length);
        }
    }
}

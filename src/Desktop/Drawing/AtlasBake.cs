using Raylib_cs;

namespace Desktop.Drawing;

/// <summary>
/// A glyph atlas made without the renderer: the glyphs rasterised and packed into one grey-alpha image
/// with their table, as the renderer's font loading makes it, but on any thread. <see cref="Upload"/>
/// turns it into a font on the window's thread. Made from the font file, or read back from the last
/// run (<see cref="AtlasCache"/>); its memory is the renderer's, handed to the font or freed.
/// </summary>
internal sealed unsafe class AtlasBake : IDisposable
{
    /// <summary>Pixels of padding around each glyph, as the renderer's font loading leaves.</summary>
    public const int Padding = 4;

    private GlyphInfo* glyphs;
    private Rectangle* recs;
    private Image image;

    private AtlasBake(int[] codepoints, GlyphInfo* glyphs, Rectangle* recs, Image image)
    {
        Codepoints = codepoints;
        this.glyphs = glyphs;
        this.recs = recs;
        this.image = image;
    }

    /// <summary>The code points baked, in ascending order.</summary>
    public int[] Codepoints { get; }

    public int Width => image.Width;

    public int Height => image.Height;

    public ReadOnlySpan<GlyphInfo> Glyphs => new(glyphs, Codepoints.Length);

    public ReadOnlySpan<Rectangle> Recs => new(recs, Codepoints.Length);

    /// <summary>The image's pixels, grey then alpha.</summary>
    public ReadOnlySpan<byte> Pixels => new(image.Data, image.Width * image.Height * 2);

    /// <summary>Rasterises <paramref name="codepoints"/> (ascending) at <see cref="FontAtlas.BaseSize"/>; null when the font gives no glyphs.</summary>
    public static AtlasBake? Rasterise(byte[] font, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = font)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, font.Length, FontAtlas.BaseSize, points, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;
        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, FontAtlas.BaseSize, Padding, 0);
        // The glyphs' own bitmaps are not needed once they are in the atlas.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        return new AtlasBake(codepoints, glyphs, recs, atlas);
    }

    /// <summary>An atlas read back from a file: copies of the table and the pixels in the renderer's memory.</summary>
    public static AtlasBake FromParts(int[] codepoints, ReadOnlySpan<GlyphInfo> table, ReadOnlySpan<Rectangle> rects, int width, int height, ReadOnlySpan<byte> pixels)
    {
        int n = codepoints.Length;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(n * sizeof(GlyphInfo)));
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(n * sizeof(Rectangle)));
        table.CopyTo(new Span<GlyphInfo>(glyphs, n));
        rects.CopyTo(new Span<Rectangle>(recs, n));
        var image = new Image
        {
            Data = Raylib.MemAlloc((uint)pixels.Length),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayAlpha,
        };
        pixels.CopyTo(new Span<byte>(image.Data, pixels.Length));
        return new AtlasBake(codepoints, glyphs, recs, image);
    }

    /// <summary>The font on the renderer: the image becomes its texture, and the font owns the table from now on.</summary>
    public Font Upload()
    {
        var font = new Font
        {
            BaseSize = FontAtlas.BaseSize,
            GlyphCount = Codepoints.Length,
            GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(image),
            Recs = recs,
            Glyphs = glyphs,
        };
        glyphs = null;
        recs = null;
        Dispose();
        return font;
    }

    public void Dispose()
    {
        if (glyphs is not null) Raylib.MemFree(glyphs);
        if (recs is not null) Raylib.MemFree(recs);
        if (image.Data is not null) Raylib.UnloadImage(image);
        glyphs = null;
        recs = null;
        image = default;
    }
}

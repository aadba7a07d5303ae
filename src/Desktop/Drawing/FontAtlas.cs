using System.Text;
using Raylib_cs;

namespace Desktop.Drawing;

/// <summary>One baked glyph: where it sits in the atlas (normalised) and how it is placed, in pixels at <see cref="FontAtlas.BaseSize"/>; the code point it draws.</summary>
internal readonly record struct GlyphMetrics(float U0, float V0, float U1, float V1, float OffsetX, float OffsetY, float Width, float Height, float Advance, int Codepoint);

/// <summary>
/// The glyph atlas of the bundled font. Only the code points in use are baked: ASCII, the content
/// files' characters and the labels' texts at start, and later any new code point a label shows,
/// which re-bakes the atlas once (some 15 ms for 400 glyphs). Text is laid out in this atlas's metrics; it is
/// drawn from <see cref="Sized"/>, glyphs rasterised at the pixel size they are drawn at.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Line-box height in pixels at which glyphs are baked for layout, and drawn from (scaled) for sizes the sized cache does not serve.</summary>
    public const int BaseSize = 64;

    private const int MissingGlyph = 0x25A1; // □

    private readonly byte[]? fileData;
    private readonly HashSet<int> wanted = [];
    private readonly Dictionary<int, int> index = [];
    private readonly List<int> scratch = [];
    private GlyphMetrics[] glyphs = [];
    private Font font;
    private bool ownsFont;
    private int fallback = -1;
    private bool dirty;

    private FontAtlas(byte[]? fileData, FontMetrics metrics)
    {
        this.fileData = fileData;
        Metrics = metrics;
        if (fileData is not null) Sized = new SizedGlyphCache(fileData);
        for (int c = 32; c < 127; c++) wanted.Add(c);
        wanted.Add(MissingGlyph);
    }

    public FontMetrics Metrics { get; }

    /// <summary>Glyphs at the exact pixel size they are drawn at; null with the built-in font.</summary>
    public SizedGlyphCache? Sized { get; }

    /// <summary>The whole-pixel line-box height text of <paramref name="fontSize"/> (em, in pixels) is rasterised and drawn at.</summary>
    public static int PixelSize(float fontSize, FontMetrics metrics) => Math.Max(1, (int)MathF.Round(fontSize * metrics.LineBoxPerEm));

    /// <summary>Grows each time the atlas is re-baked; cached layouts from older generations are stale.</summary>
    public int Generation { get; private set; }

    public int GlyphCount => glyphs.Length;

    public Texture2D Texture => font.Texture;

    public ReadOnlySpan<GlyphMetrics> Glyphs => glyphs;

    /// <summary>True when the font file was loaded; false means the built-in ASCII font is in use.</summary>
    public bool HasFontFile => fileData is not null;

    /// <summary>Loads the font file (or falls back to the built-in font, logging why) and bakes <paramref name="initial"/>.</summary>
    public static FontAtlas Load(string path, IEnumerable<int> initial, Action<string> log)
    {
        using PreparedAtlas prepared = PreparedAtlas.Prepare(path, initial, cachePath: null, log);
        return prepared.Finish();
    }

    /// <summary>The code points an atlas asked for <paramref name="initial"/> holds, ascending: those, ASCII and the missing-glyph box.</summary>
    public static int[] StartSet(IEnumerable<int> initial)
    {
        var set = new SortedSet<int>(initial);
        for (int c = 32; c < 127; c++) set.Add(c);
        set.Add(MissingGlyph);
        return [.. set];
    }

    /// <summary>
    /// The atlas of <paramref name="bake"/>, made ready off this thread (<see cref="PreparedAtlas"/>), on the
    /// window's thread; without a bake (no font file) it is baked here.
    /// </summary>
    internal static FontAtlas FromBake(byte[]? data, FontMetrics metrics, IEnumerable<int> codepoints, AtlasBake? bake)
    {
        var atlas = new FontAtlas(data, metrics);
        foreach (int cp in codepoints) atlas.wanted.Add(cp);
        if (bake is null) atlas.Rebuild();
        else atlas.Adopt(bake);
        return atlas;
    }

    private void Adopt(AtlasBake bake)
    {
        dirty = false;
        font = bake.Upload();
        ownsFont = true;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        ReadGlyphs();
        Generation++;
    }

    /// <summary>Adds every code point of <paramref name="text"/> to <paramref name="set"/>.</summary>
    public static void AddCodepoints(string text, ISet<int> set)
    {
        foreach (Rune r in text.EnumerateRunes())
            if (r.Value >= 32) set.Add(r.Value);
    }

    /// <summary>The glyph for <paramref name="codepoint"/>: true when it is baked (absent ones map to a box);
    /// false when it must be baked first (<see cref="HasPending"/> is then set).</summary>
    public bool TryGet(int codepoint, out int glyph)
    {
        if (index.TryGetValue(codepoint, out glyph))
        {
            if (glyph < 0) glyph = fallback;
            return true;
        }
        wanted.Add(codepoint);
        dirty = true;
        glyph = fallback;
        return false;
    }

    /// <summary>Code points were asked for that the atlas does not hold yet.</summary>
    public bool HasPending => dirty;

    /// <summary>Bakes every wanted code point into a new atlas texture.</summary>
    public void Rebuild()
    {
        dirty = false;
        scratch.Clear();
        scratch.AddRange(wanted);
        scratch.Sort();
        int[] codepoints = scratch.ToArray();

        Font next = fileData is null
            ? Raylib.GetFontDefault()
            : Raylib.LoadFontFromMemory(".otf", fileData, BaseSize, codepoints, codepoints.Length);
        bool owns = fileData is not null && next.GlyphCount > 0;
        if (fileData is not null && next.GlyphCount == 0) next = Raylib.GetFontDefault();
        // No mipmaps: they cost about 90 ms a bake under software rendering, and text is drawn from the
        // sized glyphs; this texture serves only sizes outside them.
        if (owns) Raylib.SetTextureFilter(next.Texture, TextureFilter.Bilinear);
        if (ownsFont)
        {
            Rlgl.DrawRenderBatchActive(); // quads already queued still sample the old texture
            Raylib.UnloadFont(font);
        }
        font = next;
        ownsFont = owns;
        ReadGlyphs();
        Generation++;
    }

    private void ReadGlyphs()
    {
        index.Clear();
        glyphs = new GlyphMetrics[font.GlyphCount];
        float tw = Math.Max(1, font.Texture.Width), th = Math.Max(1, font.Texture.Height);
        float pad = font.GlyphPadding;
        // The built-in font is baked at its own size; scale it to the atlas's base size.
        float k = font.BaseSize > 0 ? BaseSize / (float)font.BaseSize : 1f;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            GlyphInfo info = font.Glyphs[i];
            Rectangle rec = font.Recs[i];
            float advance = info.AdvanceX != 0 ? info.AdvanceX : rec.Width;
            glyphs[i] = new GlyphMetrics(
                (rec.X - pad) / tw, (rec.Y - pad) / th, (rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th,
                (info.OffsetX - pad) * k, (info.OffsetY - pad) * k, (rec.Width + 2 * pad) * k, (rec.Height + 2 * pad) * k,
                advance * k, info.Value);
            bool absent = rec.Width <= 0 && info.AdvanceX == 0 && info.Value != ' ';
            index[info.Value] = absent ? -1 : i;
        }
        fallback = index.TryGetValue(MissingGlyph, out int box) && box >= 0 ? box
            : index.TryGetValue('?', out int q) && q >= 0 ? q : -1;
        // Code points the font lacks must not be asked for again.
        foreach (int cp in wanted) index.TryAdd(cp, -1);
    }

    public void Dispose()
    {
        Sized?.Dispose();
        if (ownsFont) Raylib.UnloadFont(font);
        ownsFont = false;
    }
}

using System.Text;

namespace Desktop.Drawing;

/// <summary>One line of a <see cref="TextLayout"/>: a run of glyphs and its width in atlas pixels.</summary>
internal readonly record struct TextLine(int Start, int Count, float Width);

/// <summary>
/// A text broken into lines of atlas glyphs, measured at the atlas's base size. Built once per text
/// (and per atlas generation) and drawn at any size, so unchanged labels cost no allocation.
/// </summary>
internal sealed class TextLayout
{
    private int[] glyphs = new int[16];
    private TextLine[] lines = new TextLine[2];

    public int GlyphCount { get; private set; }

    public int LineCount { get; private set; }

    /// <summary>Widest line, in atlas pixels.</summary>
    public float Width { get; private set; }

    /// <summary>The label version or text this layout was built from.</summary>
    public int Version { get; set; } = int.MinValue;

    /// <summary>The text laid out, as it was given (wrapped text with its line breaks).</summary>
    public string? Source { get; private set; }

    /// <summary>The width in atlas pixels this layout was wrapped to, or 0 when it is not wrapped.</summary>
    public float WrapWidth { get; set; }

    public int Generation { get; private set; } = -1;

    /// <summary>The pixel size and sized-cache generation at which every glyph was last found in the sized cache.</summary>
    public int SizedPixelSize { get; set; } = -1;

    public int SizedGeneration { get; set; } = -1;

    public ReadOnlySpan<int> Glyphs => glyphs.AsSpan(0, GlyphCount);

    public ReadOnlySpan<TextLine> Lines => lines.AsSpan(0, LineCount);

    /// <summary>Lays out <paramref name="text"/>; new code points are baked into the atlas first.</summary>
    public void Build(string text, FontAtlas atlas)
    {
        Source = text;
        SizedPixelSize = -1;
        if (!Fill(text, atlas) && atlas.HasPending)
        {
            atlas.Rebuild();
            Fill(text, atlas);
        }
        Generation = atlas.Generation;
    }

    private bool Fill(string text, FontAtlas atlas)
    {
        bool complete = true;
        GlyphCount = 0;
        LineCount = 0;
        Width = 0;
        int lineStart = 0;
        float lineWidth = 0;
        ReadOnlySpan<GlyphMetrics> metrics = atlas.Glyphs;
        foreach (Rune rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\r') continue;
            if (cp == '\n')
            {
                EndLine(lineStart, lineWidth);
                lineStart = GlyphCount;
                lineWidth = 0;
                continue;
            }
            if (cp == '\t' || cp < 32) cp = ' ';
            if (!atlas.TryGet(cp, out int glyph)) complete = false;
            if (GlyphCount == glyphs.Length) Array.Resize(ref glyphs, glyphs.Length * 2);
            glyphs[GlyphCount++] = glyph;
            if (glyph >= 0) lineWidth += metrics[glyph].Advance;
        }
        EndLine(lineStart, lineWidth);
        return complete;
    }

    private void EndLine(int start, float width)
    {
        if (LineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[LineCount++] = new TextLine(start, GlyphCount - start, width);
        if (width > Width) Width = width;
    }

    /// <summary>True when the layout must be built again for this atlas.</summary>
    public bool IsStale(FontAtlas atlas) => Generation != atlas.Generation;
}

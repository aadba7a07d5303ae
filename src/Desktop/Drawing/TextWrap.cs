using System.Text;

namespace Desktop.Drawing;

/// <summary>
/// Breaks a text into lines that fit a width, measured with the atlas's glyph advances: at spaces,
/// between wide (CJK) characters, and inside a word only when the word alone is wider than a line.
/// </summary>
internal static class TextWrap
{
    /// <summary><paramref name="text"/> with line breaks so that no line is wider than <paramref name="maxWidth"/> atlas pixels.</summary>
    public static string Wrap(string text, FontAtlas atlas, float maxWidth)
    {
        ReadOnlySpan<GlyphMetrics> metrics = atlas.Glyphs;
        float[] advances = new float[metrics.Length];
        for (int i = 0; i < advances.Length; i++) advances[i] = metrics[i].Advance;
        return Wrap(text, cp => atlas.TryGet(cp, out int glyph) && glyph >= 0 ? advances[glyph] : FontAtlas.BaseSize / 2f, maxWidth);
    }

    /// <summary>The same with any measure: <paramref name="advance"/> gives the width of a code point.</summary>
    public static string Wrap(string text, Func<int, float> advance, float maxWidth)
    {
        var lines = new List<string>();
        foreach (string paragraph in text.Split('\n')) WrapParagraph(paragraph, advance, maxWidth, lines);
        return string.Join('\n', lines);
    }

    private static void WrapParagraph(string paragraph, Func<int, float> advance, float maxWidth, List<string> lines)
    {
        var line = new StringBuilder();
        float width = 0f;
        float space = 0f;
        foreach (string token in Tokens(paragraph))
        {
            float w = Measure(token, advance);
            if (token == " ")
            {
                if (line.Length > 0) space += w;
                continue;
            }
            if (line.Length > 0 && width + space + w > maxWidth)
            {
                lines.Add(line.ToString());
                line.Clear();
                width = 0f;
            }
            else if (line.Length > 0)
            {
                line.Append(' ', space > 0 ? 1 : 0);
                width += space;
            }
            space = 0f;
            if (w <= maxWidth)
            {
                line.Append(token);
                width += w;
                continue;
            }
            foreach (Rune rune in token.EnumerateRunes())
            {
                float a = Measure(rune.ToString(), advance);
                if (line.Length > 0 && width + a > maxWidth)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                    width = 0f;
                }
                line.Append(rune.ToString());
                width += a;
            }
        }
        lines.Add(line.ToString());
    }

    /// <summary>Words, single spaces and single wide characters, in order.</summary>
    private static IEnumerable<string> Tokens(string text)
    {
        var word = new StringBuilder();
        foreach (Rune rune in text.EnumerateRunes())
        {
            bool isSpace = rune.Value == ' ';
            bool wide = rune.Value >= 0x2E80;
            if (isSpace || wide)
            {
                if (word.Length > 0) yield return word.ToString();
                word.Clear();
                yield return isSpace ? " " : rune.ToString();
                continue;
            }
            word.Append(rune.ToString());
        }
        if (word.Length > 0) yield return word.ToString();
    }

    private static float Measure(string text, Func<int, float> advance)
    {
        float width = 0f;
        foreach (Rune rune in text.EnumerateRunes()) width += advance(rune.Value);
        return width;
    }
}

using System.Globalization;

namespace Desktop.Drawing;

/// <summary>One log line on the text atlases: what start-up baked and what the run rasterised at drawn sizes.</summary>
internal static class TextStatistics
{
    /// <param name="kept">The atlas was read back from the last run's instead of baked.</param>
    public static string Describe(FontAtlas atlas, double loadMilliseconds, bool kept = false)
    {
        var text = FormattableString.Invariant(
            $"Text: the layout atlas {(kept ? "read back" : "baked")} {atlas.GlyphCount} glyphs at {FontAtlas.BaseSize} px in {loadMilliseconds:0} ms ({atlas.Texture.Width}x{atlas.Texture.Height})");
        if (atlas.Sized is not SizedGlyphCache c) return text + "; no sized glyphs (built-in font)";
        return text + string.Create(CultureInfo.InvariantCulture,
            $"; {c.Baked} glyphs rasterised at drawn sizes, {c.Count} held at {c.SizeCount} sizes in a {c.PageSize}x{c.PageSize} page ({c.Resets} resets), slowest frame of new glyphs {c.WorstBakeMilliseconds:0.0} ms");
    }
}

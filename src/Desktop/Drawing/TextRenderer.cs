using System.Numerics;
using Platform.Widgets;
using Raylib_cs;

namespace Desktop.Drawing;

/// <summary>
/// Draws laid-out text as textured quads from the font atlas. Font size is the em in pixels; a
/// vertical two-colour gradient is applied per glyph by vertex colour.
/// </summary>
internal sealed class TextRenderer(FontAtlas atlas)
{
    public FontAtlas Atlas => atlas;

    /// <summary>Size of <paramref name="layout"/> in pixels at <paramref name="fontSize"/>.</summary>
    public Vector2 Measure(TextLayout layout, float fontSize)
    {
        FontMetrics m = atlas.Metrics;
        float lineBox = fontSize * m.LineBoxPerEm;
        float scale = lineBox / FontAtlas.BaseSize;
        return new Vector2(layout.Width * scale, (layout.LineCount - 1) * fontSize * m.LineAdvancePerEm + lineBox);
    }

    /// <summary>Draws <paramref name="layout"/> aligned inside <paramref name="box"/> (top-left origin).</summary>
    public void Draw(TextLayout layout, Rectangle box, float fontSize, TextAlignment alignment, Color top, Color bottom)
    {
        if (fontSize <= 0.5f || layout.GlyphCount == 0 || (top.A == 0 && bottom.A == 0)) return;
        FontMetrics m = atlas.Metrics;
        float lineBox = fontSize * m.LineBoxPerEm;
        float lineAdvance = fontSize * m.LineAdvancePerEm;
        float scale = lineBox / FontAtlas.BaseSize;
        float blockHeight = (layout.LineCount - 1) * lineAdvance + lineBox;

        float y = alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => box.Y,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => box.Y + box.Height - blockHeight,
            _ => box.Y + (box.Height - blockHeight) / 2f,
        };
        float horizontal = alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => 0f,
            TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => 1f,
            _ => 0.5f,
        };
        bool gradient = top.R != bottom.R || top.G != bottom.G || top.B != bottom.B || top.A != bottom.A;
        ReadOnlySpan<GlyphMetrics> glyphs = atlas.Glyphs;
        ReadOnlySpan<int> ids = layout.Glyphs;

        Rlgl.SetTexture(atlas.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0f, 0f, 1f);
        foreach (TextLine line in layout.Lines)
        {
            float x = MathF.Round(box.X + (box.Width - line.Width * scale) * horizontal);
            float lineTop = MathF.Round(y);
            for (int i = line.Start; i < line.Start + line.Count; i++)
            {
                int id = ids[i];
                if (id < 0) continue;
                GlyphMetrics g = glyphs[id];
                if (g.Width > 0 && g.Height > 0)
                {
                    float x0 = x + g.OffsetX * scale, y0 = lineTop + g.OffsetY * scale;
                    float x1 = x0 + g.Width * scale, y1 = y0 + g.Height * scale;
                    Color c0 = top, c1 = top;
                    if (gradient)
                    {
                        c0 = Lerp(top, bottom, (y0 - lineTop) / lineBox);
                        c1 = Lerp(top, bottom, (y1 - lineTop) / lineBox);
                    }
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A);
                    Rlgl.TexCoord2f(g.U0, g.V0);
                    Rlgl.Vertex2f(x0, y0);
                    Rlgl.Color4ub(c1.R, c1.G, c1.B, c1.A);
                    Rlgl.TexCoord2f(g.U0, g.V1);
                    Rlgl.Vertex2f(x0, y1);
                    Rlgl.TexCoord2f(g.U1, g.V1);
                    Rlgl.Vertex2f(x1, y1);
                    Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A);
                    Rlgl.TexCoord2f(g.U1, g.V0);
                    Rlgl.Vertex2f(x1, y0);
                }
                x += g.Advance * scale;
            }
            y += lineAdvance;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)(a.R + (b.R - a.R) * t),
            (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t),
            (byte)(a.A + (b.A - a.A) * t));
    }
}

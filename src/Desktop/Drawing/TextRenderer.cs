using System.Numerics;
using Platform.Widgets;
using Desktop.Drawing.Redraw;
using Raylib_cs;

namespace Desktop.Drawing;

/// <summary>
/// Draws laid-out text as textured quads. Font size is the em in pixels. Text is drawn from glyphs
/// rasterised at its whole-pixel line-box height (<see cref="FontAtlas.PixelSize"/>), one texel to one
/// pixel at whole-pixel positions; sizes the sized cache does not serve are scaled from the base atlas.
/// A vertical two-colour gradient is applied per glyph by vertex colour.
/// </summary>
internal sealed class TextRenderer(FontAtlas atlas, FrameRecord record)
{
    // While surveying: the grid the text goes to instead of the screen, and the quads so far.
    private DamageGrid? survey;
    private DamageKey surveyKey;
    private float surveyX0, surveyY0, surveyX1, surveyY1;

    public FontAtlas Atlas => atlas;

    /// <summary>Pixels per atlas pixel of layout width for text of <paramref name="fontSize"/>: the scale it is drawn at.</summary>
    public float LayoutScale(float fontSize)
    {
        int px = FontAtlas.PixelSize(fontSize, atlas.Metrics);
        return UsesSized(px) ? px / (float)FontAtlas.BaseSize : fontSize * atlas.Metrics.LineBoxPerEm / FontAtlas.BaseSize;
    }

    private bool UsesSized(int pixelSize) => atlas.Sized is not null && SizedGlyphCache.Serves(pixelSize);

    /// <summary>Size of <paramref name="layout"/> in pixels at <paramref name="fontSize"/>.</summary>
    public Vector2 Measure(TextLayout layout, float fontSize)
    {
        float scale = LayoutScale(fontSize);
        float lineBox = scale * FontAtlas.BaseSize;
        return new Vector2(layout.Width * scale, (layout.LineCount - 1) * lineBox * LineAdvancePerBox + lineBox);
    }

    private float LineAdvancePerBox => atlas.Metrics.LineAdvancePerEm / atlas.Metrics.LineBoxPerEm;

    /// <summary>Draws <paramref name="layout"/> aligned inside <paramref name="box"/> (top-left origin).</summary>
    public void Draw(TextLayout layout, Rectangle box, float fontSize, TextAlignment alignment, Color top, Color bottom)
    {
        if (fontSize <= 0.5f || layout.GlyphCount == 0 || (top.A == 0 && bottom.A == 0)) return;
        int px = FontAtlas.PixelSize(fontSize, atlas.Metrics);
        if (UsesSized(px) && Ensure(layout, px)) DrawSized(layout, box, px, alignment, top, bottom);
        else DrawScaled(layout, box, fontSize, alignment, top, bottom);
    }

    /// <summary>
    /// Folds what <see cref="Draw"/> would draw into <paramref name="grid"/>: the bounds of its glyph quads and
    /// a key of every quad's corners, texture coordinates and colours, and of the page they sample.
    /// </summary>
    public void Survey(TextLayout layout, Rectangle box, float fontSize, TextAlignment alignment, Color top, Color bottom, DamageGrid grid)
    {
        survey = grid;
        try
        {
            Draw(layout, box, fontSize, alignment, top, bottom);
        }
        finally
        {
            survey = null;
        }
    }

    /// <summary>What <see cref="Draw"/> would ask of the glyph caches, without drawing: text hidden this frame is ready when it shows.</summary>
    public void Prepare(TextLayout layout, float fontSize, Color top, Color bottom)
    {
        if (fontSize <= 0.5f || layout.GlyphCount == 0 || (top.A == 0 && bottom.A == 0)) return;
        int px = FontAtlas.PixelSize(fontSize, atlas.Metrics);
        if (UsesSized(px)) Ensure(layout, px);
    }

    /// <summary>
    /// True when every glyph of the layout is in the sized cache at <paramref name="px"/>; otherwise the missing
    /// ones are requested for the next frame and this frame draws the text scaled.
    /// </summary>
    private bool Ensure(TextLayout layout, int px)
    {
        SizedGlyphCache cache = atlas.Sized!;
        if (layout.SizedPixelSize == px && layout.SizedGeneration == cache.Generation) return true;
        ReadOnlySpan<GlyphMetrics> glyphs = atlas.Glyphs;
        ReadOnlySpan<int> ids = layout.Glyphs;
        bool complete = true;
        for (int i = 0; i < ids.Length; i++)
        {
            if (ids[i] < 0) continue;
            int cp = glyphs[ids[i]].Codepoint;
            if (cache.Contains(px, cp)) continue;
            cache.Request(px, cp);
            complete = false;
        }
        if (complete)
        {
            layout.SizedPixelSize = px;
            layout.SizedGeneration = cache.Generation;
        }
        return complete;
    }

    /// <summary>Bakes the glyphs text asked for since the last frame; called before the frame's text is drawn.</summary>
    public void BeginFrame() => atlas.Sized?.BakePending();

    private static (float Y, float Horizontal) Origin(Rectangle box, float blockHeight, TextAlignment alignment)
    {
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
        return (y, horizontal);
    }

    private void DrawSized(TextLayout layout, Rectangle box, int px, TextAlignment alignment, Color top, Color bottom)
    {
        SizedGlyphCache cache = atlas.Sized!;
        float scale = px / (float)FontAtlas.BaseSize;
        float lineAdvance = MathF.Round(px * LineAdvancePerBox);
        (float y, float horizontal) = Origin(box, (layout.LineCount - 1) * lineAdvance + px, alignment);
        bool gradient = top.R != bottom.R || top.G != bottom.G || top.B != bottom.B || top.A != bottom.A;
        ReadOnlySpan<GlyphMetrics> glyphs = atlas.Glyphs;
        ReadOnlySpan<int> ids = layout.Glyphs;
        int lineTop = (int)MathF.Round(y);

        if (survey is not null) BeginSurvey(cache.Texture.Id);
        else
        {
            record.Texture(cache.Texture.Id);
            record.Text(layout.Source, layout.GlyphCount, box.X, y, px, scaled: false);
            Rlgl.SetTexture(cache.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Normal3f(0f, 0f, 1f);
        }
        foreach (TextLine line in layout.Lines)
        {
            float x = box.X + (box.Width - line.Width * scale) * horizontal;
            for (int i = line.Start; i < line.Start + line.Count; i++)
            {
                int id = ids[i];
                if (id < 0) continue;
                GlyphMetrics m = glyphs[id];
                if (cache.TryGet(px, m.Codepoint, out SizedGlyph g) && g.Width > 0)
                {
                    float x0 = MathF.Round(x) + g.OffsetX, y0 = lineTop + g.OffsetY;
                    Quad(x0, y0, x0 + g.Width, y0 + g.Height, g.U0, g.V0, g.U1, g.V1, lineTop, px, top, bottom, gradient);
                }
                x += m.Advance * scale;
            }
            lineTop += (int)lineAdvance;
        }
        End();
    }

    private void DrawScaled(TextLayout layout, Rectangle box, float fontSize, TextAlignment alignment, Color top, Color bottom)
    {
        FontMetrics m = atlas.Metrics;
        float lineBox = fontSize * m.LineBoxPerEm;
        float lineAdvance = fontSize * m.LineAdvancePerEm;
        float scale = lineBox / FontAtlas.BaseSize;
        (float y, float horizontal) = Origin(box, (layout.LineCount - 1) * lineAdvance + lineBox, alignment);
        bool gradient = top.R != bottom.R || top.G != bottom.G || top.B != bottom.B || top.A != bottom.A;
        ReadOnlySpan<GlyphMetrics> glyphs = atlas.Glyphs;
        ReadOnlySpan<int> ids = layout.Glyphs;

        if (survey is not null) BeginSurvey(atlas.Texture.Id);
        else
        {
            record.Texture(atlas.Texture.Id);
            record.Text(layout.Source, layout.GlyphCount, box.X, y, FontAtlas.PixelSize(fontSize, m), scaled: true);
            Rlgl.SetTexture(atlas.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Normal3f(0f, 0f, 1f);
        }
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
                    Quad(x0, y0, x0 + g.Width * scale, y0 + g.Height * scale, g.U0, g.V0, g.U1, g.V1, lineTop, lineBox, top, bottom, gradient);
                }
                x += g.Advance * scale;
            }
            y += lineAdvance;
        }
        End();
    }

    private void BeginSurvey(uint texture)
    {
        surveyKey = new DamageKey(30);
        surveyKey.Add(texture);
        surveyX0 = surveyY0 = float.MaxValue;
        surveyX1 = surveyY1 = float.MinValue;
    }

    private void End()
    {
        if (survey is not null)
        {
            survey.Add(surveyX0, surveyY0, surveyX1, surveyY1, surveyKey.Value);
            return;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Quad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1,
        float lineTop, float lineBox, Color top, Color bottom, bool gradient)
    {
        Color c0 = top, c1 = top;
        if (gradient)
        {
            c0 = Lerp(top, bottom, (y0 - lineTop) / lineBox);
            c1 = Lerp(top, bottom, (y1 - lineTop) / lineBox);
        }
        if (survey is not null)
        {
            surveyKey.Add(x0); surveyKey.Add(y0); surveyKey.Add(x1); surveyKey.Add(y1);
            surveyKey.Add(u0); surveyKey.Add(v0); surveyKey.Add(u1); surveyKey.Add(v1);
            surveyKey.Add(c0);
            surveyKey.Add(c1);
            surveyX0 = MathF.Min(surveyX0, MathF.Min(x0, x1));
            surveyY0 = MathF.Min(surveyY0, MathF.Min(y0, y1));
            surveyX1 = MathF.Max(surveyX1, MathF.Max(x0, x1));
            surveyY1 = MathF.Max(surveyY1, MathF.Max(y0, y1));
            return;
        }
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.Color4ub(c1.R, c1.G, c1.B, c1.A);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1, y0);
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

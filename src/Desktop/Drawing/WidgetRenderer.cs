using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scene;
using Platform.Widgets;
using Desktop.Drawing.Redraw;
using Raylib_cs;
using EngineColor = Platform.Core.Color;
using WidgetImage = Platform.Widgets.Image;

namespace Desktop.Drawing;

/// <summary>
/// Draws the widget overlay: every active canvas in drawing order (sort order, then tree order),
/// each tree depth first. Rectangles come in bottom-left pixels and are drawn top-left; an object's
/// scale scales it (and its subtree) about its rectangle's centre; scroll views clip their children.
/// A button's state gives it and its subtree one look (<see cref="ButtonLook"/>): lighter when hovered,
/// darker and sunk when pressed, greyed when disabled.
/// </summary>
/// <remarks>
/// With a <see cref="WidgetShader"/>, the pass draws its shapes without sampling a texture. <see cref="Survey"/>
/// walks the same way and folds each draw into a <see cref="DamageGrid"/> instead of drawing it.
/// </remarks>
internal sealed class WidgetRenderer(TextRenderer text, FrameRecord record, WidgetShader? shader = null)
{
    private const int Segments = 6;

    private readonly List<Canvas> canvases = [];
    private readonly ConditionalWeakTable<Label, TextLayout> labelLayouts = [];
    private readonly Dictionary<string, TextLayout> symbolLayouts = new(StringComparer.Ordinal);
    private readonly List<Rectangle> clips = [];
    private readonly ChartPrimitives charts = new();
    private float screenHeight;

    // The cover of this frame (see ScreenCover), and whether the walk has reached it (what comes before is hidden).
    private GameObject? cover;
    private bool coverReached;

    // While surveying, the grid the draws go to instead of the screen.
    private DamageGrid? survey;

    // The part of the screen the frame is drawn in (every scissor stays inside it), or null for all of it.
    private Rectangle? area;

    /// <summary>Starts a frame: bakes the glyphs text asked for in the last one. Once per frame, before it is surveyed or drawn.</summary>
    public void BeginFrame() => text.BeginFrame();

    /// <summary>
    /// Folds what <see cref="Draw"/> would draw this frame into <paramref name="grid"/>, in the same order,
    /// drawing nothing; text that needs new glyphs asks for them here, as the drawing would.
    /// </summary>
    public void Survey(Engine engine, GameObject? from, DamageGrid grid)
    {
        survey = grid;
        try
        {
            Walk(engine, from);
        }
        finally
        {
            survey = null;
            grid.Clip = null;
        }
    }

    /// <summary>
    /// Draws the widgets; with <paramref name="from"/> (see <see cref="ScreenCover"/>), only it and what comes
    /// after it; with <paramref name="inside"/>, the scissor set on that part of the screen is kept.
    /// </summary>
    public void Draw(Engine engine, GameObject? from = null, Rectangle? inside = null)
    {
        area = inside;
        shader?.Begin();
        record.BatchBreak();
        Walk(engine, from);
        shader?.End();
        area = null;
    }

    private void Walk(Engine engine, GameObject? from)
    {
        screenHeight = engine.Screen.Height;
        cover = from;
        coverReached = from is null;
        UiRaycaster.Canvases(engine, canvases); // the order clicks are resolved in
        foreach (Canvas canvas in canvases) Walk(canvas.Owner, canvas.Owner, ButtonLook.None);
        clips.Clear();
        canvases.Clear();
        cover = null;
    }

    private void Walk(GameObject obj, GameObject canvasRoot, ButtonLook look)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        if (obj != canvasRoot && obj.GetComponent<Canvas>() is not null) return; // drawn in its own turn
        coverReached |= obj == cover;
        bool clipped = false;
        if (obj.GetComponent<RectTransform>() is RectTransform rt)
        {
            if (obj.GetComponent<Button>() is Button button) look = look.Inside(button.State, MathF.Abs(rt.DisplayScale.Y));
            // The rectangle as scaled by the object and its ancestors, the same one that takes clicks.
            Rectangle box = ToScreen(rt.DisplayRect);
            box.Y += look.Sink;
            // Hidden under the cover, text is still laid out and its glyphs baked, as if it had been drawn.
            if (box.Width > 0 && box.Height > 0 && IsVisible(box)) DrawWidgets(obj, box, MathF.Abs(rt.DisplayScale.Y), look);
            if (obj.GetComponent<ScrollView>() is not null)
            {
                PushClip(box);
                clipped = true;
            }
        }
        IReadOnlyList<GameObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], canvasRoot, look);
        if (clipped) PopClip();
    }

    private Rectangle ToScreen(ScreenRect r) => new(r.X, screenHeight - r.Top, r.Width, r.Height);

    private bool IsVisible(Rectangle box)
    {
        if (clips.Count == 0) return true;
        Rectangle c = clips[^1];
        return box.X < c.X + c.Width && box.X + box.Width > c.X && box.Y < c.Y + c.Height && box.Y + box.Height > c.Y;
    }

    private void DrawWidgets(GameObject obj, Rectangle box, float scale, ButtonLook look)
    {
        Button? button = obj.GetComponent<Button>();
        ButtonState face = button?.State ?? look.Inherited;
        if (obj.GetComponent<WidgetImage>() is WidgetImage image) DrawImage(image, box, face);
        else if (button is not null) DrawPanel(box, 0.25f, ButtonLook.Face(Convert(button.Color), face));
        if (obj.GetComponent<RectangleSet>() is RectangleSet rects && coverReached) ChartPrimitives.Draw(rects, box, survey);
        if (obj.GetComponent<Polyline>() is Polyline line && coverReached) charts.Draw(line, box, scale, survey);
        if (obj.GetComponent<Slider>() is Slider slider) DrawSlider(slider, box);
        if (obj.GetComponent<Label>() is Label label) DrawLabel(label, box, scale, look);
    }

    private void DrawImage(WidgetImage image, Rectangle box, ButtonState face)
    {
        if (image.Sprite is not Sprite sprite)
        {
            DrawPanel(box, image.Roundness, ButtonLook.Face(Convert(image.Color), face));
            return;
        }
        Color background = ButtonLook.Face(Tint(sprite.Background, image.Color), face);
        if (background.A > 0 && coverReached)
        {
            Color border = Darken(background, 0.6f);
            float thickness = MathF.Max(1f, MathF.Min(box.Width, box.Height) * 0.06f);
            if (survey is not null)
            {
                var key = new DamageKey(10);
                key.Add(box);
                key.Add(background);
                key.Add(border);
                key.Add(thickness);
                survey.Add(box, key.Value);
            }
            else
            {
                ShapeQuads();
                record.Rectangle("image", box, 0.3f, background);
                Raylib.DrawRectangleRounded(box, 0.3f, Segments, background);
                record.Rectangle("outline", box, 0.3f, border);
                Raylib.DrawRectangleRoundedLinesEx(Inset(box, thickness / 2f), 0.3f, Segments, thickness, border);
            }
        }
        if (sprite.Symbol.Length == 0) return;
        TextLayout layout = SymbolLayout(sprite.Symbol);
        float side = MathF.Min(box.Width, box.Height);
        Vector2 unit = text.Measure(layout, 1f);
        float size = side * 0.55f;
        if (unit.X > 0) size = MathF.Min(size, box.Width * 0.8f / unit.X);
        Color fg = ButtonLook.Face(Tint(sprite.Foreground, image.Color), face);
        Text(layout, box, size, TextAlignment.Center, fg, fg);
    }

    private void DrawPanel(Rectangle box, float roundness, Color color)
    {
        if (color.A == 0 || !coverReached) return;
        if (survey is not null)
        {
            var key = new DamageKey(11);
            key.Add(box);
            key.Add(roundness);
            key.Add(color);
            survey.Add(box, key.Value);
            return;
        }
        ShapeQuads();
        record.Rectangle("rect", box, roundness, color);
        if (roundness <= 0f) Raylib.DrawRectangleRec(box, color);
        else Raylib.DrawRectangleRounded(box, Math.Clamp(roundness, 0f, 1f), Segments, color);
    }

    /// <summary>The rectangles that follow are batched quads on the renderer's plain white texture.</summary>
    private void ShapeQuads()
    {
        shader?.Shapes();
        record.Texture(Rlgl.GetTextureIdDefault());
    }

    private void DrawSlider(Slider slider, Rectangle box)
    {
        DrawPanel(box, 0.4f, Tint(slider.BackgroundColor, slider.Color));
        float fill = Math.Clamp(slider.NormalizedValue, 0f, 1f);
        if (fill <= 0f) return;
        DrawPanel(new Rectangle(box.X, box.Y, box.Width * fill, box.Height), 0.4f, Tint(slider.FillColor, slider.Color));
    }

    private void DrawLabel(Label label, Rectangle box, float scale, ButtonLook look)
    {
        if (label.Text.Length == 0) return;
        if (!labelLayouts.TryGetValue(label, out TextLayout? layout))
        {
            layout = new TextLayout();
            labelLayouts.Add(label, layout);
        }
        float wrapWidth = label.WordWrap ? WrapWidth(box.Width, label.FontSize * scale) : 0f;
        if (layout.Version != label.Version || layout.IsStale(text.Atlas) || layout.WrapWidth != wrapWidth)
        {
            layout.Build(wrapWidth > 0f ? TextWrap.Wrap(label.Text, text.Atlas, wrapWidth) : label.Text, text.Atlas);
            layout.Version = label.Version;
            layout.WrapWidth = wrapWidth;
        }
        Color top, bottom;
        if (label.Gradient is { } gradient)
        {
            top = look.Text(Tint(gradient.Top, label.Color));
            bottom = look.Text(Tint(gradient.Bottom, label.Color));
        }
        else top = bottom = look.Text(Convert(label.Color));
        Text(layout, box, label.FontSize * scale, label.Alignment, top, bottom);
    }

    private void Text(TextLayout layout, Rectangle box, float fontSize, TextAlignment alignment, Color top, Color bottom)
    {
        if (!coverReached)
        {
            if (survey is null) text.Prepare(layout, fontSize, top, bottom);
            return;
        }
        if (survey is not null)
        {
            text.Survey(layout, box, fontSize, alignment, top, bottom, survey);
            return;
        }
        shader?.Text();
        text.Draw(layout, box, fontSize, alignment, top, bottom);
    }

    /// <summary>A box width in atlas pixels at this font size, rounded so that small jitter does not re-wrap.</summary>
    private float WrapWidth(float boxWidth, float fontSize)
    {
        float perAtlasPixel = text.LayoutScale(fontSize);
        return perAtlasPixel <= 0f ? 0f : MathF.Max(1f, MathF.Floor(boxWidth / perAtlasPixel));
    }

    private TextLayout SymbolLayout(string symbol)
    {
        if (!symbolLayouts.TryGetValue(symbol, out TextLayout? layout))
        {
            layout = new TextLayout();
            symbolLayouts.Add(symbol, layout);
        }
        if (layout.IsStale(text.Atlas)) layout.Build(symbol, text.Atlas);
        return layout;
    }

    private void PushClip(Rectangle box)
    {
        Rectangle c = clips.Count > 0 ? Intersect(clips[^1], box) : box;
        clips.Add(c);
        Scissor(c);
    }

    private void PopClip()
    {
        clips.RemoveAt(clips.Count - 1);
        if (clips.Count > 0) Scissor(clips[^1]);
        else if (survey is not null) survey.Clip = null;
        else if (area is Rectangle a) Scissor(a);
        else
        {
            record.BatchBreak();
            Raylib.EndScissorMode();
        }
    }

    private void Scissor(Rectangle c)
    {
        if (survey is not null)
        {
            survey.Clip = c;
            return;
        }
        if (area is Rectangle a) c = Intersect(c, a);
        record.BatchBreak();
        int x = (int)MathF.Floor(c.X), y = (int)MathF.Floor(c.Y);
        int w = (int)MathF.Ceiling(c.X + c.Width) - x, h = (int)MathF.Ceiling(c.Y + c.Height) - y;
        Raylib.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private static Rectangle Inset(Rectangle r, float by) =>
        new(r.X + by, r.Y + by, MathF.Max(0f, r.Width - 2 * by), MathF.Max(0f, r.Height - 2 * by));

    public static Color Convert(EngineColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Multiplies two colours channel by channel (a white tint leaves the colour as it is).</summary>
    public static Color Tint(EngineColor c, EngineColor tint) => new(
        (byte)(c.R * tint.R / 255), (byte)(c.G * tint.G / 255), (byte)(c.B * tint.B / 255), (byte)(c.A * tint.A / 255));

    private static Color Darken(Color c, float factor) => new((byte)(c.R * factor), (byte)(c.G * factor), (byte)(c.B * factor), c.A);
}

using Platform.Runtime;
using Platform.Scene;
using Platform.Widgets;
using Desktop.Drawing.Redraw;
using Raylib_cs;

namespace Desktop.Drawing;

/// <summary>
/// One frame of the game's picture between <c>BeginDrawing</c> and <c>EndDrawing</c>: the sky, the
/// scene, the widgets; <see cref="Record"/> counts (and may list) what it drew. Made as soon as the
/// window is open; the text needs the glyph atlas (<see cref="UseAtlas"/>) before the first frame.
/// With <see cref="PartialRedraw"/> on, a frame is surveyed first and drawn only where it changed.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    public static readonly Color Sky = new(158, 200, 234, 255);

    private readonly SceneRenderer scene;
    private readonly WidgetShader widgetShader = new();
    private readonly List<Canvas> canvases = [];
    private WidgetRenderer? widgets;
    private FontAtlas? atlas;
    private RedrawArea drawn;

    public FrameRenderer() => scene = new SceneRenderer(Record);

    public FrameRenderer(FontAtlas atlas)
        : this() => UseAtlas(atlas);

    public FrameRecord Record { get; } = new();

    /// <summary>Draws each frame only where it changed, when the back buffer keeps the last one; null draws every frame in full.</summary>
    public PartialRedraw? Redraw { get; set; }

    /// <summary>The scene's outlines smoothed with edge fins (<see cref="EdgeFins"/>).</summary>
    public bool EdgeSmoothing
    {
        get => scene.Smoothing;
        set => scene.Smoothing = value;
    }

    public void UseAtlas(FontAtlas atlas)
    {
        this.atlas = atlas;
        widgets = new WidgetRenderer(new TextRenderer(atlas, Record), Record, widgetShader);
    }

    /// <summary>
    /// Draws one speck of each kind the frame draws into the back buffer, never shown (the first frame
    /// clears it), so that a software renderer compiles its pipelines while the game still loads.
    /// </summary>
    public void WarmUp()
    {
        scene.WarmUp();
        widgetShader.WarmUp();
    }

    /// <summary>The frame; what a full-screen cover hides (see <see cref="ScreenCover"/>) is not drawn.</summary>
    public void Draw(Engine engine)
    {
        Record.Begin();
        GameObject? cover = ScreenCover.Find(engine, canvases);
        if (cover is null) scene.Collect(engine);
        int width = engine.Screen.Width, height = engine.Screen.Height;
        drawn = RedrawArea.Whole(width, height);
        widgets?.BeginFrame();
        // A listed frame is drawn in full: its list is the whole picture.
        if (Redraw is { Possible: true } && Record.List is null && Raylib.GetRenderWidth() == width && Raylib.GetRenderHeight() == height)
        {
            DamageGrid grid = Redraw.Begin(width, height, FrameKey(width, height, cover));
            if (cover is null) scene.Survey(grid);
            widgets?.Survey(engine, cover, grid);
            drawn = Redraw.Area();
        }
        else Redraw?.Forget(); // not surveyed: the next frame has nothing to compare with
        Record.Redrawn = drawn.Share;
        DrawIn(engine, cover, drawn);
    }

    /// <summary>Whether the last frame was drawn in part (or not at all: nothing changed).</summary>
    public bool DrewPart => !drawn.IsWhole;

    /// <summary>The part of the screen the last frame drew.</summary>
    public RedrawArea Drawn => drawn;

    /// <summary>Draws the frame just drawn again, whole and from nothing, as it would be without partial drawing.</summary>
    public void DrawWhole(Engine engine)
    {
        Record.Begin();
        GameObject? cover = ScreenCover.Find(engine, canvases);
        if (cover is null) scene.Collect(engine);
        DrawIn(engine, cover, RedrawArea.Whole(engine.Screen.Width, engine.Screen.Height));
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The collected frame drawn inside <paramref name="area"/>: the whole screen, or a part of it under a scissor.</summary>
    private void DrawIn(Engine engine, GameObject? cover, RedrawArea area)
    {
        if (area.IsEmpty) return;
        bool part = !area.IsWhole;
        if (part) Raylib.BeginScissorMode(area.X, area.Y, area.Width, area.Height);
        ScreenClear.Clear(Sky);
        if (cover is null) scene.Draw(engine.Screen.Height, part ? area : null);
        widgets?.Draw(engine, cover, part ? area.ToRectangle() : null);
        if (part)
        {
            Record.BatchBreak();
            Raylib.EndScissorMode();
        }
    }

    /// <summary>Ends a drawn frame, after anything else drawn or read from it (a screenshot): see <see cref="PartialRedraw.End"/>.</summary>
    public void EndFrame() => Redraw?.End(drawn);

    /// <summary>What every pixel of the frame depends on: the screen, the view, the smoothing, the cover, the glyph pages.</summary>
    private ulong FrameKey(int width, int height, GameObject? cover)
    {
        var key = new DamageKey(0);
        key.Add(width);
        key.Add(height);
        key.Add(Sky);
        key.Add(cover is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(cover));
        key.Add(atlas?.Generation ?? -1);
        key.Add(atlas?.Sized?.Generation ?? -1);
        if (cover is null) scene.AddTo(ref key);
        return key.Value;
    }

    public void Dispose()
    {
        scene.Dispose();
        widgetShader.Dispose();
    }
}

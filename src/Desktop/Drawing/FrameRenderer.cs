using Platform.Runtime;
using Platform.Scene;
using Platform.Widgets;
using Raylib_cs;

namespace Desktop.Drawing;

/// <summary>
/// One frame of the game's picture between <c>BeginDrawing</c> and <c>EndDrawing</c>: the sky, the
/// scene, the widgets; <see cref="Record"/> counts (and may list) what it drew. Made as soon as the
/// window is open; the text needs the glyph atlas (<see cref="UseAtlas"/>) before the first frame.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    public static readonly Color Sky = new(158, 200, 234, 255);

    private readonly SceneRenderer scene;
    private readonly WidgetShader widgetShader = new();
    private readonly List<Canvas> canvases = [];
    private WidgetRenderer? widgets;

    public FrameRenderer() => scene = new SceneRenderer(Record);

    public FrameRenderer(FontAtlas atlas)
        : this() => UseAtlas(atlas);

    public FrameRecord Record { get; } = new();

    /// <summary>The scene's outlines smoothed with edge fins (<see cref="EdgeFins"/>).</summary>
    public bool EdgeSmoothing
    {
        get => scene.Smoothing;
        set => scene.Smoothing = value;
    }

    public void UseAtlas(FontAtlas atlas) => widgets = new WidgetRenderer(new TextRenderer(atlas, Record), Record, widgetShader);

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
        ScreenClear.Clear(Sky);
        GameObject? cover = ScreenCover.Find(engine, canvases);
        if (cover is null) scene.Draw(engine);
        widgets?.Draw(engine, cover);
    }

    public void Dispose()
    {
        scene.Dispose();
        widgetShader.Dispose();
    }
}

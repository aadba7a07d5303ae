using Platform.Runtime;
using Raylib_cs;

namespace Desktop.Drawing;

/// <summary>
/// One frame of the game's picture between <c>BeginDrawing</c> and <c>EndDrawing</c>: the sky, the
/// scene, the widgets; <see cref="Record"/> counts (and may list) what it drew.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    public static readonly Color Sky = new(158, 200, 234, 255);

    private readonly SceneRenderer scene;
    private readonly WidgetRenderer widgets;
    private readonly WidgetShader widgetShader = new();

    public FrameRenderer(FontAtlas atlas)
    {
        scene = new SceneRenderer(Record);
        widgets = new WidgetRenderer(new TextRenderer(atlas, Record), Record, widgetShader);
    }

    public FrameRecord Record { get; } = new();

    public void Draw(Engine engine)
    {
        Record.Begin();
        ScreenClear.Clear(Sky);
        scene.Draw(engine);
        widgets.Draw(engine);
    }

    public void Dispose()
    {
        scene.Dispose();
        widgetShader.Dispose();
    }
}

using Desktop.CommandLine;
using Desktop.Drawing;
using Desktop.Hosting;
using Platform.Widgets;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// A window that shows one message, wrapped to its width, until it is closed: for a run that cannot
/// start the game at all (the save in use by another window, a data folder that cannot be made or
/// written). Touches no file but the screenshot.
/// </summary>
internal static class MessageScreen
{
    private const float FontSize = 26f;
    private const float Margin = 48f;
    private static readonly Color Background = new(40, 16, 18, 255);
    private static readonly Color Text = new(245, 240, 232, 255);

    /// <summary>Shows <paramref name="message"/>; returns <see cref="ExitCodes.Failure"/> when the window is closed.</summary>
    public static int Show(string message, LaunchOptions options, StopSignal stop)
    {
        string fontPath = Path.Combine(AppContext.BaseDirectory, "fonts", FontFiles.Primary);
        var glyphs = new HashSet<int>();
        FontAtlas.AddCodepoints(message, glyphs);
        using var atlas = FontAtlas.Load(fontPath, glyphs, _ => { });
        var text = new TextRenderer(atlas, new FrameRecord());
        var layout = new TextLayout();
        var pacer = new FramePacer();
        int builtForWidth = -1;
        int frame = 0;
        while (!stop.Requested && !Raylib.WindowShouldClose())
        {
            int width = Raylib.GetScreenWidth();
            int height = Raylib.GetScreenHeight();
            if (width != builtForWidth || layout.IsStale(atlas))
            {
                float scale = text.LayoutScale(FontSize);
                layout.Build(TextWrap.Wrap(message, atlas, Math.Max(1f, (width - 2 * Margin) / scale)), atlas);
                builtForWidth = width;
            }
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Background);
            text.BeginFrame();
            text.Draw(layout, new Rectangle(Margin, Margin, width - 2 * Margin, height - 2 * Margin), FontSize, TextAlignment.Center, Text, Text);
            if (options.ScreenshotPath is not null && ++frame >= options.Frames)
            {
                bool saved = Screenshot.Save(options.ScreenshotPath, out string? error);
                Raylib.EndDrawing();
                if (!saved) Console.Error.WriteLine($"error: could not write the screenshot {options.ScreenshotPath}: {error}");
                return ExitCodes.Failure;
            }
            Raylib.EndDrawing();
            pacer.WaitForNextFrame(60);
        }
        return ExitCodes.Failure;
    }
}

using System.Text;
using Desktop.Drawing;
using Desktop.Window;
using Raylib_cs;

namespace Bench;

/// <summary>
/// The yardstick of the game's start-up: a bare program that opens the same window and loads the same
/// font (every character of the content files and ASCII, at the game's atlas size), draws one frame of
/// text and says when it was presented, then keeps the window open until it is closed or killed.
/// </summary>
internal static class BareWindow
{
    public static void Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        SoftwareRendererTuning.Apply(Game.Idle.Smoothing.Off);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(1280, 720, "bare");
        var text = new StringBuilder();
        for (int c = 32; c < 127; c++) text.Append((char)c);
        foreach (string file in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "content"), "*.json")) text.Append(File.ReadAllText(file));
        int[] codepoints = [.. text.ToString().EnumerateRunes().Select(r => r.Value).Where(v => v >= 32).Distinct().Order()];
        byte[] font = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "fonts", FontFiles.Primary));
        Font loaded = Raylib.LoadFontFromMemory(".otf", font, FontAtlas.BaseSize, codepoints, codepoints.Length);
        bool first = true;
        var pacer = new FramePacer();
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(FrameRenderer.Sky);
            Raylib.DrawTextEx(loaded, "挂机塔防 Lv.30", new System.Numerics.Vector2(40, 40), 32, 0, Color.Black);
            Raylib.EndDrawing();
            if (first)
            {
                Console.Out.WriteLine(FrameStatsReporter.FirstFrame(FrameStatsReporter.SinceProcessStart()));
                Console.Out.Flush();
                first = false;
            }
            pacer.WaitForNextFrame(60);
        }
        Raylib.UnloadFont(loaded);
        Raylib.CloseWindow();
    }
}

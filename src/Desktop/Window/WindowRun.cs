using System.Diagnostics;
using Desktop.CommandLine;
using Desktop.Drawing;
using Desktop.Hosting;
using Platform.Runtime;
using Platform.Services;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// The windowed game: a resizable window, fixed steps driven by real time × the time scale, the
/// scene and the widgets drawn every frame at the engine's target frame rate, the mouse turned into
/// pointer events. Closing the window quits through the engine (the game saves).
/// </summary>
internal static class WindowRun
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Real time a frame may spend on fixed steps before the rest is dropped.</summary>
    private const double StepBudgetSeconds = 0.1;

    private static readonly Color Sky = new(158, 200, 234, 255);

    public static int Run(LaunchOptions options, string title, Action<Engine> install)
    {
        if (!DisplayProbe.Available())
        {
            Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return ExitCodes.Failure;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        SoftwareRendererTuning.Apply();
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return ExitCodes.Failure;
        }
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(480, 320);
            using var stop = new StopSignal();
            using GameSession session = GameSession.Start(options, install, new EngineServices { Shell = new DesktopShell() });
            Engine engine = session.Engine;
            try
            {
                return Loop(engine, options, stop);
            }
            catch (Exception e)
            {
                engine.Log.Write($"Fatal error in the window: {e}");
                throw;
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Loop(Engine engine, LaunchOptions options, StopSignal stop)
    {
        string fontPath = Path.Combine(AppContext.BaseDirectory, "fonts", FontFiles.Primary);
        HashSet<int> startGlyphs = StartupGlyphs.Collect(engine, engine.Settings.ContentFolder,
            [typeof(Game.GameApp).Assembly, typeof(Engine).Assembly]);
        using var atlas = FontAtlas.Load(fontPath, startGlyphs, engine.Log.Write);
        using var scene = new SceneRenderer();
        var widgets = new WidgetRenderer(new TextRenderer(atlas));
        var steps = new StepAccumulator(engine.Clock.FixedDelta);
        var pacer = new FramePacer();
        double last = pacer.Now;
        int frame = 0;

        while (true)
        {
            if (stop.Requested || Raylib.WindowShouldClose())
            {
                engine.RequestQuit();
                return ExitCodes.Ok;
            }
            engine.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            PointerBridge.Update(engine);

            double now = pacer.Now;
            int due = steps.Advance(now - last, engine.Clock.TimeScale);
            last = now;
            for (int i = 0; i < due && !engine.QuitRequested; i++)
            {
                engine.Step();
                if (pacer.Now - now > StepBudgetSeconds)
                {
                    steps.Drop();
                    break;
                }
            }
            if (engine.QuitRequested) return ExitCodes.Ok;

            bool capture = options.ScreenshotPath is not null && ++frame >= options.Frames;
            if (Raylib.IsWindowMinimized() && !capture)
            {
                Raylib.PollInputEvents();
            }
            else
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Sky);
                scene.Draw(engine);
                widgets.Draw(engine);
                if (capture)
                {
                    bool saved = Screenshot.Save(options.ScreenshotPath!, out string? error);
                    Raylib.EndDrawing();
                    if (saved) return ExitCodes.Ok;
                    Console.Error.WriteLine($"error: could not write the screenshot {options.ScreenshotPath}: {error}");
                    return ExitCodes.Failure;
                }
                Raylib.EndDrawing();
            }
            pacer.WaitForNextFrame(engine.TargetFrameRate);
        }
    }
}

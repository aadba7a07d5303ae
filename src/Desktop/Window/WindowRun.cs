using Desktop.Audio;
using Desktop.CommandLine;
using Desktop.Drawing;
using Desktop.Hosting;
using Game.Audio.Synthesis;
using Game.Idle;
using Platform.Diagnostics;
using Platform.Runtime;
using Platform.Settings;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// The windowed game: a resizable window opened as the settings file remembers it, fixed steps driven
/// by real time × the time scale (the game speed), missed time played out first behind its cover, the
/// scene and the widgets drawn at a rate that suits the window's state, mouse and keys turned into
/// pointer events and hotkeys. Closing the window quits through the engine (the game saves) and
/// remembers the window's size and place.
/// </summary>
internal static class WindowRun
{
    /// <summary>Real time a frame may spend on fixed steps before the rest is dropped.</summary>
    private const double StepBudgetSeconds = 0.1;

    /// <summary>Real time a frame spends playing out missed time.</summary>
    private static readonly TimeSpan CatchUpSlice = TimeSpan.FromMilliseconds(45);

    private static readonly Color Sky = new(158, 200, 234, 255);

    public static int Run(LaunchOptions options, string title, Action<Engine> install)
    {
        using DisplayProbe.Connection? display = DisplayProbe.Hold();
        if (display is null)
        {
            Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return ExitCodes.Failure;
        }

        string? folderProblem = null;
        try
        {
            DataFolder.Prepare(options.DataFolder);
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            folderProblem = e.ScreenText;
        }
        var early = new List<string>();
        SettingsFile settingsFile = SettingsFile.Load(options.DataFolder, early.Add);
        IdleSettings settings = IdleSettings.Load(settingsFile);
        bool msaa = options.Msaa || settings.Window.AntiAliasing;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        SoftwareRendererTuning.Apply(msaa);
        Raylib.SetConfigFlags(flags);
        bool screenshotRun = options.ScreenshotPath is not null;
        int width = settings.Window.Width, height = settings.Window.Height;
        WindowIcon icon = WindowIcon.Begin();
        using var strayCaptures = new StrayCaptureFolder();
        strayCaptures.Open(() => Raylib.InitWindow(width, height, title));
        display.Dispose();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return ExitCodes.Failure;
        }
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            icon.Apply();
            Raylib.SetWindowMinSize(WindowSettings.MinWidth, WindowSettings.MinHeight);
            // A scripted screenshot opens windowed at the remembered size and leaves the settings as they were.
            if (!screenshotRun) DesktopWindow.Restore(settings.Window);
            using var stop = new StopSignal();
            if (folderProblem is not null) return MessageScreen.Show(folderProblem, options, stop);
            var window = new DesktopWindow(options.DataFolder);
            using var sound = new DesktopSoundPlayer(SoundSynthesiser.RenderEffects, SoundSynthesiser.RenderLoops);
            GameSession started;
            try
            {
                started = GameSession.Start(options, engine =>
                {
                    foreach (string line in early) engine.Log.Warn(line); // what the settings file said before the engine existed: faults only
                    settingsFile.Log = engine.Log.Warn;
                    engine.Log.Write($"Window: {width}x{height}, anti-aliasing {(msaa ? "on" : "off")}, {SoftwareRendererTuning.Describe()}.");
                    IdleHost.Attach(engine, new IdleHost { Settings = settings, Window = window });
                    install(engine);
                }, new DesktopShell(), sound, settingsFile);
            }
            catch (DataFolderInUseException e)
            {
                Console.Error.WriteLine($"error: {e.Message}");
                return MessageScreen.Show(DataFolderInUseException.ScreenText, options, stop);
            }
            catch (DataFolderException e)
            {
                Console.Error.WriteLine($"error: {e.Message}");
                return MessageScreen.Show(e.ScreenText, options, stop);
            }
            using GameSession session = started;
            Engine engine = session.Engine;
            PointerBridge.Install(engine);
            sound.Start();
            try
            {
                int code = Loop(engine, options, stop, window, sound);
                return session.Finish(code);
            }
            catch (Exception e)
            {
                engine.Log.Error($"Fatal error in the window: {e}");
                throw;
            }
            finally
            {
                if (!screenshotRun)
                {
                    window.Remember(settings.Window);
                    settings.Save();
                }
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Loop(Engine engine, LaunchOptions options, StopSignal stop, DesktopWindow window, DesktopSoundPlayer sound)
    {
        string fontPath = Path.Combine(AppContext.BaseDirectory, "fonts", FontFiles.Primary);
        HashSet<int> startGlyphs = StartupGlyphs.Collect(engine, engine.Settings.ContentFolder,
            [typeof(Game.GameApp).Assembly, typeof(Engine).Assembly]);
        long atlasStart = System.Diagnostics.Stopwatch.GetTimestamp();
        using var atlas = FontAtlas.Load(fontPath, startGlyphs, engine.Log.Error);
        double atlasMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(atlasStart).TotalMilliseconds;
        using var scene = new SceneRenderer();
        var widgets = new WidgetRenderer(new TextRenderer(atlas));
        var steps = new StepAccumulator(engine.Clock.FixedDelta);
        var pacer = new FramePacer();
        var policy = new FramePolicy();
        IdleHost host = IdleHost.Of(engine);
        double last = pacer.Now, first = last;
        int frame = 0, drawn = 0, lastWidth = 0, lastHeight = 0;
        try
        {
            return Run();
        }
        finally
        {
            double seconds = pacer.Now - first;
            engine.Log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Window: drew {drawn} frames in {seconds:0.0} s ({(seconds > 0 ? drawn / seconds : 0):0.0} fps on average)"));
            engine.Log.Write(TextStatistics.Describe(atlas, atlasMilliseconds));
        }

        int Run()
        {
            while (true)
            {
                if (stop.Requested || Raylib.WindowShouldClose())
                {
                    engine.RequestQuit();
                    return ExitCodes.Ok;
                }
                IdleControls? controls = host.Controls;
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                bool resized = w != lastWidth || h != lastHeight;
                (lastWidth, lastHeight) = (w, h);
                engine.Screen.Resize(w, h);
                controls?.OnFrame();
                bool input = Raylib.GetMouseDelta() != System.Numerics.Vector2.Zero || Raylib.GetMouseWheelMove() != 0f
                    || Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left);
                PointerBridge.Update(engine);
                sound.Update(Raylib.IsWindowMinimized());
                input |= KeyboardBridge.Update(engine, controls, window);

                bool catchingUp = controls?.CatchingUp == true;
                double now = pacer.Now;
                if (catchingUp)
                {
                    controls!.offline!.RunSlice(CatchUpSlice);
                    steps.Drop();
                    now = pacer.Now;
                }
                else
                {
                    int due = steps.Advance(now - last, engine.Clock.TimeScale);
                    for (int i = 0; i < due && !engine.QuitRequested; i++)
                    {
                        engine.Step();
                        if (pacer.Now - now > StepBudgetSeconds)
                        {
                            steps.Drop();
                            break;
                        }
                    }
                }
                last = now;
                if (engine.QuitRequested) return ExitCodes.Ok;

                bool capture = options.ScreenshotPath is not null && ++frame >= options.Frames;
                string? requested = window.TakePendingScreenshot();
                bool hidden = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();
                bool paused = engine.Clock.TimeScale <= 0f && !catchingUp;
                bool draw = capture || requested is not null || policy.ShouldDraw(now, hidden, paused, input || resized || catchingUp);
                if (!draw)
                {
                    Raylib.PollInputEvents();
                }
                else
                {
                    drawn++;
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Sky);
                    scene.Draw(engine);
                    widgets.Draw(engine);
                    if (requested is not null)
                    {
                        bool ok = Screenshot.SaveInDataFolder(requested, engine.Services.FolderGuard, out string? why);
                        engine.Log.Write(ok ? $"Screenshot saved to {requested}" : $"Could not write the screenshot {requested}: {why}", ok ? LogLevel.Info : LogLevel.Warning);
                        controls?.ShowNotice(ok
                            ? "截图已保存到数据文件夹：\n" + Path.GetRelativePath(options.DataFolder, requested)
                            : "截图保存失败：" + why);
                    }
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
                pacer.WaitForNextFrame(FramePolicy.Rate(engine.TargetFrameRate, hidden, Raylib.IsWindowFocused(), catchingUp));
            }
        }
    }
}

/*
 * Opens the native window while the game loads in parallel, then joins the two and drives the game
 * until it quits, returning the process exit code. `Run` sets up display, data folder and
 * settings, waits for the load, and shows a message screen if the folder is unusable or in use.
 * Otherwise it hands engine, sound, atlas and renderer to `Loop`. Each pass there handles input,
 * then simulation, then drawing, then waiting, and the later stages reuse the time and flags
 * gathered by the earlier ones. Settings that affect window creation must be read before
 * `InitWindow`, and window-bound resources released before `CloseWindow`.
 */
using Desktop.Audio;
using Desktop.CommandLine;
using Desktop.Drawing;
using Desktop.Drawing.Redraw;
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

    /// <summary>
    /// Returns `Failure` when no window can be opened; otherwise the code comes from the message
    /// screen or from `session.Finish`. The probe's display connection is held until `InitWindow`
    /// has returned, then released explicitly.
    /// </summary>
    public static int Run(LaunchOptions options, string title, Action<Engine> install)
    {
        using DisplayProbe.Connection? display = DisplayProbe.Hold();
        if (display is null)
        {
            Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return ExitCodes.Failure;
        }

        // An unusable folder does not end the run here. The problem text is kept, the load is not
        // started, and the window opens just to show that text, so a player without a console sees
        // it too.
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
        // The launch option wins over the saved choice. This must be settled before the window
        // exists, because multisampling is a configuration flag that raylib reads while creating
        // the window.
        Smoothing smoothing = options.Msaa ? Smoothing.Multisample4x : settings.Window.AntiAliasing;
        bool msaa = smoothing == Smoothing.Multisample4x;
        int width = settings.Window.Width, height = settings.Window.Height;
        SoftwareRendererTuning.Apply(smoothing);
        // Set before the worker starts: the sound device's start quiets the renderer's log while it runs.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        // The game loads while the window opens; it gets the window once both are done.
        Task<GameStart>? starting = folderProblem is not null ? null : GameStart.Begin(options, engine =>
        {
            foreach (string line in early) engine.Log.Warn(line); // what the settings file said before the engine existed: faults only
            // From here on the settings file reports straight to the engine's log instead of the
            // `early` list, which has just been emptied into it.
            settingsFile.Log = engine.Log.Warn;
            engine.Log.Write($"Window: {width}x{height}, anti-aliasing {IdleSettings.SmoothingNames[(int)smoothing]}, {SoftwareRendererTuning.Describe()}.");
            // The host is attached before `install` runs, so scenes built there can already look
            // it up through the engine.
            IdleHost.Attach(engine, new IdleHost { Settings = settings });
            install(engine);
        }, settingsFile);

        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        bool screenshotRun = options.ScreenshotPath is not null;
        WindowIcon icon = WindowIcon.Begin();
        using var strayCaptures = new StrayCaptureFolder();
        strayCaptures.Open(() => Raylib.InitWindow(width, height, title));
        display.Dispose();
        // `InitWindow` returns nothing, so failure has to be asked for. This exit lies before the
        // `try`, so `CloseWindow` is not called for a window that did not open, and a load already
        // under way is handed to `Abandon`.
        if (!Raylib.IsWindowReady())
        {
            if (starting is not null) GameStart.Abandon(starting);
            Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return ExitCodes.Failure;
        }
        try
        {
            // raylib closes the window on Escape by default; with no exit key set, Escape is left
            // to the game's own key handling.
            Raylib.SetExitKey(KeyboardKey.Null);
            icon.Apply();
            Raylib.SetWindowMinSize(WindowSettings.MinWidth, WindowSettings.MinHeight);
            // A scripted screenshot opens windowed at the remembered size and leaves the settings as they were.
            if (!screenshotRun) DesktopWindow.Restore(settings.Window);
            using var stop = new StopSignal();
            if (starting is null) return MessageScreen.Show(folderProblem!, options, stop);
            var window = new DesktopWindow(options.DataFolder);
            using var frameRenderer = new FrameRenderer { EdgeSmoothing = smoothing == Smoothing.Edges };
            // While the game still loads, the renderer's pipelines are prepared (else the first frame does it).
            if (!starting.IsCompleted) frameRenderer.WarmUp();
            // Blocks until the load is done. If loading threw, `GetResult` rethrows that exception
            // itself rather than an `AggregateException`.
            GameStart started = starting.GetAwaiter().GetResult();
            using DesktopSoundPlayer sound = started.Sound;
            // Refusals arrive as values, not as thrown exceptions. Past these two branches
            // `Session` and `Atlas` are taken as present, so a new kind of refusal needs its own
            // branch before that point.
            if (started.Refused is DataFolderInUseException inUse)
            {
                Console.Error.WriteLine($"error: {inUse.Message}");
                return MessageScreen.Show(DataFolderInUseException.ScreenText, options, stop);
            }
            if (started.Refused is DataFolderException unusable)
            {
                Console.Error.WriteLine($"error: {unusable.Message}");
                return MessageScreen.Show(unusable.ScreenText, options, stop);
            }
            using GameSession session = started.Session!;
            using PreparedAtlas atlas = started.Atlas!;
            Engine engine = session.Engine;
            engine.MakeCurrent();
            IdleHost.Of(engine).Window = window;
            PointerBridge.Install(engine);
            sound.Start();
            try
            {
                int code = Loop(engine, options, stop, window, sound, atlas, frameRenderer);
                return session.Finish(code);
            }
            catch (Exception fault)
            {
                engine.Log.Error($"Fatal error in the window: {fault}");
                throw;
            }
            finally
            {
                // Runs after a normal end and after a fault alike, while the window is still open
                // and its size and place can be read.
                if (!screenshotRun)
                {
                    window.Remember(settings.Window);
                    settings.Save();
                }
            }
        }
        finally
        {
            // The `using` declarations inside the `try` block are disposed before this line, so
            // sound, session, atlas and renderer go while the window still exists. `strayCaptures`
            // is declared outside and is disposed afterwards, once the window is closed.
            Raylib.CloseWindow();
        }
    }

    /// <summary>Writes the draw list of <paramref name="frame"/>, headed by what it lists; a failure is logged.</summary>
    private static void WriteDrawList(string path, string list, int frame, int width, int height, Engine engine)
    {
        try
        {
            string? folder = Path.GetDirectoryName(path);
            // A bare file name gives an empty folder, for which `CreateDirectory` throws an
            // `ArgumentException` that the filter below does not catch; hence the check.
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllText(path, $"# draw list of frame {frame}, {width}x{height}, in drawing order\n" + list);
            engine.Log.Write($"Draw list of frame {frame} written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warn($"Could not write the draw list {path}: {e.Message}");
        }
    }

    /// <summary>
    /// Sets up the per-run state that the local `Run` shares between passes. The `finally` logs the
    /// drawing summary however the loop ends, a fault included.
    /// </summary>
    private static int Loop(Engine engine, LaunchOptions options, StopSignal stop, DesktopWindow window, DesktopSoundPlayer sound, PreparedAtlas prepared,
        FrameRenderer frameRenderer)
    {
        long atlasStart = System.Diagnostics.Stopwatch.GetTimestamp();
        using FontAtlas atlas = prepared.Finish();
        // Adds the time spent finishing the atlas here to the time its preparation had already
        // taken.
        double atlasMilliseconds = prepared.Milliseconds + System.Diagnostics.Stopwatch.GetElapsedTime(atlasStart).TotalMilliseconds;
        frameRenderer.UseAtlas(atlas);
        // Check mode turns on partial redraw as well, since the check examines its result after
        // each drawn frame.
        if (options.Redraw != RedrawMode.Full) frameRenderer.Redraw = new PartialRedraw(line => engine.Log.Write(line));
        RedrawCheck? check = options.Redraw == RedrawMode.Check ? new RedrawCheck(line => engine.Log.Warn(line)) : null;
        FrameRecord record = frameRenderer.Record;
        FrameStatsReporter? stats = options.FrameStats ? new FrameStatsReporter(Console.Out) : null;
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
            // For example, 600 frames in 12 s are logged as 50.0 fps; a zero duration gives 0
            // instead of a division by zero.
            double seconds = pacer.Now - first;
            engine.Log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Window: drew {drawn} frames in {seconds:0.0} s ({(seconds > 0 ? drawn / seconds : 0):0.0} fps on average)"));
            engine.Log.Write(TextStatistics.Describe(atlas, atlasMilliseconds, prepared.FromCache));
            if (check is not null) engine.Log.Write(check.Describe());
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
                // The last size starts at 0 by 0, so the first pass counts as a resize.
                bool resized = w != lastWidth || h != lastHeight;
                (lastWidth, lastHeight) = (w, h);
                engine.Screen.Resize(w, h);
                controls?.OnFrame();
                bool input = Raylib.GetMouseDelta() != System.Numerics.Vector2.Zero || Raylib.GetMouseWheelMove() != 0f
                    || Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left);
                PointerBridge.Update(engine);
                sound.Update(Raylib.IsWindowMinimized());
                // `|=` evaluates its right side even when the mouse already reported input. A
                // short-circuiting `||` would skip the keyboard on those passes.
                input |= KeyboardBridge.Update(engine, controls, window);

                bool catchingUp = controls?.CatchingUp == true;
                double now = pacer.Now;
                if (catchingUp)
                {
                    // After the slice the accumulator is emptied and the clock read again, so the
                    // time spent catching up is not also owed as ordinary steps on the next pass.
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
                        // Tested after a step, so at least one due step runs however slow it is.
                        // With steps of 30 ms, the fourth ends at 120 ms, exceeds the 100 ms
                        // budget, and the remaining ones are dropped.
                        if (pacer.Now - now > StepBudgetSeconds)
                        {
                            steps.Drop();
                            break;
                        }
                    }
                }
                // On an ordinary pass `now` was read before the steps, so the time they took
                // counts towards the next pass.
                last = now;
                if (engine.QuitRequested) return ExitCodes.Ok;

                // `frame` advances per pass, drawn or not, and just when a screenshot was asked
                // for. With `Frames` at 3 the third pass is captured; 0 or 1 captures the first.
                bool capture = options.ScreenshotPath is not null && ++frame >= options.Frames;
                string? requested = window.TakePendingScreenshot();
                bool hidden = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();
                bool paused = engine.Clock.TimeScale <= 0f && !catchingUp;
                // A capture or a requested screenshot forces a drawing, even when hidden or
                // paused; the policy is consulted just for the other passes.
                bool draw = capture || requested is not null || policy.ShouldDraw(now, hidden, paused, input || resized || catchingUp);
                if (!draw)
                {
                    // `EndDrawing` normally polls the events. A pass that skips it must poll here,
                    // or mouse, keys and the close button would go unnoticed.
                    Raylib.PollInputEvents();
                    frameRenderer.Redraw?.Forget();
                }
                else
                {
                    drawn++;
                    // Counts drawn frames, not passes. The equality makes the list come from a
                    // single frame, and `record.List` is cleared again after it.
                    StringWriter? list = drawn == options.Frames && options.DrawListPath is not null ? new StringWriter() : null;
                    record.List = list;
                    Raylib.BeginDrawing();
                    frameRenderer.EdgeSmoothing = host.Settings.Window.AntiAliasing == Smoothing.Edges; // the settings apply it at once
                    frameRenderer.Draw(engine);
                    check?.After(frameRenderer, engine, drawn);
                    if (list is not null)
                    {
                        record.List = null;
                        WriteDrawList(options.DrawListPath!, list.ToString(), drawn, w, h, engine);
                    }
                    // Saved before `EndDrawing` swaps the buffers. The notice is raised after
                    // saving, so it does not appear in its own picture.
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
                        // The frame is closed before either return, so the window is not torn down
                        // in the middle of drawing.
                        frameRenderer.EndFrame();
                        Raylib.EndDrawing();
                        if (saved) return ExitCodes.Ok;
                        Console.Error.WriteLine($"error: could not write the screenshot {options.ScreenshotPath}: {error}");
                        return ExitCodes.Failure;
                    }
                    frameRenderer.EndFrame();
                    Raylib.EndDrawing();
                    if (drawn == 1)
                    {
                        double started = FrameStatsReporter.SinceProcessStart();
                        engine.Log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Window: first frame presented {started:0.000} s after the process started"));
                        if (stats is not null) Console.Out.WriteLine(FrameStatsReporter.FirstFrame(started));
                    }
                    // The measured time includes this pass's fixed steps but not a catch-up slice,
                    // because `now` was read again after the slice.
                    stats?.FrameDrawn(record, pacer.Now - now);
                }
                stats?.Tick(pacer.Now);
                // Reached by drawn and skipped passes alike, which keeps the loop from spinning
                // while nothing is drawn. The rate is worked out anew each pass, so a change of
                // focus or target rate takes effect at once.
                pacer.WaitForNextFrame(FramePolicy.Rate(engine.TargetFrameRate, hidden, Raylib.IsWindowFocused(), catchingUp));
            }
        }
    }
}

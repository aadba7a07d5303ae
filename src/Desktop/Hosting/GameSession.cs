using Desktop.CommandLine;
using Platform.Audio;
using Platform.Hosting;
using Platform.Runtime;
using Platform.Settings;
using RoomClient;
using Services;

namespace Desktop.Hosting;

/// <summary>
/// The start and the end shared by headless and windowed runs: settings from the command line, the
/// engine, the log file, the game installed; on dispose one quit request (the game saves) and the
/// engine released. A window's terminal shows only the start line, warnings, errors and the exit line
/// (all of the log with --verbose); a headless run's shows every line; the log file always gets all.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly DataFolderGuard folderLock;

    private GameSession(Engine engine, DataFolderGuard folderLock)
    {
        Engine = engine;
        this.folderLock = folderLock;
    }

    public Engine Engine { get; }

    /// <summary>
    /// Takes the data folder's lock, makes the engine and installs the game. Failures to create the
    /// data folder (a <see cref="DataFolderException"/>) or its lock surface as <see cref="IOException"/>s; a folder locked by another
    /// instance as a <see cref="DataFolderInUseException"/>, before any file is touched.
    /// </summary>
    /// <param name="settingsFile">The data folder's settings, when the host read them before the engine existed; else they are read here.</param>
    public static GameSession Start(LaunchOptions options, Action<Engine> install, IPlatformShell? shell = null, ISoundPlayer? sound = null,
        SettingsFile? settingsFile = null)
    {
        DataFolder.Prepare(options.DataFolder);
        var folderLock = new DataFolderGuard(options.DataFolder);
        var settings = new EngineSettings
        {
            DataFolder = options.DataFolder,
            Seed = options.Seed,
            TimeScale = options.TimeScale,
            LogFile = options.LogFile,
            WritesInBackground = true,
            QuietConsole = options.HeadlessSeconds is null && !options.Verbose,
        };
        var early = new List<string>();
        Action<string> log = early.Add;
        Engine engine;
        try
        {
            // Headless runs press 登录 themselves (see HeadlessRun), through the same path as a player.
            EngineServices services = LocalServices.Create(options.DataFolder, signInOnStart: false, line => log(line),
                new EngineServices { Shell = shell, Sound = sound, Settings = settingsFile, FolderGuard = folderLock }, rooms: new SignalRRoomClientFactory());
            engine = new Engine(settings, services);
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
        try
        {
            // The services report only faults (the play-time ledger that cannot be read or written).
            engine.Log.Notice($"Started {Engine.BuildVersion}: data folder {options.DataFolder}; the full log is in {options.LogFile}");
            log = engine.Log.Warn;
            foreach (string line in early) engine.Log.Warn(line);
            folderLock.Log = engine.Log.Warn;
            folderLock.Retaken = () => WriteHostFilesAgain(engine);
            install(engine);
        }
        catch (Exception e)
        {
            engine.Log.Error($"Fatal error while starting the game: {e}");
            engine.Dispose();
            folderLock.Dispose();
            throw;
        }
        return new GameSession(engine, folderLock);
    }

    /// <summary>The data folder was made again: the log, the settings and the profile go there again (the save follows).</summary>
    private static void WriteHostFilesAgain(Engine engine)
    {
        if (engine.Settings.LogFilePath is string logPath
            && Path.GetFullPath(logPath).StartsWith(Path.GetFullPath(engine.DataFolder) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            try
            {
                engine.Log.OpenFile(logPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                engine.Log.Warn($"The log {logPath} could not be opened again: {e.Message}");
            }
        }
        engine.SettingsFile.Rewrite();
        try
        {
            (ProductServices.Of(engine).Accounts as LocalAccountService)?.RestoreProfile();
        }
        catch (PlatformException e)
        {
            engine.Log.Warn(e.Message);
        }
    }

    /// <summary>The code the run ends with, for the exit line; a run that ends on a fault keeps the failure code.</summary>
    public int ExitCode { get; set; } = ExitCodes.Failure;

    /// <summary>
    /// Quits the game (it saves) and sets the run's exit code: <paramref name="code"/>, or a failure when the
    /// game could not start or its last save was not written, as the terminal then says.
    /// </summary>
    public int Finish(int code)
    {
        Engine.RequestQuit();
        if (code == ExitCodes.Ok && StartupError is not null) code = ExitCodes.Failure;
        else if (code == ExitCodes.Ok && Game.GameApp.SaveFailing(Engine))
        {
            const string lost = "the game's last save could not be written (the log says why); what was played since the last save that was written is lost.";
            Engine.Log.Error("Quit: " + lost);
            Console.Error.WriteLine("error: " + lost);
            code = ExitCodes.Failure;
        }
        return ExitCode = code;
    }

    /// <summary>Why the game could not start (shown in its window), or null when it runs.</summary>
    public string? StartupError => Game.GameApp.StartupError(Engine);

    public void Dispose()
    {
        Engine.RequestQuit();
        Engine.Log.Notice($"Exited with code {ExitCode}");
        Engine.Services.DisposeExtensions();
        Engine.Dispose();
        folderLock.Dispose();
    }
}

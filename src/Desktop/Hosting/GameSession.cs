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
/// engine released.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly DataFolderLock folderLock;

    private GameSession(Engine engine, DataFolderLock folderLock)
    {
        Engine = engine;
        this.folderLock = folderLock;
    }

    public Engine Engine { get; }

    /// <summary>
    /// Takes the data folder's lock, makes the engine and installs the game. Failures to create the
    /// data folder or its lock surface as <see cref="IOException"/>s; a folder locked by another
    /// instance as a <see cref="DataFolderInUseException"/>, before any file is touched.
    /// </summary>
    /// <param name="settingsFile">The data folder's settings, when the host read them before the engine existed; else they are read here.</param>
    public static GameSession Start(LaunchOptions options, Action<Engine> install, IPlatformShell? shell = null, ISoundPlayer? sound = null,
        SettingsFile? settingsFile = null)
    {
        Directory.CreateDirectory(options.DataFolder);
        DataFolderLock folderLock = DataFolderLock.Acquire(options.DataFolder);
        var settings = new EngineSettings
        {
            DataFolder = options.DataFolder,
            Seed = options.Seed,
            TimeScale = options.TimeScale,
            LogFile = options.LogFile,
            WritesInBackground = true,
        };
        var early = new List<string>();
        Action<string> log = early.Add;
        // Headless runs have nobody to click 登录: the local profile signs in by itself.
        EngineServices services = LocalServices.Create(options.DataFolder, signInOnStart: options.HeadlessSeconds is not null, line => log(line),
            new EngineServices { Shell = shell, Sound = sound, Settings = settingsFile }, rooms: new SignalRRoomClientFactory());
        Engine engine;
        try
        {
            engine = new Engine(settings, services);
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
        try
        {
            log = engine.Log.Write;
            foreach (string line in early) engine.Log.Write(line);
            install(engine);
        }
        catch (Exception e)
        {
            engine.Log.Write($"Fatal error while starting the game: {e}");
            engine.Dispose();
            folderLock.Dispose();
            throw;
        }
        return new GameSession(engine, folderLock);
    }

    /// <summary>Why the game could not start (shown in its window), or null when it runs.</summary>
    public string? StartupError => Game.GameApp.StartupError(Engine);

    public void Dispose()
    {
        Engine.RequestQuit();
        Engine.Services.DisposeExtensions();
        Engine.Dispose();
        folderLock.Dispose();
    }
}

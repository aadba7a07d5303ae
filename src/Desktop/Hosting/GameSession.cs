using Desktop.CommandLine;
using Platform.Runtime;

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
    public static GameSession Start(LaunchOptions options, Action<Engine> install)
    {
        Directory.CreateDirectory(options.DataFolder);
        DataFolderLock folderLock = DataFolderLock.Acquire(options.DataFolder);
        var settings = new EngineSettings
        {
            DataFolder = options.DataFolder,
            Seed = options.Seed,
            TimeScale = options.TimeScale,
            LogFile = options.LogFile,
        };
        var engine = new Engine(settings);
        try
        {
            OpenLog(engine, options.LogFile);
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

    /// <summary>A log file that cannot be opened does not stop the game: the log then goes to the terminal only.</summary>
    private static void OpenLog(Engine engine, string path)
    {
        try
        {
            engine.Log.OpenFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Write($"The log file {path} could not be opened ({e.Message}); the log goes to the terminal only.");
        }
    }

    /// <summary>Why the game could not start (shown in its window), or null when it runs.</summary>
    public string? StartupError => Game.GameApp.StartupError(Engine);

    public void Dispose()
    {
        Engine.RequestQuit();
        Engine.Dispose();
        folderLock.Dispose();
    }
}

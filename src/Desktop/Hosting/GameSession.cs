using Desktop.CommandLine;
using Platform.Runtime;
using Platform.Services;

namespace Desktop.Hosting;

/// <summary>
/// The start and the end shared by headless and windowed runs: settings from the command line, the
/// engine, the log file, the game installed; on dispose one quit request (the game saves) and the
/// engine released.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private GameSession(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    /// <summary>Makes the engine with the host's <paramref name="services"/> and installs the game. Failures to create the data folder or the log file surface as <see cref="IOException"/>s.</summary>
    public static GameSession Start(LaunchOptions options, Action<Engine> install, EngineServices? services = null)
    {
        Directory.CreateDirectory(options.DataFolder);
        var settings = new EngineSettings
        {
            DataFolder = options.DataFolder,
            Seed = options.Seed,
            TimeScale = options.TimeScale,
            LogFile = options.LogFile,
        };
        var engine = new Engine(settings, services);
        try
        {
            engine.Log.OpenFile(options.LogFile);
            install(engine);
        }
        catch (Exception e)
        {
            engine.Log.Write($"Fatal error while starting the game: {e}");
            engine.Dispose();
            throw;
        }
        return new GameSession(engine);
    }

    public void Dispose()
    {
        Engine.RequestQuit();
        Engine.Dispose();
    }
}

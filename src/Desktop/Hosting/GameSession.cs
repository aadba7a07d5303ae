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

    /// <summary>Makes the engine and installs the game. Failures to create the data folder or the log file surface as <see cref="IOException"/>s.</summary>
    public static GameSession Start(LaunchOptions options, Action<Engine> install)
    {
        Directory.CreateDirectory(options.DataFolder);
        var settings = new EngineSettings
        {
            DataFolder = options.DataFolder,
            Seed = options.Seed,
            TimeScale = options.TimeScale,
            LogFile = options.LogFile,
        };
        var early = new List<string>();
        Action<string> log = early.Add;
        // Headless runs have nobody to click 登录: the local profile signs in by itself.
        EngineServices services = LocalServices.Create(options.DataFolder, signInOnStart: options.HeadlessSeconds is not null, line => log(line));
        var engine = new Engine(settings, services);
        try
        {
            engine.Log.OpenFile(options.LogFile);
            log = engine.Log.Write;
            foreach (string line in early) engine.Log.Write(line);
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
        (Engine.Services.Compliance as IDisposable)?.Dispose();
        Engine.Dispose();
    }
}

namespace Platform.Runtime;

/// <summary>Settings an engine is made with; the desktop fills them from the command line.</summary>
public sealed record EngineSettings
{
    /// <summary>Length of one fixed step in seconds.</summary>
    public float FixedDelta { get; init; } = 0.02f;

    /// <summary>Seed of the random generator; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>The persistent data folder (save file, log file, settings); <see cref="UserDataFolder"/> gives the usual one.</summary>
    public required string DataFolder { get; init; }

    /// <summary>Game seconds per real second in windowed runs.</summary>
    public float TimeScale { get; init; } = 1f;

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    /// <summary>Echo the log to standard output.</summary>
    public bool LogToConsole { get; init; } = true;

    /// <summary>With <see cref="LogToConsole"/>: echo only notices, warnings and errors (a window's terminal); the file still gets every line.</summary>
    public bool QuietConsole { get; init; }

    /// <summary>Log file path; null means "game.log" in the data folder, empty means no file.</summary>
    public string? LogFile { get; init; }

    /// <summary>The log file the engine opens: <see cref="LogFile"/>, "game.log" in the data folder when that is null, or none when it is empty.</summary>
    public string? LogFilePath => LogFile switch
    {
        null => Path.Combine(DataFolder, "game.log"),
        "" => null,
        _ => LogFile,
    };

    /// <summary>
    /// Write periodic saves on a worker thread, the newest save winning over one still waiting, instead
    /// of on the caller's thread. The game turns it on; tests keep writes on the stepping thread so that
    /// a file is on disk when the step that saved it returns.
    /// </summary>
    public bool WritesInBackground { get; init; }

    /// <summary>The folder of the game's definition files.</summary>
    public string ContentFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The folder named <paramref name="appName"/> in the user's per-user application-data folder (the host names its app).</summary>
    public static string UserDataFolder(string appName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appName);
        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(local))
            local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(local, appName);
    }
}

namespace Desktop.CommandLine;

/// <summary>What the player or a script asked for on the command line.</summary>
public sealed record LaunchOptions
{
    /// <summary>The persistent data folder, as an absolute path.</summary>
    public required string DataFolder { get; init; }

    public int? Seed { get; init; }

    public float TimeScale { get; init; } = 1f;

    /// <summary>Game seconds to run without a window; null opens the window.</summary>
    public float? HeadlessSeconds { get; init; }

    /// <summary>Where to write a PNG of the window after <see cref="Frames"/> frames; null runs until closed.</summary>
    public string? ScreenshotPath { get; init; }

    public int Frames { get; init; } = LaunchOptionsParser.DefaultScreenshotFrames;

    /// <summary>The log file, as an absolute path.</summary>
    public required string LogFile { get; init; }

    /// <summary>4× multisampling (expensive under software OpenGL).</summary>
    public bool Msaa { get; init; }

    /// <summary>Print once a second the frame rate, the CPU a frame costs and what each frame drew.</summary>
    public bool FrameStats { get; init; }

    /// <summary>Where each frame is drawn: only where it changed (when the driver allows), always whole, or both and compared.</summary>
    public RedrawMode Redraw { get; init; }

    /// <summary>Where to write the draw list of frame <see cref="Frames"/>; null writes none.</summary>
    public string? DrawListPath { get; init; }
    /// <summary>Windowed runs: echo every log line on the terminal, not only the start, warnings, errors and the exit.</summary>
    public bool Verbose { get; init; }

    /// <summary>Open the multiplayer room quick start instead of the game.</summary>
    public bool QuickStart { get; init; }

    /// <summary>Write every sound as a WAV file into this folder and exit; null runs the game.</summary>
    public string? SoundTestFolder { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>Build index of the first scene: the login scene unless --scene game asks for the game scene.</summary>
    public int FirstScene { get; init; } = Game.GameApp.LoginSceneIndex;

    /// <summary>Print the program's version and exit.</summary>
    public bool ShowVersion { get; init; }
}

/// <summary>How much of the window a frame draws (see <see cref="LaunchOptions.Redraw"/>).</summary>
public enum RedrawMode
{
    /// <summary>Only the part that changed, when the back buffer keeps the last frame; else whole.</summary>
    Part,

    /// <summary>Every frame whole.</summary>
    Full,

    /// <summary>In part, then again whole, logging where the two differ (slow, for testing).</summary>
    Check,
}

using System.Globalization;
using System.Text;
using Platform.Runtime;

namespace Desktop.CommandLine;

/// <summary>The outcome of parsing: options, or one line saying what is wrong.</summary>
public readonly record struct ParseResult(LaunchOptions? Options, string? Error)
{
    public bool IsError => Error is not null;
}

/// <summary>Turns the program's arguments into <see cref="LaunchOptions"/>; pure, so tests call it directly.</summary>
public static class LaunchOptionsParser
{
    public const int DefaultScreenshotFrames = 60;

    /// <summary>Name of the log file in the data folder when --log is not given.</summary>
    public const string DefaultLogFileName = "game.log";

    private static readonly (string Switch, string Value, string Help)[] Switches =
    [
        ("--data-dir", "DIR", "folder for the save, settings and log (default: the user's local application-data folder)"),
        ("--seed", "N", "seed of the random generator (integer; default: from the clock)"),
        ("--time-scale", "X", "game seconds per real second in the window (number > 0; default 1)"),
        ("--headless", "SECONDS", "run that many game seconds with no window, as fast as possible, save and exit"),
        ("--screenshot", "PATH", "open the window, render --frames frames, write a PNG of it to PATH and exit"),
        ("--frames", "N", $"frames to render before --screenshot is taken (default {DefaultScreenshotFrames})"),
        ("--log", "PATH", $"log file (default: {DefaultLogFileName} in the data folder)"),
        ("--msaa", "", "4x multisampling (smoother edges, much more CPU under software OpenGL)"),
        ("--sound-test", "DIR", "write every sound of the game as a WAV file into DIR, say how long synthesis took, and exit"),
        ("--help", "", "show this help and exit"),
    ];

    public static string HelpText
    {
        get
        {
            var sb = new StringBuilder();
            sb.Append("usage: Desktop [switches]\n\n");
            foreach (var (name, value, help) in Switches)
            {
                string left = value.Length == 0 ? name : $"{name} {value}";
                sb.Append("  ").Append(left.PadRight(24)).Append(help).Append('\n');
            }
            return sb.ToString();
        }
    }

    /// <summary>Parses <paramref name="args"/>; <paramref name="defaultDataFolder"/> is used when --data-dir is absent.</summary>
    public static ParseResult Parse(IReadOnlyList<string> args, string? defaultDataFolder = null)
    {
        string? dataDir = null, logFile = null, screenshot = null, soundTest = null;
        int? seed = null, frames = null;
        float timeScale = 1f;
        float? headless = null;
        bool msaa = false, help = false;
        var seen = new HashSet<string>(StringComparer.Ordinal);

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            if (!IsKnown(name))
                return Fail(arg.StartsWith('-') ? $"unknown switch '{name}' (see --help)" : $"unexpected argument '{arg}' (see --help)");
            if (!seen.Add(name)) return Fail($"{name} given more than once");

            if (name is "--msaa" or "--help")
            {
                if (inline is not null) return Fail($"{name} takes no value");
                if (name == "--msaa") msaa = true;
                else help = true;
                continue;
            }

            string? value = inline;
            if (value is null)
            {
                if (i + 1 >= args.Count) return Fail($"{name} needs {Describe(name)}");
                value = args[++i];
            }

            switch (name)
            {
                case "--data-dir":
                    if (!TryPath(value, out dataDir)) return Fail($"--data-dir needs a folder path, got '{value}'");
                    break;
                case "--log":
                    if (!TryPath(value, out logFile)) return Fail($"--log needs a file path, got '{value}'");
                    break;
                case "--sound-test":
                    if (!TryPath(value, out soundTest)) return Fail($"--sound-test needs a folder path, got '{value}'");
                    break;
                case "--screenshot":
                    if (!TryPath(value, out screenshot)) return Fail($"--screenshot needs a file path, got '{value}'");
                    if (!screenshot!.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return Fail($"--screenshot needs a path ending in .png, got '{value}'");
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s))
                        return Fail($"--seed needs an integer, got '{value}'");
                    seed = s;
                    break;
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int f) || f < 1)
                        return Fail($"--frames needs a whole number of at least 1, got '{value}'");
                    frames = f;
                    break;
                case "--time-scale":
                    if (!TryPositive(value, out timeScale) || timeScale > 1000f)
                        return Fail($"--time-scale needs a number greater than 0 and at most 1000, got '{value}'");
                    break;
                case "--headless":
                    if (!TryPositive(value, out float h))
                        return Fail($"--headless needs a number of seconds greater than 0, got '{value}'");
                    headless = h;
                    break;
            }
        }

        if (headless is not null && screenshot is not null) return Fail("--headless and --screenshot cannot be used together");
        if (frames is not null && screenshot is null) return Fail("--frames is only used with --screenshot");
        if (soundTest is not null && (headless is not null || screenshot is not null))
            return Fail("--sound-test cannot be used with --headless or --screenshot");

        string folder = dataDir ?? Path.GetFullPath(defaultDataFolder ?? EngineSettings.DefaultDataFolder());
        return new ParseResult(new LaunchOptions
        {
            DataFolder = folder,
            Seed = seed,
            TimeScale = timeScale,
            HeadlessSeconds = headless,
            ScreenshotPath = screenshot,
            Frames = frames ?? DefaultScreenshotFrames,
            LogFile = logFile ?? Path.Combine(folder, DefaultLogFileName),
            Msaa = msaa,
            SoundTestFolder = soundTest,
            ShowHelp = help,
        }, null);
    }

    private static ParseResult Fail(string message) => new(null, "error: " + message);

    private static bool IsKnown(string name)
    {
        foreach (var s in Switches)
            if (s.Switch == name) return true;
        return false;
    }

    private static string Describe(string name) => name switch
    {
        "--seed" => "an integer",
        "--frames" => "a whole number",
        "--time-scale" => "a number",
        "--headless" => "a number of seconds",
        "--data-dir" or "--sound-test" => "a folder path",
        _ => "a file path",
    };

    private static bool TryPositive(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
        && float.IsFinite(value) && value > 0f;

    private static bool TryPath(string text, out string? full)
    {
        full = null;
        if (string.IsNullOrWhiteSpace(text) || text.StartsWith("--", StringComparison.Ordinal)) return false;
        try
        {
            full = Path.GetFullPath(text);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }
}

/*
 * Turns the argument list into one checked options record or one error line, without opening,
 * creating or writing anything. Static fields describe the switches once, and both the help text
 * and the parsing use the command built from them. Parsing runs in stages: stray tokens, then
 * switches with a missing, repeated or unwanted value, then each value's own check, then
 * combinations that exclude each other. The first three stages collect problems with their
 * argument positions, and the earliest one is returned. Combinations are judged only when no
 * problem was collected, and defaults are filled in last.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Platform.Runtime;

namespace Desktop.CommandLine;

/// <summary>The outcome of parsing: options, or one line saying what is wrong.</summary>
public readonly record struct ParseResult(LaunchOptions? Options, string? Error)
{
    /// <summary>
    /// The parser sets exactly one of Options and Error, so false here means Options is not null.
    /// </summary>
    public bool IsError => Error is not null;
}

/// <summary>
/// Turns the program's arguments into <see cref="LaunchOptions"/>; pure, so tests call it directly. The
/// command-line library splits the arguments and writes the help; the values are checked here, and the
/// first problem, in argument order, comes back as one line.
/// </summary>
public static class LaunchOptionsParser
{
    /// <summary>
    /// Also the default of LaunchOptions.Frames and part of the --frames help text, so a change
    /// here reaches all of them.
    /// </summary>
    public const int DefaultScreenshotFrames = 60;

    /// <summary>Name of the log file in the data folder when --log is not given.</summary>
    public const string DefaultLogFileName = "game.log";

    /// <summary>The program's name in the usage line.</summary>
    public const string ProgramName = "Desktop";

    /// <summary>The game's folder in the user's application-data folder, when --data-dir is not given.</summary>
    public const string DataFolderName = "IdleTowerDefence";

    private static readonly Option<string> DataDir = Value("--data-dir", "DIR", "folder for the save, settings and log (default: \"data\" beside the program when a file named \"portable\" is there, else the user's local application-data folder)");
    private static readonly Option<string> Seed = Value("--seed", "N", "seed of the random generator (integer; default: from the clock)");
    private static readonly Option<string> TimeScale = Value("--time-scale", "X", "game seconds per real second in the window (number > 0; default 1)");
    private static readonly Option<string> Headless = Value("--headless", "SECONDS", "run that many game seconds with no window, as fast as possible, save and exit");
    private static readonly Option<string> Screenshot = Value("--screenshot", "PATH", "open the window, render --frames frames, write a PNG of it to PATH and exit");
    private static readonly Option<string> Frames = Value("--frames", "N", $"frames to render before --screenshot is taken or --draw-list written (default {DefaultScreenshotFrames})");
    private static readonly Option<string> DrawList = Value("--draw-list", "PATH", "write everything frame --frames drew (meshes, shadows, rectangles, text) to PATH as text");
    private static readonly Option<string> Log = Value("--log", "PATH", $"log file (default: {DefaultLogFileName} in the data folder)");
    private static readonly Option<string> SoundTest = Value("--sound-test", "DIR", "write every sound of the game as a WAV file into DIR, say how long synthesis took, and exit");
    private static readonly Option<string> Scene = Value("--scene", "NAME", "first scene: login (default) or game (skips the sign-in, for tests and debugging)");
    private static readonly Option<string> Redraw = Value("--redraw", "MODE",
        "where a frame is drawn: part (default: only where it changed, when the back buffer keeps the last frame), full (every frame whole) or check (in part, then again whole, logging where the two differ; slow, for testing)");
    private static readonly Option<bool> Msaa = new("--msaa") { Description = "4x multisampling (smoother edges, much more CPU under software OpenGL)", Arity = ArgumentArity.Zero };
    private static readonly Option<bool> FrameStats = new("--frame-stats") { Description = "print once a second: fps, CPU per frame, and the draws, meshes, rectangles and glyphs of a frame", Arity = ArgumentArity.Zero };
    private static readonly Option<bool> Verbose = new("--verbose")
    {
        Description = "windowed: echo the whole log on the terminal (by default only the start, warnings, errors and the exit)",
        Arity = ArgumentArity.Zero,
    };

    private static readonly Option<bool> QuickStart = new("--quickstart") { Description = "open the multiplayer room quick start instead of the game", Arity = ArgumentArity.Zero };
    private static readonly HelpOption Help = new();
    private static readonly VersionOption Version = new();

    /// <summary>
    /// Static fields are initialised in textual order, so this array and Root must stay below the
    /// options they read, or they would hold nulls. A switch that takes a value must be listed here
    /// as well as in BuildCommand, since Parse reads values only through this list.
    /// </summary>
    private static readonly Option[] ValueOptions = [DataDir, Seed, TimeScale, Headless, Screenshot, Frames, DrawList, Log, Scene, SoundTest, Redraw];

    private static readonly Command Root = BuildCommand();

    private static readonly ParserConfiguration Configuration = new() { ResponseFileTokenReplacer = null };

    /// <summary>
    /// Values stay strings so that Parse checks them and words the messages itself. ZeroOrOne lets
    /// a switch without a value through as a result with no tokens, which Parse then reports.
    /// </summary>
    private static Option<string> Value(string name, string valueName, string description) =>
        new(name) { HelpName = valueName, Description = description, Arity = ArgumentArity.ZeroOrOne };

    private static Command BuildCommand()
    {
        // A plain Command, unlike RootCommand, brings no help or version switch of its own, so
        // both are listed with the rest.
        var command = new Command(ProgramName, "An idle tower-defence game. With no switches it opens the window.")
        {
            DataDir, Seed, TimeScale, Headless, Screenshot, Frames, DrawList, Log, Scene, Redraw, Msaa, Verbose, FrameStats, QuickStart, SoundTest, Help, Version,
        };
        return command;
    }

    /// <summary>The help screen, in the library's layout: usage, then every switch with its value and meaning.</summary>
    public static string HelpText
    {
        get
        {
            using var output = new StringWriter(CultureInfo.InvariantCulture);
            // Runs the library's own --help action with its output sent to the string writer, so
            // nothing reaches the console.
            Root.Parse(["--help"], Configuration).Invoke(new InvocationConfiguration { Output = output, Error = output });
            return output.ToString();
        }
    }

    /// <summary>Parses <paramref name="args"/>; <paramref name="defaultDataFolder"/> is used when --data-dir is absent.</summary>
    public static ParseResult Parse(IReadOnlyList<string> args, string? defaultDataFolder = null)
    {
        // The full name is needed because ParseResult alone means this namespace's own record. The
        // library's error list is not consulted; the checks below find the problems.
        System.CommandLine.ParseResult parsed = Root.Parse([.. args], Configuration);
        var problems = new List<(int At, string Message)>();
        void Problem(string identifier, string message) => problems.Add((Position(args, identifier), message));

        foreach (string token in parsed.UnmatchedTokens)
        {
            // The message names the switch without its value: --sed=5 is reported as unknown
            // switch '--sed', while the position is looked up with the whole token.
            string name = token.Split('=')[0];
            problems.Add((Position(args, token), token.StartsWith('-')
                ? $"unknown switch '{name}' (see --help)"
                : $"unexpected argument '{token}' (see --help)"));
        }

        var values = new Dictionary<Option, string>();
        foreach (Option option in ValueOptions)
        {
            // A result marked Implicit was not typed by the user, so it counts as absent.
            if (parsed.GetResult(option) is not OptionResult { Implicit: false } result) continue;
            string id = result.IdentifierToken?.Value ?? option.Name;
            // Repetition is tested first, so a switch given twice gets this message whatever
            // values came with it, and none of them is kept.
            if (result.IdentifierTokenCount > 1) Problem(id, $"{option.Name} given more than once");
            else if (result.Tokens.Count == 0)
            {
                // Quotes what stood where the value should be: "--seed --msaa" gives "--seed needs
                // an integer, got '--msaa'", while a final "--seed" gives only the first half.
                string? next = NextArgument(args, id);
                Problem(id, next is null ? $"{option.Name} needs {Describe(option)}" : $"{option.Name} needs {Describe(option)}, got '{next}'");
            }
            else values[option] = result.Tokens[0].Value;
        }
        foreach (Option flag in new Option[] { Msaa, Verbose, FrameStats, QuickStart, Help, Version })
        {
            if (parsed.GetResult(flag) is not OptionResult { Implicit: false } result) continue;
            // The typed spelling can be an alias, such as -h for --help, and Position has to
            // search for that spelling.
            string id = result.IdentifierToken?.Value ?? flag.Name;
            if (result.IdentifierTokenCount > 1) Problem(id, $"{flag.Name} given more than once");
            else if (result.Tokens.Count > 0 || args.Any(a => a.StartsWith(flag.Name + "=", StringComparison.Ordinal)))
                Problem(id, $"{flag.Name} takes no value");
        }

        string? dataDir = null, logFile = null, screenshot = null, soundTest = null, drawList = null;
        // Null means not given, which lets the later checks tell an explicit --frames 60 from the
        // default of 60.
        int? seed = null, frames = null;
        int firstScene = Game.GameApp.LoginSceneIndex;
        RedrawMode redraw = RedrawMode.Part;
        float timeScale = 1f;
        float? headless = null;
        // The four switches tested here write locals that Check does not take; the others go
        // through Check. Either way null means accepted, and a rejected value does not stop the
        // loop, so later problems are still collected.
        foreach ((Option option, string value) in values)
        {
            string? message = option == Scene
                ? CheckScene(value, ref firstScene)
                : option == Redraw
                ? CheckRedraw(value, ref redraw)
                : option == SoundTest
                ? TryPath(value, out soundTest) ? null : $"--sound-test needs a folder path, got '{value}'"
                : option == DrawList
                ? TryPath(value, out drawList) ? null : $"--draw-list needs a file path, got '{value}'"
                : Check(option, value, ref dataDir, ref logFile, ref screenshot, ref seed, ref frames, ref timeScale, ref headless);
            if (message is not null) Problem(option.Name, message);
        }
        // The lowest position wins, not the first found: in "--seed x --bogus" the unknown switch
        // is recorded first at index 2, but the seed error at index 0 is returned. On a tie the
        // one recorded first wins.
        if (problems.Count > 0) return Fail(problems.MinBy(p => p.At).Message);

        // From here each switch is valid by itself, so positions no longer matter: the first rule
        // broken, in the order written, is the one reported.
        if (headless is not null && screenshot is not null) return Fail("--headless and --screenshot cannot be used together");
        if (headless is not null && Given(parsed, QuickStart))
            return Fail("--quickstart runs in the window: it waits on the network in real time, which --headless does not");
        if (soundTest is not null && (headless is not null || screenshot is not null))
            return Fail("--sound-test cannot be used with --headless or --screenshot");
        if (frames is not null && screenshot is null && drawList is null) return Fail("--frames is only used with --screenshot or --draw-list");
        // The redraw variable is Part both by default and after --redraw part, so only the
        // dictionary shows whether the switch was given.
        if (headless is not null && values.ContainsKey(Redraw)) return Fail("--redraw draws the window, which --headless does not open");
        if (headless is not null && (drawList is not null || Given(parsed, FrameStats)))
            return Fail("--frame-stats and --draw-list measure the window, which --headless does not open");

        // The folder comes from --data-dir, else the caller's default, else the user's data
        // folder, and is absolute in each case. The default log path is built from it, so
        // --data-dir moves the log too unless --log is given.
        string folder = dataDir ?? Path.GetFullPath(defaultDataFolder ?? EngineSettings.UserDataFolder(DataFolderName));
        return new ParseResult(new LaunchOptions
        {
            DataFolder = folder,
            Seed = seed,
            TimeScale = timeScale,
            HeadlessSeconds = headless,
            ScreenshotPath = screenshot,
            Frames = frames ?? DefaultScreenshotFrames,
            LogFile = logFile ?? Path.Combine(folder, DefaultLogFileName),
            Msaa = Given(parsed, Msaa),
            FrameStats = Given(parsed, FrameStats),
            Redraw = redraw,
            DrawListPath = drawList,
            Verbose = Given(parsed, Verbose),
            QuickStart = Given(parsed, QuickStart),
            SoundTestFolder = soundTest,
            FirstScene = firstScene,
            ShowHelp = Given(parsed, Help),
            ShowVersion = Given(parsed, Version),
        }, null);
    }

    /// <summary>
    /// Checks one value and stores it in the matching ref argument, returning null or the message.
    /// A ref may hold a rejected number after a failure, such as 2000 for --time-scale; Parse
    /// returns the error before using it.
    /// </summary>
    private static string? Check(Option option, string value, ref string? dataDir, ref string? logFile, ref string? screenshot,
        ref int? seed, ref int? frames, ref float timeScale, ref float? headless)
    {
        switch (option.Name)
        {
            case "--data-dir":
                return TryPath(value, out dataDir) ? null : $"--data-dir needs a folder path, got '{value}'";
            case "--log":
                return TryPath(value, out logFile) ? null : $"--log needs a file path, got '{value}'";
            case "--screenshot":
                if (!TryPath(value, out screenshot)) return $"--screenshot needs a file path, got '{value}'";
                // The ending is compared without regard to case, so shot.PNG passes. TryPath
                // returned true, so the path is not null here.
                return screenshot!.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? null : $"--screenshot needs a path ending in .png, got '{value}'";
            case "--seed":
                // Only digits with an optional leading sign pass: -5 is accepted, while 1,000 and
                // 2147483648, which overflows an int, are refused.
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s)) return $"--seed needs an integer, got '{value}'";
                seed = s;
                return null;
            case "--frames":
                // NumberStyles.None allows digits alone, so +5 and -1 fail to parse; 0 parses and
                // is refused by the lower bound.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int f) || f < 1)
                    return $"--frames needs a whole number of at least 1, got '{value}'";
                frames = f;
                return null;
            case "--time-scale":
                // The upper limit is inclusive: 1000 passes and 1000.5 does not.
                return TryPositive(value, out timeScale) && timeScale <= 1000f ? null : $"--time-scale needs a number greater than 0 and at most 1000, got '{value}'";
            // This is the --headless case. A new value switch needs its own case above or its own
            // branch in Parse, or its value would be read as headless seconds.
            default:
                if (!TryPositive(value, out float h)) return $"--headless needs a number of seconds greater than 0, got '{value}'";
                headless = h;
                return null;
        }
    }

    private static string? CheckRedraw(string value, ref RedrawMode redraw)
    {
        // The match is exact, so "Full" is refused. On refusal the ref argument keeps the value it
        // had.
        switch (value)
        {
            case "part":
                redraw = RedrawMode.Part;
                return null;
            case "full":
                redraw = RedrawMode.Full;
                return null;
            case "check":
                redraw = RedrawMode.Check;
                return null;
            default:
                return $"--redraw needs part, full or check, got '{value}'";
        }
    }

    /// <summary>
    /// Translates the scene's name into its build index; like the redraw modes, names must match in
    /// lower case.
    /// </summary>
    private static string? CheckScene(string value, ref int firstScene)
    {
        switch (value)
        {
            case "login":
                firstScene = Game.GameApp.LoginSceneIndex;
                return null;
            case "game":
                firstScene = Game.GameApp.GameSceneIndex;
                return null;
            default:
                return $"--scene needs login or game, got '{value}'";
        }
    }

    private static bool Given(System.CommandLine.ParseResult parsed, Option option) => parsed.GetResult(option) is OptionResult { Implicit: false };

    /// <summary>
    /// Adds the "error: " prefix in one place, so messages passed in must not carry it.
    /// </summary>
    private static ParseResult Fail(string message) => new(null, "error: " + message);

    /// <summary>Where in the arguments a switch (or a stray token) first appears, to report problems in argument order.</summary>
    private static int Position(IReadOnlyList<string> args, string token)
    {
        // Matches both "--seed 5" and "--seed=5". The equals sign in the prefix test keeps a
        // switch from matching a longer one that starts with the same letters.
        for (int i = 0; i < args.Count; i++)
            if (args[i] == token || args[i].StartsWith(token + "=", StringComparison.Ordinal)) return i;
        // A token that cannot be found sorts after every real position, so any located problem is
        // reported ahead of it.
        return args.Count;
    }

    private static string? NextArgument(IReadOnlyList<string> args, string identifier)
    {
        int i = Position(args, identifier);
        // Null when the switch is last, absent or written with an attached value. The length test
        // comes first because Position returns args.Count for an absent switch, which is no valid
        // index.
        return i + 1 < args.Count && args[i] == identifier ? args[i + 1] : null;
    }

    /// <summary>
    /// Parse places these words after "needs" when a switch came without a value, so each has to
    /// read as a noun phrase.
    /// </summary>
    private static string Describe(Option option) => option.Name switch
    {
        "--seed" => "an integer",
        "--frames" => "a whole number",
        "--time-scale" => "a number",
        "--headless" => "a number of seconds",
        "--data-dir" or "--sound-test" => "a folder path",
        "--scene" => "login or game",
        _ => "a file path",
    };

    /// <summary>
    /// Accepts a decimal point and an exponent whatever the system's culture. The finite test
    /// refuses "Infinity" and numbers too large for a float, such as 1e39, which would otherwise
    /// pass as positive.
    /// </summary>
    private static bool TryPositive(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
        && float.IsFinite(value) && value > 0f;

    private static bool TryPath(string text, out string? full)
    {
        full = null;
        // Text starting with "--" is taken for a mistyped switch that landed in the value's place,
        // as in "--log --foo". A path really named so can be written ./--foo.
        if (string.IsNullOrWhiteSpace(text) || text.StartsWith("--", StringComparison.Ordinal)) return false;
        try
        {
            // Relative paths are resolved against the current directory; the path need not exist.
            full = Path.GetFullPath(text);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            // The exception came before the assignment, so the result is still null. Exceptions of
            // other kinds pass to the caller.
            return false;
        }
    }
}

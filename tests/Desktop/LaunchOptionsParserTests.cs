/*
 * Pins down how command-line arguments become LaunchOptions or one error line, without starting
 * the program. Most tests go through Parse, which insists on success and hands back the options;
 * the tests of refused input call LaunchOptionsParser.Parse directly, because they need the error
 * instead. A fixed fallback data folder keeps the results independent of the user's machine,
 * except in the one test that leaves it out to see the built-in folder. Refusals are compared as
 * whole strings, so rewording a message in the parser means changing it here too.
 */
using Desktop.CommandLine;

namespace Tests.Desktop;

public class LaunchOptionsParserTests
{
    /// <summary>
    /// The tests only compare this path as text; they put no files in it.
    /// </summary>
    private const string DefaultFolder = "/tmp/default-data";

    /// <summary>
    /// A refusal fails the test with the parser's own error as the message, so the reason shows in
    /// the test output. The assertion throws before the return, which is why the null-forgiving
    /// operator is sound there.
    /// </summary>
    private static LaunchOptions Parse(params string[] args)
    {
        ParseResult r = LaunchOptionsParser.Parse(args, DefaultFolder);
        Assert.True(r.Options is not null, r.Error);
        return r.Options!;
    }

    [Fact]
    public void No_switches_open_the_window_with_defaults()
    {
        LaunchOptions o = Parse();

        // The expected value goes through Path.GetFullPath because the parser returns absolute
        // paths, and on Windows a path that starts with a slash gains a drive letter.
        Assert.Equal(Path.GetFullPath(DefaultFolder), o.DataFolder);
        Assert.Equal(Path.Combine(o.DataFolder, "game.log"), o.LogFile);
        Assert.Null(o.Seed);
        Assert.Equal(1f, o.TimeScale);
        Assert.Null(o.HeadlessSeconds);
        Assert.Null(o.ScreenshotPath);
        Assert.False(o.Msaa);
        Assert.Equal(RedrawMode.Part, o.Redraw);
        Assert.False(o.ShowHelp);
        Assert.False(o.QuickStart);
    }

    [Fact]
    public void Without_a_data_folder_the_game_uses_its_own_folder_in_the_users_application_data()
    {
        // Calling with no second argument makes the parser fall back on its own folder, so Parse,
        // which passes DefaultFolder, cannot be used here.
        ParseResult r = LaunchOptionsParser.Parse([]);
        Assert.True(r.Options is not null, r.Error);
        string expected = Path.GetFullPath(global::Platform.Runtime.EngineSettings.UserDataFolder("IdleTowerDefence"));
        Assert.Equal(expected, r.Options!.DataFolder);
    }

    [Fact]
    public void Every_switch_is_read_and_paths_become_absolute()
    {
        // The values also cover edge cases: -42 begins with a dash and must still be taken as the
        // seed, and .PNG shows that the check of the ending ignores case. --frames is accepted
        // only because --screenshot is there too.
        LaunchOptions o = Parse("--data-dir", "saves", "--seed", "-42", "--time-scale", "2.5", "--log", "logs/run.log",
            "--screenshot", "out/shot.PNG", "--frames", "30", "--msaa", "--scene", "game", "--quickstart");

        Assert.Equal(Path.GetFullPath("saves"), o.DataFolder);
        Assert.Equal(-42, o.Seed);
        Assert.Equal(2.5f, o.TimeScale);
        Assert.Equal(Path.GetFullPath("logs/run.log"), o.LogFile);
        Assert.Equal(Path.GetFullPath("out/shot.PNG"), o.ScreenshotPath);
        Assert.Equal(30, o.Frames);
        Assert.True(o.Msaa);
        // A bare Game would be looked up inside the enclosing Tests namespace first and find
        // Tests.Game, hence the global:: prefix.
        Assert.Equal(global::Game.GameApp.GameSceneIndex, o.FirstScene);
        Assert.Equal(global::Game.GameApp.LoginSceneIndex, Parse().FirstScene);
        Assert.True(o.QuickStart);
        Assert.False(o.FrameStats);
        Assert.Null(o.DrawListPath);
    }

    [Fact]
    public void Frame_statistics_and_a_draw_list_of_a_chosen_frame_need_no_screenshot()
    {
        // --frames would be refused on its own; here --draw-list gives it a frame to choose.
        LaunchOptions o = Parse("--frame-stats", "--draw-list", "frame.txt", "--frames", "90");

        Assert.True(o.FrameStats);
        Assert.Equal(Path.GetFullPath("frame.txt"), o.DrawListPath);
        Assert.Equal(90, o.Frames);
        Assert.Null(o.ScreenshotPath);
    }

    [Theory]
    [InlineData("part", RedrawMode.Part)]
    [InlineData("full", RedrawMode.Full)]
    [InlineData("check", RedrawMode.Check)]
    public void The_redraw_mode_is_read(string value, RedrawMode expected) => Assert.Equal(expected, Parse("--redraw", value).Redraw);

    [Fact]
    public void Log_defaults_into_the_given_data_folder_and_values_may_follow_an_equals_sign()
    {
        // With no --log, the log path must follow the given folder and not the fallback one, so it
        // becomes game.log under /srv/td.
        LaunchOptions o = Parse("--data-dir=/srv/td", "--headless=0.5");

        Assert.Equal("/srv/td", o.DataFolder);
        Assert.Equal(Path.Combine("/srv/td", "game.log"), o.LogFile);
        Assert.Equal(0.5f, o.HeadlessSeconds);
    }

    /// <summary>
    /// The first string of a row is the expected error and the rest become args. Rows with two
    /// problems fix which one is reported: "--seed 1 --speed=2 --frames x" names the unknown
    /// switch, not the bad frame count. A switch standing where a path belongs counts as a bad
    /// path, so "--data-dir --seed 1" complains about '--seed'. A value that is missing altogether
    /// gives the message without its "got" part.
    /// </summary>
    [Theory]
    [InlineData("error: --seed needs an integer, got 'abc'", "--seed", "abc")]
    [InlineData("error: --scene needs login or game, got 'battle'", "--scene", "battle")]
    [InlineData("error: --seed needs an integer, got '1.5'", "--seed", "1.5")]
    [InlineData("error: --seed needs an integer", "--seed")]
    [InlineData("error: unknown switch '--speed' (see --help)", "--speed", "2")]
    [InlineData("error: unexpected argument 'play' (see --help)", "play")]
    [InlineData("error: --time-scale needs a number greater than 0 and at most 1000, got '0'", "--time-scale", "0")]
    [InlineData("error: --time-scale needs a number greater than 0 and at most 1000, got '-1'", "--time-scale", "-1")]
    [InlineData("error: --time-scale needs a number greater than 0 and at most 1000, got 'NaN'", "--time-scale", "NaN")]
    [InlineData("error: --headless needs a number of seconds greater than 0, got 'soon'", "--headless", "soon")]
    [InlineData("error: --headless needs a number of seconds greater than 0, got 'Infinity'", "--headless", "Infinity")]
    [InlineData("error: --frames needs a whole number of at least 1, got '0'", "--screenshot", "a.png", "--frames", "0")]
    [InlineData("error: --frames is only used with --screenshot or --draw-list", "--frames", "10")]
    [InlineData("error: --frame-stats and --draw-list measure the window, which --headless does not open", "--headless", "1", "--frame-stats")]
    [InlineData("error: --draw-list needs a file path, got '--frames'", "--draw-list", "--frames", "3")]
    [InlineData("error: --screenshot needs a path ending in .png, got 'shot.jpg'", "--screenshot", "shot.jpg")]
    [InlineData("error: --headless and --screenshot cannot be used together", "--headless", "1", "--screenshot", "a.png")]
    [InlineData("error: --seed given more than once", "--seed", "1", "--seed", "2")]
    [InlineData("error: --sound-test cannot be used with --headless or --screenshot", "--sound-test", "out", "--headless", "1")]
    [InlineData("error: --msaa takes no value", "--msaa=yes")]
    [InlineData("error: --redraw needs part, full or check, got 'some'", "--redraw", "some")]
    [InlineData("error: --redraw draws the window, which --headless does not open", "--redraw", "full", "--headless", "1")]
    [InlineData("error: --quickstart takes no value", "--quickstart=1")]
    [InlineData("error: --quickstart runs in the window: it waits on the network in real time, which --headless does not", "--quickstart", "--headless", "5")]
    [InlineData("error: --data-dir needs a folder path, got '--seed'", "--data-dir", "--seed", "1")]
    [InlineData("error: unknown switch '--speed' (see --help)", "--seed", "1", "--speed=2", "--frames", "x")]
    [InlineData("error: unexpected argument '2' (see --help)", "--seed", "1", "2")]
    [InlineData("error: --help takes no value", "--help=all")]
    public void Bad_input_gives_one_line_naming_the_problem(string expected, params string[] args)
    {
        ParseResult r = LaunchOptionsParser.Parse(args, DefaultFolder);

        // Options must be null on a refusal, since callers, like Parse above, tell success from
        // failure by it.
        Assert.Null(r.Options);
        Assert.Equal(expected, r.Error);
    }

    [Fact]
    public void Help_lists_every_switch_on_its_own_line_with_the_usual_help_and_version_switches()
    {
        Assert.True(Parse("--help").ShowHelp);
        Assert.True(Parse("-h").ShowHelp);
        Assert.True(Parse("-?").ShowHelp);
        Assert.True(Parse("--version").ShowVersion);
        string[] lines = LaunchOptionsParser.HelpText.Split('\n');
        Assert.Contains(lines, l => l.Trim().StartsWith(LaunchOptionsParser.ProgramName + " [options]", StringComparison.Ordinal));
        // The space added after each entry demands that more text follows on the same line, and
        // keeps a longer name from matching a shorter one. Assert.Single fails both when a switch
        // is missing from the help and when it is listed twice.
        foreach (string s in new[] { "--data-dir <DIR>", "--seed <N>", "--time-scale <X>", "--headless <SECONDS>", "--screenshot <PATH>",
                     "--frames <N>", "--draw-list <PATH>", "--log <PATH>", "--scene <NAME>", "--redraw <MODE>", "--msaa", "--frame-stats", "--quickstart", "-?, -h, --help", "--version" })
            Assert.Single(lines, l => l.TrimStart().StartsWith(s + " ", StringComparison.Ordinal));
    }

    [Fact]
    public void An_at_sign_argument_is_not_read_as_a_file_of_switches()
    {
        // The file exists and holds valid switches, so a parser that expanded it would succeed
        // with seed 5 and give no error. Only treating the argument as plain text produces the
        // expected message.
        string file = Path.Combine(TestEngine.TempFolder(), "switches.rsp");
        File.WriteAllText(file, "--seed 5");
        Assert.Equal($"error: unexpected argument '@{file}' (see --help)", LaunchOptionsParser.Parse(["@" + file], DefaultFolder).Error);
    }
}

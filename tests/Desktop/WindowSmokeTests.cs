namespace Tests.Desktop;

/// <summary>The real program, run as a player or a script would run it.</summary>
public class WindowSmokeTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [WindowFact]
    public void Window_renders_a_screenshot_that_is_not_blank()
    {
        string dir = TestEngine.TempFolder();
        // The game scene itself (the login scene has its own window test).
        AssertNotBlank(DesktopProcess.GameSceneShot(dir, Timeout), 1280, 720);
        Assert.True(File.Exists(Path.Combine(dir, "data", "game.log")), "The log file was not written to the data folder.");
    }

    /// <summary>The frame has the window's size, many colours and no colour over nine tenths of it.</summary>
    internal static void AssertNotBlank(PngImage image, int width, int height)
    {
        Assert.Equal((width, height), (image.Width, image.Height));
        var counts = new Dictionary<uint, int>();
        foreach (uint p in image.Pixels) counts[p] = counts.GetValueOrDefault(p) + 1;
        int commonest = counts.Values.Max();
        Assert.True(counts.Count >= 50, $"Only {counts.Count} distinct colours: the frame looks blank.");
        Assert.True(commonest <= image.Pixels.Length * 0.9, $"One colour covers {commonest * 100.0 / image.Pixels.Length:F1}% of the frame.");
    }

    [Fact]
    public void Headless_run_exits_cleanly_and_writes_the_log_in_the_data_folder()
    {
        string dir = TestEngine.TempFolder();
        DesktopProcess.Result run = DesktopProcess.Run(["--headless", "2", "--data-dir", dir], Timeout);

        Assert.False(run.TimedOut);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr: {run.StdErr}");
        Assert.True(File.Exists(Path.Combine(dir, "game.log")));
    }

    [Theory]
    [InlineData("--seed", "abc")]
    [InlineData("--bogus")]
    [InlineData("--time-scale", "0")]
    public void Bad_command_line_exits_2_with_one_line_on_stderr(params string[] args)
    {
        DesktopProcess.Result run = DesktopProcess.Run(args, Timeout);

        Assert.Equal(2, run.ExitCode);
        string[] lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("error: ", lines[0]);
        Assert.Contains(args[0], lines[0]);
    }

    [LinuxFact]
    public void No_display_fails_with_one_clear_line()
    {
        // Nothing advertised, and a display that is advertised but unreachable (the renderer would crash on it).
        Dictionary<string, string?>[] environments =
        [
            new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            new() { ["DISPLAY"] = ":31999", ["WAYLAND_DISPLAY"] = null },
        ];
        foreach (Dictionary<string, string?> env in environments)
        {
            DesktopProcess.Result run = DesktopProcess.Run(["--data-dir", TestEngine.TempFolder()], Timeout, environment: env);

            Assert.Equal(1, run.ExitCode);
            Assert.Equal("error: no display available; run with --headless SECONDS or under a virtual display (xvfb-run)", run.StdErr.Trim());
        }
    }
}

/*
 * Compares what the desktop program prints to standard output with what it writes to game.log. The
 * Window helpers run it in a real window on a fresh data folder, require exit code 0 and return
 * both texts; the headless test starts the program directly and needs no display. Quiet, verbose
 * and headless runs are then told apart by which known log lines reach the terminal.
 */
using Platform.Runtime;

namespace Tests.Desktop;

/// <summary>What the terminal shows: a window's only the start, warnings, errors and the exit; --verbose and headless runs every line.</summary>
public class TerminalTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private static (DesktopProcess.Result Run, string Log) Window(params string[] extra) => Window(_ => { }, extra);

    /// <summary>
    /// The prepare callback runs before the program starts and receives a data folder path that
    /// does not exist yet, so a callback that writes files must create it first.
    /// </summary>
    private static (DesktopProcess.Result Run, string Log) Window(Action<string> prepare, params string[] extra)
    {
        string dir = TestEngine.TempFolder();
        string data = Path.Combine(dir, "data");
        prepare(data);
        DesktopProcess.Result run = DesktopProcess.Run(
            ["--screenshot", Path.Combine(dir, "shot.png"), "--frames", "150", "--data-dir", data, "--seed", "1", "--scene", "game", .. extra], Timeout, window: true);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr: {run.StdErr}");
        return (run, File.ReadAllText(Path.Combine(data, "game.log")));
    }

    /// <summary>
    /// Trimming also removes a carriage return, and blank lines are dropped, so the first and last
    /// entries are real output lines.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [WindowFact]
    public void A_window_prints_its_start_and_exit_lines_and_its_warnings_while_the_log_file_keeps_every_line()
    {
        // Damaged statistics and session files are warnings: the quiet terminal shows them.
        (DesktopProcess.Result run, string log) = Window(data =>
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "stats.json"), "{ not statistics");
            File.WriteAllText(Path.Combine(data, "session.json"), "{ not a session");
        });

        // The start line must come first and the exit line last, with the two damage warnings
        // between them; ordinary progress lines must be absent here although the log has them.
        string[] terminal = Lines(run.StdOut);
        Assert.StartsWith($"Started {Engine.BuildVersion}: ", terminal[0]);
        Assert.Contains(terminal, l => l.StartsWith("stats.json is damaged", StringComparison.Ordinal));
        Assert.Contains(terminal, l => l.StartsWith("session.json could not be read", StringComparison.Ordinal));
        Assert.Equal("Exited with code 0", terminal[^1]);
        Assert.DoesNotContain(terminal, l => l.StartsWith("开始挑战", StringComparison.Ordinal) || l.StartsWith("Initializing", StringComparison.Ordinal));
        // A substring check, so a line in the file may carry extra text around what the terminal
        // shows.
        Assert.All(terminal, l => Assert.Contains(l, log)); // every line shown is in the file too
        foreach (string line in new[] { "开始挑战:1", "Initializing", "Window: ", "Exited with code 0" }) Assert.Contains(line, log);
        Assert.True(Lines(log).Length > terminal.Length * 5, "the file holds far more than the terminal");
    }

    [WindowFact]
    public void Verbose_mirrors_the_whole_log()
    {
        (DesktopProcess.Result run, _) = Window("--verbose");
        // The same line that the quiet window must hide, so this fails if the switch has no
        // effect.
        Assert.Contains("开始挑战:1", run.StdOut);
        Assert.Matches(DesktopProcess.StartUpComplete, run.StdOut);
    }

    [Fact]
    public void A_headless_run_mirrors_the_whole_log()
    {
        string dir = TestEngine.TempFolder();
        DesktopProcess.Result run = DesktopProcess.Run(["--headless", "3", "--data-dir", dir], Timeout);
        Assert.True(run.ExitCode == 0, run.StdErr);
        Assert.Contains("开始挑战:1", run.StdOut);
        // The end of the output is trimmed first because the exit line is followed by a line
        // break.
        Assert.EndsWith("Exited with code 0", run.StdOut.TrimEnd());
    }
}

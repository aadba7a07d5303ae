/*
 * Tests partial drawing against whole drawing in the real program and reads the verdict from its
 * log. CrowdedFolder writes a save and a smoothing setting, the program runs on them with --redraw
 * check, and AssertChecked looks for its summary in game.log. One test lets 300 frames pass
 * undisturbed in each smoothing mode; the other resizes the window and moves the pointer. The
 * program does the comparing, so the tests depend on the wording of its log lines.
 */
using System.Text.RegularExpressions;
using Game.Data;
using Tests.Shared;

namespace Tests.Desktop;

/// <summary>
/// Frames drawn only where they changed, checked by the real window under the virtual display: with
/// --redraw check every frame drawn in part is drawn again whole and the two pictures must be the same.
/// </summary>
public partial class PartialRedrawWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>A battle in full swing: level 30, a tower on each of the 16 slots (the bench's crowded level).</summary>
    private static string CrowdedFolder(string dir, string smoothing)
    {
        // Returns the folder to pass as --data-dir. It must be filled before the process starts,
        // and smoothing goes into the JSON as it is, so it must not need escaping.
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllBytes(Path.Combine(data, PlayerDataStore.FileName), global::Platform.Json.Json.WriteUtf8(MidGameRecord.Create()));
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"window\":{\"antiAliasingMode\":\"" + smoothing + "\"}}");
        return data;
    }

    /// <summary>
    /// The minimum matters as much as the absence of differences: zero differing frames out of zero
    /// would prove nothing. On a mismatch the message lists the log's lines about single frames.
    /// </summary>
    private static void AssertChecked(string log, int atLeast)
    {
        Assert.Contains("the back buffer keeps the last frame; frames are drawn only where they change", log);
        Match summary = Summary().Match(log);
        Assert.True(summary.Success, "No redraw check summary in the log:\n" + log);
        // "Redraw check: 240 frames drawn in part, 0 differed" gives part 240 and differed 0.
        int part = int.Parse(summary.Groups[1].Value), differed = int.Parse(summary.Groups[2].Value);
        Assert.True(differed == 0, $"{differed} of {part} frames drawn in part differed from the whole frame:\n" +
            string.Join('\n', log.Split('\n').Where(l => l.Contains("Redraw check: frame", StringComparison.Ordinal))));
        Assert.True(part >= atLeast, $"Only {part} frames were drawn in part.");
    }

    [WindowTheory]
    [InlineData("off")]
    [InlineData("edges")]
    [InlineData("4x")]
    public void In_a_crowded_battle_every_frame_drawn_in_part_equals_it_drawn_whole(string smoothing)
    {
        string dir = TestEngine.TempFolder();
        string data = CrowdedFolder(dir, smoothing);
        // --frames is accepted only together with --screenshot or --draw-list, which is why a
        // picture is requested although the test does not look at it.
        DesktopProcess.Result run = DesktopProcess.Run(
            ["--screenshot", Path.Combine(dir, "shot.png"), "--frames", "300", "--redraw", "check", "--data-dir", data, "--seed", "1", "--scene", "game"], Timeout, window: true);

        Assert.False(run.TimedOut, "The window did not exit in time.");
        string log = File.ReadAllText(Path.Combine(data, "game.log"));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr: {run.StdErr}\n{log}");
        // Half of the 300 frames, which leaves room for frames that had to be drawn whole.
        AssertChecked(log, atLeast: 150);
    }

    [XdotoolFact]
    public void Resizing_the_window_and_moving_the_pointer_over_the_panels_keep_every_frame_drawn_in_part_right()
    {
        string dir = TestEngine.TempFolder();
        string data = CrowdedFolder(dir, "edges");
        string script = Path.Combine(dir, "play.sh");
        // The pointer positions belong to the 1100 by 860 window: 60 820 would lie below the 600
        // high one, so the moves must come before the second resize.
        File.WriteAllText(script, BattleWindowTests.Session(data, """
            sleep 2
            xdotool windowsize --sync "$win" 1100 860
            sleep 1.5
            for p in "150 300" "288 365" "600 200" "1000 80" "1050 500" "60 820"; do
              xdotool mousemove --window "$win" $p
              sleep 0.4
            done
            xdotool windowsize --sync "$win" 1024 600
            sleep 1.5
            """, "--redraw check"));

        DesktopProcess.Result run = DesktopProcess.RunScript(script, Timeout);

        Assert.False(run.TimedOut, "The scripted session did not end in time.");
        string log = File.ReadAllText(Path.Combine(data, "game.log"));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr: {run.StdErr}\n{log}");
        // The session is timed by its sleeps, about 7.4 seconds in all, and not by a frame count,
        // so the minimum is lower here.
        AssertChecked(log, atLeast: 100);
    }

    /// <summary>
    /// The regex source generator supplies the body, which is why the method and its class are
    /// partial.
    /// </summary>
    [GeneratedRegex(@"Redraw check: (\d+) frames drawn in part, (\d+) differed")]
    private static partial Regex Summary();
}

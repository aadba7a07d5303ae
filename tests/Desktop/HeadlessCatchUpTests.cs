using Game.Idle;

namespace Tests.Desktop;

public class HeadlessCatchUpTests
{
    [Fact]
    public void A_headless_run_plays_out_the_missed_time_before_its_own_seconds()
    {
        string dir = TestEngine.TempFolder();
        DesktopProcess.Result first = DesktopProcess.Run(["--headless", "1", "--data-dir", dir, "--seed", "1"], TimeSpan.FromSeconds(60));
        Assert.True(first.ExitCode == 0, first.StdErr);
        // The last session, and its save, ten minutes ago.
        DateTime tenMinutesAgo = DateTime.UtcNow.AddMinutes(-10);
        new SessionFile(dir).Write(tenMinutesAgo);
        File.SetLastWriteTimeUtc(Path.Combine(dir, global::Game.Data.PlayerDataStore.FileName), tenMinutesAgo);

        DesktopProcess.Result second = DesktopProcess.Run(["--headless", "1", "--data-dir", dir, "--seed", "1"], TimeSpan.FromSeconds(60));

        Assert.True(second.ExitCode == 0, second.StdErr);
        string log = File.ReadAllText(Path.Combine(dir, "game.log"));
        // Ten minutes and the few seconds the program took to start.
        Assert.Matches(@"Offline progress: simulated (0:10:[0-5]\d) of \1;", log);
        // The session now counts from the end of this run.
        Assert.InRange((DateTime.UtcNow - new SessionFile(dir).ReadPlayedUpTo()!.Value).TotalSeconds, 0, 30);
    }
}

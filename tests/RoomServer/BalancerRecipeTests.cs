/*
 * Runs the balanced deployment script as a child process, plays a match through its single address
 * with two QuickStartPlayers, then reads server-1.log and server-2.log from the state folder to
 * see that each server took one join. BalancerFactAttribute decides whether the test runs or is
 * skipped.
 */
using System.Globalization;
using Tests.Desktop;
using Tests.Game.Online;

namespace Tests.Rooms;

/// <summary>The documented recipe: two room servers behind HAProxy with one Redis, started by the repo's script.</summary>
public sealed class BalancerRecipeTests
{
    [BalancerFact]
    public async Task Two_quick_start_players_pointed_at_the_balancer_meet_though_they_land_on_different_servers()
    {
        string state = TestEngine.TempFolder();
        int port = LocalProcess.FreeLoopbackPort();
        using LocalProcess recipe = LocalProcess.Start("bash",
        [
            Path.Combine(RepoPaths.Root, "deploy", "rooms", "run-balanced.sh"), "--listen", $"127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}",
            "--server-dll", Path.Combine(AppContext.BaseDirectory, "RoomServer.dll"), "--state-dir", state,
        ], new Dictionary<string, string>
        {
            ["RoomServer__Apps__0__AppId"] = TestRoomServer.AppId,
            ["RoomServer__Apps__0__AppKey"] = TestRoomServer.AppKey,
        });
        // Nothing listens for the players before this line; a script that exits early fails here
        // with its output.
        await recipe.WaitForOutput("Room servers ready behind", 60);

        // Both players get the same time, 9:05, and so meet in room 9_5, the name looked for in
        // the logs.
        var at = new DateTime(2026, 5, 6, 9, 5, 0);
        using var master = new QuickStartPlayer($"http://127.0.0.1:{port}", at, 11);
        // The first player must be in the room before the second exists; that settles who gets 10
        // and who gets 5 below.
        QuickStartPlayer.RunUntil([master], () => master.HasLine("joined room"), "the first player in its room");
        using var other = new QuickStartPlayer($"http://127.0.0.1:{port}", at, 22);
        QuickStartPlayer.RunUntil([master, other], () => master.ResultText.Text != "" && other.ResultText.Text != "", "both results");

        Assert.Equal(("Score: 10", "Win"), (master.ScoreText.Text, master.ResultText.Text));
        Assert.Equal(("Score: 5", "Lose"), (other.ScoreText.Text, other.ResultText.Text));
        // The servers' console loggers write on their own threads: wait for the lines before counting them.
        string[] Logs() => [.. Enumerable.Range(1, 2).Select(i => File.ReadAllText(Path.Combine(state, $"server-{i}.log")))];
        await Wait.Until(() => Logs().All(log => log.Contains("joined room 9_5", StringComparison.Ordinal)), "each server's join line",
            detail: () => string.Join("\n----\n", Logs()));
        // One line in each log shows that the balancer split the players; both on one server would
        // leave the other log without a line.
        Assert.All(Logs(), log => Assert.Single(log.Split('\n'), l => l.Contains("joined room 9_5", StringComparison.Ordinal)));
    }
}

/// <summary>A fact that needs HAProxy and Redis; skipped where they are not installed (.ci/run installs them).</summary>
public sealed class BalancerFactAttribute : FactAttribute
{
    public BalancerFactAttribute()
    {
        if (RedisServer.Program is null || LocalProcess.FindOnPath("haproxy") is null) Skip = "haproxy or redis-server is not installed.";
    }
}

using Tests.Rooms;

namespace Tests.Desktop;

/// <summary>A real game process with --quickstart killed in the middle of a match (a class of its own, so it runs beside the pair's test).</summary>
public class QuickStartKillWindowTests
{
    [WindowFact]
    public async Task A_game_killed_mid_match_leaves_the_room_and_the_others_finish()
    {
        // The server keeps a dropped player's place for its grace period, in case it comes back: a short one here.
        using RoomServerProcess server = await RoomServerProcess.StartAsync(settings: new Dictionary<string, string> { ["RoomServer__RejoinGraceSeconds"] = "1" });
        await QuickStartWindowTests.KeepInsideOneMinute();
        string room = global::Game.Online.PlayQuickStart.RoomName(DateTime.Now);
        await using TestPlayer master = await TestPlayer.JoinAsync(server.Url, "master", room);
        string dir = QuickStartWindowTests.Folder(server.Url);
        using (QuickStartWindowTests.WindowsOnDisplay game = QuickStartWindowTests.StartWindow(dir))
        {
            await game.WaitForOutput("joined room", 30);
            await Wait.Until(() => master.News.Any(n => n.StartsWith("joined ", StringComparison.Ordinal)), "the game in the room");
        } // killed: the process tree gets SIGKILL
        await Wait.Until(() => master.News.Contains("left 2"), "the killed game leaving the room");
        Assert.Single(await master.Read(c => c.CurrentRoom!.Players.ToArray()));

        await using TestPlayer late = await TestPlayer.JoinAsync(server.Url, "late", room);
        await RoomDefenceTests.FinishMatch(master, late);
    }
}

using Tests.Rooms;

namespace Tests.Desktop;

/// <summary>Two real game processes with --quickstart, started a second apart, meet in one room of the real server program.</summary>
[Collection("Windows")]
public class QuickStartWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [WindowFact]
    public async Task Two_windows_started_a_second_apart_meet_and_show_win_and_lose()
    {
        using RoomServerProcess server = await RoomServerProcess.StartAsync();
        await KeepInsideOneMinute();

        string first = Folder(server.Url), second = Folder(server.Url);
        Task<DesktopProcess.Result> a = Task.Run(() => Run(first));
        await Task.Delay(1000);
        Task<DesktopProcess.Result> b = Task.Run(() => Run(second));
        DesktopProcess.Result[] runs = await Task.WhenAll(a, b);

        foreach (DesktopProcess.Result run in runs)
        {
            Assert.False(run.TimedOut, "The window did not exit within 60 s.");
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr: {run.StdErr}");
        }
        string[] masterLines = Lines(runs[0]), otherLines = Lines(runs[1]);
        Assert.Contains("win", masterLines);
        Assert.Contains(masterLines, l => l.EndsWith(" : 10", StringComparison.Ordinal));
        Assert.Contains("lose", otherLines);
        Assert.Contains(otherLines, l => l.EndsWith(" : 5", StringComparison.Ordinal));
        string newPlayer = Assert.Single(masterLines, l => l.StartsWith("new player: ", StringComparison.Ordinal));
        string otherId = newPlayer["new player: ".Length..];
        Assert.Contains($"{otherId} : 5", otherLines);
        Assert.True(File.Exists(Path.Combine(first, "shot.png")) && File.Exists(Path.Combine(second, "shot.png")));
    }

    [WindowFact]
    public async Task A_game_killed_mid_match_leaves_the_room_and_the_others_finish()
    {
        using RoomServerProcess server = await RoomServerProcess.StartAsync();
        await KeepInsideOneMinute();
        string room = global::Game.Online.PlayQuickStart.RoomName(DateTime.Now);
        await using TestPlayer master = await TestPlayer.JoinAsync(server.Url, "master", room);
        string dir = Folder(server.Url);
        using (LocalProcess game = StartWindow(dir))
        {
            await game.WaitForOutput("joined room", 30);
            await Wait.Until(() => master.News.Any(n => n.StartsWith("joined ", StringComparison.Ordinal)), "the game in the room");
        } // killed: the process tree gets SIGKILL
        await Wait.Until(() => master.News.Contains("left 2"), "the killed game leaving the room");
        Assert.Single(await master.Read(c => c.CurrentRoom!.Players.ToArray()));

        await using TestPlayer late = await TestPlayer.JoinAsync(server.Url, "late", room);
        await RoomDefenceTests.FinishMatch(master, late);
    }

    /// <summary>Rooms are named after the minute: waits out a minute's last quarter so both players name the same room.</summary>
    private static async Task KeepInsideOneMinute()
    {
        for (int i = 0; i < 20 && DateTime.Now.Second >= 45; i++) await Task.Delay(1000);
    }

    private static LocalProcess StartWindow(string dir)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        string[] game = [RepoPaths.DesktopDll, "--quickstart", "--data-dir", dir];
        return DesktopProcess.HasDisplay || !OperatingSystem.IsLinux()
            ? LocalProcess.Start(dotnet, game)
            : LocalProcess.Start(DesktopProcess.XvfbRun!, ["-a", "-s", "-screen 0 1280x720x24", dotnet, .. game]);
    }

    private static string Folder(string serverUrl)
    {
        string dir = TestEngine.TempFolder();
        File.WriteAllText(Path.Combine(dir, "settings.json"), $$"""
            { "rooms": { "appId": "{{TestRoomServer.AppId}}", "appKey": "{{TestRoomServer.AppKey}}", "gameVersion": "0.0.1",
                         "secureConnection": true, "roomServer": "{{serverUrl}}" } }
            """);
        return dir;
    }

    // Four seconds of frames: the second window joins about a second after the first.
    private static DesktopProcess.Result Run(string dir) =>
        DesktopProcess.Run(["--quickstart", "--data-dir", dir, "--screenshot", Path.Combine(dir, "shot.png"), "--frames", "240"],
            Timeout, window: true);

    private static string[] Lines(DesktopProcess.Result run) => run.StdOut.Split('\n', StringSplitOptions.TrimEntries);
}

using Tests.Rooms;

namespace Tests.Desktop;

/// <summary>Two real game processes with --quickstart, the second started once the first is in its room, meet in one room of the real server program.</summary>
public class QuickStartWindowTests
{
    [WindowFact]
    public async Task Two_windows_started_one_after_the_other_meet_and_show_win_and_lose()
    {
        using RoomServerProcess server = await RoomServerProcess.StartAsync();
        await KeepInsideOneMinute();

        string first = Folder(server.Url), second = Folder(server.Url);
        // Both windows on one display; the second starts once the first is in its room, so the first is
        // the master however slowly either starts (at most 30 s of waiting, then it starts anyway).
        using (WindowsOnDisplay pair = StartWindows(
            $"({Game(first)} > '{first}/out' 2>&1; echo $? > '{first}/exit') & " +
            $"i=0; until grep -qx 'joined room' '{first}/game.log' 2>/dev/null || [ $i -ge 300 ]; do sleep 0.1; i=$((i+1)); done; " +
            $"({Game(second)} > '{second}/out' 2>&1; echo $? > '{second}/exit'); wait"))
        {
            await Wait.Until(() => pair.HasExited, "both windows to exit", 60);
        }
        foreach (string dir in new[] { first, second })
        {
            string exit = File.ReadAllText(Path.Combine(dir, "exit")).Trim();
            Assert.True(exit == "0", $"exit code {exit}; output: {File.ReadAllText(Path.Combine(dir, "out"))}");
        }
        string[] masterLines = Lines(first), otherLines = Lines(second);
        Assert.Contains("win", masterLines);
        Assert.Contains(masterLines, l => l.EndsWith(" : 10", StringComparison.Ordinal));
        Assert.Contains("lose", otherLines);
        Assert.Contains(otherLines, l => l.EndsWith(" : 5", StringComparison.Ordinal));
        string newPlayer = Assert.Single(masterLines, l => l.StartsWith("new player: ", StringComparison.Ordinal));
        string otherId = newPlayer["new player: ".Length..];
        Assert.Contains($"{otherId} : 5", otherLines);
        Assert.True(File.Exists(Path.Combine(first, "shot.png")) && File.Exists(Path.Combine(second, "shot.png")));
    }

    /// <summary>Rooms are named after the minute: waits out a minute's last quarter so both players name the same room.</summary>
    internal static async Task KeepInsideOneMinute()
    {
        for (int i = 0; i < 20 && DateTime.Now.Second >= 45; i++) await Task.Delay(1000);
    }

    // --verbose: the test reads the game's progress on its terminal, which a window otherwise keeps quiet.
    internal static WindowsOnDisplay StartWindow(string dir) => StartWindows($"exec '{Dotnet}' '{RepoPaths.DesktopDll}' --quickstart --verbose --data-dir '{dir}'");

    internal static string Folder(string serverUrl)
    {
        string dir = TestEngine.TempFolder();
        File.WriteAllText(Path.Combine(dir, "settings.json"), $$"""
            { "rooms": { "appId": "{{TestRoomServer.AppId}}", "appKey": "{{TestRoomServer.AppKey}}", "gameVersion": "0.0.1",
                         "secureConnection": true, "roomServer": "{{serverUrl}}" } }
            """);
        return dir;
    }

    // Ten seconds of frames: the second window starts once the first has joined, and may start
    // slowly beside the other window tests, which run at the same time.
    private static string Game(string dir) =>
        $"'{Dotnet}' '{RepoPaths.DesktopDll}' --quickstart --data-dir '{dir}' --screenshot '{dir}/shot.png' --frames 600";

    private static string[] Lines(string dir) => File.ReadAllLines(Path.Combine(dir, "game.log"));

    private static string Dotnet => DesktopProcess.DotnetHost;

    /// <summary>Runs a shell script of game starts, on a virtual display of its own when there is no real one.</summary>
    private static WindowsOnDisplay StartWindows(string script)
    {
        VirtualDisplay? display = DesktopProcess.HasDisplay || !OperatingSystem.IsLinux() ? null : new VirtualDisplay("1280x720");
        var environment = new Dictionary<string, string>();
        if (display?.Name is string name) environment["DISPLAY"] = name;
        return new WindowsOnDisplay(LocalProcess.Start("sh", ["-c", script], environment), display);
    }

    /// <summary>The script's process and the display it runs on, ended together (the process first).</summary>
    internal sealed class WindowsOnDisplay(LocalProcess process, VirtualDisplay? display) : IDisposable
    {
        public bool HasExited => process.HasExited;

        public Task WaitForOutput(string text, double seconds) => process.WaitForOutput(text, seconds);

        public void Dispose()
        {
            process.Dispose();
            display?.Dispose();
        }
    }
}

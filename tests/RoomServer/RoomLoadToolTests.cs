using System.Globalization;
using System.Text.RegularExpressions;
using Tests.Desktop;

namespace Tests.Rooms;

/// <summary>The load tool (bench/RoomLoad) against the real server: each of its generators joins every player and counts every delivery.</summary>
public sealed class RoomLoadToolTests
{
    [Theory]
    [InlineData("polled")]
    [InlineData("tasks")]
    public async Task A_short_run_joins_every_player_and_loses_no_delivery(string generator)
    {
        string tool = Path.Combine(RepoPaths.Root, "bench", "RoomLoad", "bin", RepoPaths.Configuration, "net10.0", "RoomLoad.dll");
        string dotnet = DesktopProcess.DotnetHost;
        using LocalProcess run = LocalProcess.Start(dotnet, [tool, "--clients", "40", "--warmup", "1", "--seconds", "2", "--after", "0",
            "--generator", generator, "--server-dll", Path.Combine(AppContext.BaseDirectory, "RoomServer.dll")]);
        await run.WaitForOutput("load generator CPU:", 90);
        await Wait.Until(() => run.HasExited, "the tool's exit", 10);

        Assert.Contains("joined: 40 of 40", run.Output, StringComparison.Ordinal);
        Match lost = Regex.Match(run.Output, @"lost: (-?\d+) of (\d+) deliveries");
        Assert.True(lost.Success, run.Output);
        Assert.Equal("0", lost.Groups[1].Value);
        // Three seconds or more of ten events a second, each to the three others of its room.
        Assert.True(long.Parse(lost.Groups[2].Value, CultureInfo.InvariantCulture) >= 40 * 3 * 10 * 2, run.Output);
        Assert.Equal(0, run.ExitCode);
    }
}

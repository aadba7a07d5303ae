/*
 * Runs 200 quick-start players against one server child process and checks that they finish in
 * pairs with opposite results and matching scores. Players are added two by two, and the check
 * after the run depends on that order to find each pair again. Time and memory figures are only
 * printed; the test fails on results or on the 60-second limit.
 */
using System.Diagnostics;
using Tests.Game.Online;
using Xunit.Abstractions;

namespace Tests.Rooms;

/// <summary>Many quick starts at once against the real server program: every room ends with one winner and one loser.</summary>
public sealed class RoomLoadTests(ITestOutputHelper output)
{
    [Fact]
    public async Task Two_hundred_clients_in_a_hundred_rooms_all_finish_with_one_win_and_one_lose_per_room()
    {
        const int rooms = 100;
        using RoomServerProcess server = await RoomServerProcess.StartAsync(settings: new Dictionary<string, string>
        {
            ["RoomServer__MaxConnectionsPerAddress"] = "1000",
        });
        double idleMiB = server.Process.WorkingSetMiB;
        var players = new List<QuickStartPlayer>();
        try
        {
            var clock = Stopwatch.StartNew();
            // Both players of a pair get the same time, because i / 2 is equal for them: 130 and
            // 131 both give 65, which is 01:05. The last argument differs for each player.
            for (int i = 0; i < 2 * rooms; i++)
                players.Add(new QuickStartPlayer(server.Url, new DateTime(2026, 1, 1, i / 2 / 60, i / 2 % 60, 0), 1000 + i));
            double peakMiB = 0;
            QuickStartPlayer.RunUntil(players, () =>
            {
                // The end condition doubles as the memory sampler, so the peak is the highest
                // value seen when the condition was evaluated.
                peakMiB = Math.Max(peakMiB, server.Process.WorkingSetMiB);
                return players.All(p => p.ResultText.Text != "");
            }, "every result", 60);
            double seconds = clock.Elapsed.TotalSeconds;

            for (int r = 0; r < rooms; r++)
            {
                QuickStartPlayer[] pair = [players[2 * r], players[2 * r + 1]];
                // Sorting puts "Lose" before "Win" whichever player won, so two equal results or a
                // missing one fail here.
                Assert.Equal(["Lose", "Win"], pair.Select(p => p.ResultText.Text).Order());
                foreach (QuickStartPlayer p in pair)
                    Assert.Equal(p.ResultText.Text == "Win" ? "Score: 10" : "Score: 5", p.ScoreText.Text);
            }
            output.WriteLine($"{2 * rooms} clients in {rooms} rooms finished in {seconds:0.00} s; " +
                $"server working set {idleMiB:0} MiB idle, {peakMiB:0} MiB at most during the run, peak {server.Process.PeakWorkingSetMiB:0} MiB");
            Assert.True(seconds < 60);
        }
        finally
        {
            foreach (QuickStartPlayer p in players) p.Dispose();
        }
    }
}

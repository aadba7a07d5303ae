/*
 * Runs the room server as a process of its own and has one raw hub connection overload it while
 * two ordinary players share its room. The flooder says hello and joins by hand, then four loops
 * send events until the connection closes or 15 seconds pass. The loops share the refusal count,
 * the first warning text and the closed signal. Afterwards the test checks the timing, the
 * refusals, the log's growth and that the two players can still finish a match.
 */
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using RoomProtocol;

namespace Tests.Rooms;

/// <summary>A client that floods the real server program: refused, then cut off, and the server's log stays small.</summary>
public sealed class RoomFloodTests
{
    [Fact]
    public async Task A_flooder_is_cut_off_after_its_warnings_and_the_log_grows_by_less_than_100_KB()
    {
        using RoomServerProcess server = await RoomServerProcess.StartAsync(settings: new Dictionary<string, string>
        {
            ["RoomServer__RateLimitDropSeconds"] = "3",
        });
        await using TestPlayer master = await TestPlayer.JoinAsync(server.Url, "m", "flood");
        await using TestPlayer other = await TestPlayer.JoinAsync(server.Url, "o", "flood");
        await using HubConnection flooder = new HubConnectionBuilder().WithUrl(server.Url + RoomWire.HubPath).Build();
        // Ends the flood loops and is awaited again after them, so a flood that stopped without a
        // disconnect still fails the test.
        var closed = new TaskCompletionSource();
        flooder.Closed += _ =>
        {
            closed.TrySetResult();
            return Task.CompletedTask;
        };
        await flooder.StartAsync();
        await flooder.InvokeAsync(RoomHubMethods.Hello, new HelloRequest(TestRoomServer.AppId, TestRoomServer.AppKey, "f", "0.0.1"));
        await flooder.InvokeAsync(RoomHubMethods.JoinOrCreate, "flood", (int?)null);
        // Measured after the joins, so start-up and joining output is not counted as growth.
        int logBefore = server.Process.Output.Length;

        int refused = 0;
        string? warning = null;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        async Task Flood()
        {
            while (!closed.Task.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(15))
            {
                try
                {
                    await flooder.InvokeAsync(RoomHubMethods.RaiseEvent, 9, new Dictionary<string, int>(), 0);
                }
                catch (HubException e)
                {
                    Interlocked.Increment(ref refused);
                    warning ??= e.Message;
                }
                catch (Exception e) when (e is OperationCanceledException || closed.Task.IsCompleted || flooder.State != HubConnectionState.Connected)
                {
                    return; // the server cut the connection while calls were on their way
                }
            }
        }
        // Each loop awaits its reply before sending again, so at most four calls are in flight;
        // hence the interlocked count.
        await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(Flood)));

        double floodSeconds = clock.Elapsed.TotalSeconds;
        await closed.Task.WaitAsync(TimeSpan.FromSeconds(5));
        // The drop time is set to 3 seconds: 2.5 leaves slack below it, and 10 stays under the
        // loops' own 15-second stop.
        Assert.InRange(floodSeconds, 2.5, 10);
        Assert.True(refused > 1000, $"only {refused} requests were refused");
        Assert.Contains("rate limit: at most 20 messages per second", warning);
        Assert.Contains("is dropped", warning);
        // The flooder joined third, so its actor id is 3.
        await Wait.Until(() => master.News.Contains("left 3"), "the flooder's leave");
        int growth = server.Process.Output.Length - logBefore;
        // With at least 1,001 refusals, this limit leaves under 100 characters of log for each.
        Assert.True(growth < 100_000, $"the log grew by {growth} bytes:\n{server.Process.Output[^Math.Min(3000, server.Process.Output.Length)..]}");
        Assert.Contains("over its rate", server.Process.Output);
        await RoomDefenceTests.FinishMatch(master, other);
    }
}

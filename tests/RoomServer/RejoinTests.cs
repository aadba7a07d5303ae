/*
 * Drives clients through a TcpRelay, so that a test can cut a client's connection, or point its
 * next attempt elsewhere, without touching the client. Players join one after another, which fixes
 * their actor ids: the first is actor 1 and the master, the second actor 2. A test then breaks the
 * link, waits for a log line or a piece of news that proves the step happened, and compares what
 * each side saw. Whether the relay's target changes before the cut decides if the client finds its
 * server, another one or nothing when it tries again.
 */
using Services.Rooms;

namespace Tests.Rooms;

/// <summary>A client whose connection drops reconnects and comes back into its room as the same player; the others see nothing.</summary>
public sealed class RejoinTests
{
    [Fact]
    public async Task A_dropped_client_rejoins_as_the_same_actor_with_its_properties_and_the_others_see_no_leave()
    {
        await using TestRoomServer server = await TestRoomServer.StartAsync();
        await using var network = new TcpRelay(server.Url);
        await using TestPlayer master = await TestPlayer.JoinAsync(server.Url, "m", "back");
        // Only this client goes through the relay, so the cut leaves the master's connection
        // alone. It joins second, hence the actor 2 expected after the rejoin.
        await using TestPlayer dropped = await TestPlayer.JoinAsync(network.Url, "d", "back");
        RoomPlayer self = await dropped.Read(c => c.LocalPlayer!);
        await dropped.Client.SetCustomPropertiesAsync(self, new RoomProperties { { "name", "d" } });
        // The property must have reached the room before the cut, or finding it afterwards would
        // prove nothing.
        await Wait.Until(() => master.News.Contains("props 2 {name=d}"), "the property");

        network.Cut();
        await Wait.Until(() => dropped.Log.Any(l => l.Contains("back in room back as actor 2", StringComparison.Ordinal)), "the rejoin");

        Assert.Contains(dropped.Log, l => l.StartsWith("Warning: connection lost", StringComparison.Ordinal));
        Assert.Equal(2, network.Accepted);
        Assert.Equal(2, await dropped.Read(c => c.LocalPlayer!.ActorId));
        Assert.Equal("d", await dropped.Read(c => c.LocalPlayer!.CustomProperties.TryGetText("name", out string n) ? n : ""));
        // The && binds tighter than the ||: a "left" always fails the check, a "joined" only when
        // it is not the first join of "d".
        Assert.DoesNotContain(master.News, n => n.StartsWith("left", StringComparison.Ordinal) || n.StartsWith("joined", StringComparison.Ordinal) && n != "joined d");
        await RoomDefenceTests.FinishMatch(master, dropped);
    }

    [RedisFact]
    public async Task A_client_whose_server_went_away_behind_a_balancer_rejoins_on_the_other_server_as_the_same_actor()
    {
        using RedisServer redis = await RedisServer.StartAsync();
        // The double underscore is how an environment variable names a nested setting in .NET
        // configuration. A beat of 0.3 s lets the surviving server miss its dead peer well within
        // the 10 s waited for below.
        var beat = new Dictionary<string, string> { ["RoomServer__ServerHeartbeatSeconds"] = "0.3" };
        using RoomServerProcess first = await RoomServerProcess.StartAsync(redis.ConnectionString, beat);
        // Has no using, since the test ends this server by hand: its death is the event under
        // test.
        RoomServerProcess doomed = await RoomServerProcess.StartAsync(redis.ConnectionString, beat);
        await using var balancer = new TcpRelay(doomed.Url);
        await using TestPlayer master = await TestPlayer.JoinAsync(first.Url, "m", "moved");
        await using TestPlayer moved = await TestPlayer.JoinAsync(balancer.Url, "d", "moved");
        await Wait.Until(() => master.News.Contains("joined d"), "both in the room");

        // The balancer must point at the living server before the other one dies, so that the
        // first attempt to reconnect already has somewhere to go.
        balancer.Target = first.Url;
        doomed.Dispose();
        await Wait.Until(() => moved.Log.Any(l => l.Contains("back in room moved as actor 2", StringComparison.Ordinal)), "the rejoin on the other server");

        // Long enough for the killed server to be found gone: its player, now on the other server, stays.
        await first.Process.WaitForOutput("has not beaten for", 10);
        // A leave that wrongly followed the log line would need a moment to reach the master;
        // checking at once could miss it.
        await Task.Delay(500);
        Assert.DoesNotContain(master.News, n => n.StartsWith("left", StringComparison.Ordinal));
        await RoomDefenceTests.FinishMatch(master, moved);
    }

    [Fact]
    public async Task What_changed_while_a_client_was_away_reaches_its_handlers_when_it_is_back()
    {
        await using TestRoomServer server = await TestRoomServer.StartAsync();
        await using var network = new TcpRelay(server.Url);
        await using TestPlayer master = await TestPlayer.JoinAsync(network.Url, "m", "away");
        await using TestPlayer other = await TestPlayer.JoinAsync(server.Url, "o", "away");
        // The master knows the other player before it goes: else the news of its join, lost in the cut, comes back as a join holding the property.
        await Wait.Until(() => master.News.Contains("joined o"), "the other player's join");

        // Set before the cut: with no room server at this address the client stays away until the
        // target is restored, however quickly it retries.
        network.Target = "http://127.0.0.1:1";
        network.Cut();
        await Wait.Until(() => master.Log.Any(l => l.Contains("reconnecting", StringComparison.Ordinal)), "the drop");
        // While the master is away: a newcomer joins and the other player sets a property.
        await using TestPlayer late = await TestPlayer.JoinAsync(server.Url, "l", "away");
        RoomPlayer self = await other.Read(c => c.LocalPlayer!);
        await other.Client.SetCustomPropertiesAsync(self, new RoomProperties { { "ready", 1 } });
        network.Target = server.Url;

        // The wait is longer than usual because the client may be pausing between attempts; the
        // last argument adds both records to the failure message.
        await Wait.Until(() => master.News.Contains("joined l") && master.News.Contains("props 2 {ready=1}"), "the news of the time away", 15,
            () => $"master's log:\n{string.Join('\n', master.Log)}\nmaster's news:\n{string.Join('\n', master.News)}");
        // Being away cost the master neither its role nor its actor id, and its player list holds
        // the newcomer as actor 3.
        Assert.True(await master.Read(c => c.LocalPlayer!.IsMaster));
        Assert.Equal(new[] { 1, 2, 3 }, await master.Read(c => c.CurrentRoom!.Players.Select(p => p.ActorId).ToArray()));
    }

    [Fact]
    public async Task A_client_back_after_the_grace_period_is_told_it_lost_its_place()
    {
        await using TestRoomServer server = await TestRoomServer.StartAsync(o => o.RejoinGraceSeconds = 0.5);
        await using var network = new TcpRelay(server.Url);
        await using TestPlayer master = await TestPlayer.JoinAsync(server.Url, "m", "late");
        await using TestPlayer dropped = await TestPlayer.JoinAsync(network.Url, "d", "late");

        network.Target = "http://127.0.0.1:1";
        network.Cut();
        // The target is restored only after the leave is seen. Any earlier, the client could
        // return within the half second of grace and keep its place.
        await Wait.Until(() => master.News.Contains("left 2"), "the leave after the grace period");
        network.Target = server.Url;

        await Wait.Until(() => dropped.Log.Any(l => l.StartsWith("Error: could not rejoin", StringComparison.Ordinal)), "the refused rejoin", 15);
        Assert.Contains(dropped.Log, l => l.Contains("its time to come back is over", StringComparison.Ordinal));
        Assert.Null(await dropped.Read(c => c.CurrentRoom));
    }
}

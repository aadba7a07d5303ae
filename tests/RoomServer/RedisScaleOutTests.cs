using RoomServer.Rooms;
using StackExchange.Redis;
using Tests.Game.Online;

namespace Tests.Rooms;

/// <summary>Two room-server processes sharing one local Redis serve one set of rooms.</summary>
public sealed class RedisScaleOutTests
{
    [RedisFact]
    public async Task Players_on_two_servers_meet_in_one_room_and_finish_the_match()
    {
        using RedisServer redis = await RedisServer.StartAsync();
        using RoomServerProcess first = await RoomServerProcess.StartAsync(redis.ConnectionString);
        using RoomServerProcess second = await RoomServerProcess.StartAsync(redis.ConnectionString);
        Assert.Contains("store: redis", first.Process.Output);
        var at = new DateTime(2026, 5, 6, 9, 5, 0);
        using var master = new QuickStartPlayer(first.Url, at, 11);
        using var other = new QuickStartPlayer(second.Url, at, 22);

        QuickStartPlayer.RunUntil([master], () => master.HasLine("joined room"), "the first player in its room");
        QuickStartPlayer.RunUntil([master, other], () => master.ResultText.Text != "" && other.ResultText.Text != "", "both results");

        Assert.Equal(("Score: 10", "Win"), (master.ScoreText.Text, master.ResultText.Text));
        Assert.Equal(("Score: 5", "Lose"), (other.ScoreText.Text, other.ResultText.Text));
        Assert.Contains("[DEBUG] in room 9_5 as actor 2 (2 players)", other.Log);
    }

    [RedisFact]
    public async Task Players_of_a_killed_server_leave_their_rooms_when_someone_next_joins()
    {
        using RedisServer redis = await RedisServer.StartAsync();
        var beat = new Dictionary<string, string> { ["RoomServer__ServerHeartbeatSeconds"] = "0.3" };
        using RoomServerProcess survivor = await RoomServerProcess.StartAsync(redis.ConnectionString, beat);
        RoomServerProcess doomed = await RoomServerProcess.StartAsync(redis.ConnectionString, beat);
        await using TestPlayer ghost = await TestPlayer.JoinAsync(doomed.Url, "ghost", "haunted");
        doomed.Dispose();
        await Task.Delay(TimeSpan.FromSeconds(1.5));

        await using TestPlayer master = await TestPlayer.JoinAsync(survivor.Url, "m", "haunted");
        Assert.Equal(new[] { "m" }, await master.Read(c => c.CurrentRoom!.Players.Select(p => p.UserId).ToArray()));
        // The ghost was the room's only player: the room went with it, and a new one starts from actor 1.
        Assert.Equal((1, true), await master.Read(c => (c.LocalPlayer!.ActorId, c.LocalPlayer.IsMaster)));
        await using TestPlayer other = await TestPlayer.JoinAsync(survivor.Url, "o", "haunted");
        await RoomDefenceTests.FinishMatch(master, other);
    }

    [RedisFact]
    public async Task Concurrent_joins_through_the_redis_store_lose_no_player()
    {
        using RedisServer redis = await RedisServer.StartAsync();
        await using var multiplexer = await ConnectionMultiplexer.ConnectAsync(redis.ConnectionString);
        var stores = new[] { new RedisRoomStore(multiplexer), new RedisRoomStore(multiplexer) };

        JoinOutcome[] joins = await Task.WhenAll(Enumerable.Range(0, 40).Select(i =>
            stores[i % 2].UpdateAsync("app/0.0.1/busy", room => RoomRules.Join(room, "busy", $"u{i}", $"c{i}", 16))));

        Assert.Equal(16, joins.Count(j => j.Refusal is null));
        Assert.Equal(24, joins.Count(j => j.Refusal is not null));
        RoomState room = (await stores[0].GetAsync("app/0.0.1/busy"))!;
        Assert.Equal(Enumerable.Range(1, 16), room.Players.Select(p => p.ActorId).Order());
        Assert.Equal(1, room.MasterActorId);

        foreach (PlayerState p in room.Players.ToArray())
            await stores[1].UpdateAsync("app/0.0.1/busy", r => RoomRules.Leave(r, p.ActorId));
        Assert.Null(await stores[0].GetAsync("app/0.0.1/busy"));
    }
}

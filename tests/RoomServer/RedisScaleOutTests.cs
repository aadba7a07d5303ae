using Platform.Rooms;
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
    public async Task Members_split_across_two_servers_see_one_order_of_a_rooms_news()
    {
        using RedisServer redis = await RedisServer.StartAsync();
        var fast = new Dictionary<string, string> { ["RoomServer__MessagesPerSecond"] = "1000" };
        using RoomServerProcess first = await RoomServerProcess.StartAsync(redis.ConnectionString, fast);
        using RoomServerProcess second = await RoomServerProcess.StartAsync(redis.ConnectionString, fast);
        await using TestPlayer a = await TestPlayer.JoinAsync(first.Url, "a", "order");
        await using TestPlayer b = await TestPlayer.JoinAsync(first.Url, "b", "order");
        await using TestPlayer c = await TestPlayer.JoinAsync(second.Url, "c", "order");
        await using TestPlayer d = await TestPlayer.JoinAsync(second.Url, "d", "order");
        TestPlayer[] all = [a, b, c, d];
        await Wait.Until(() => all.All(p => p.Read(x => x.CurrentRoom!.Players.Count).Result == 4), "all four in the room");
        const int each = 50;
        var toAll = new SendEventOptions { Receivers = ReceiverGroup.All };

        // Two senders on different servers, and one player's property set from both servers (by the
        // master and by itself), all at once.
        async Task Send(TestPlayer p)
        {
            for (int i = 0; i < each; i++) await p.Client.SendEventAsync(1, new RoomProperties { { "i", i } }, toAll);
        }
        async Task Set(TestPlayer setter, int offset)
        {
            RoomPlayer target = await setter.Read(x => x.CurrentRoom!.Find(4)!);
            for (int i = 0; i < each; i++) await setter.Client.SetCustomPropertiesAsync(target, new RoomProperties { { "n", offset + i } });
        }
        int[] before = [.. all.Select(p => p.Timeline.Length)];
        await Task.WhenAll(Send(b), Send(c), Set(a, 0), Set(d, 1000));
        await Wait.Until(() => all.Select((p, i) => p.Timeline.Length - before[i]).All(n => n >= 4 * each), "every member's news");

        string[][] seen = [.. all.Select((p, i) => p.Timeline[before[i]..])];
        foreach (string[] other in seen[1..]) Assert.Equal(seen[0], other);
        Assert.Equal(4 * each, seen[0].Length);
        // What the members were told last is what the room holds: a newcomer gets the same value.
        int told = await a.Read(x => x.CurrentRoom!.Find(4)!.CustomProperties.GetInt("n"));
        await using TestPlayer late = await TestPlayer.JoinAsync(first.Url, "late", "order");
        Assert.Equal(told, await late.Read(x => x.CurrentRoom!.Find(4)!.CustomProperties.GetInt("n")));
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
    public async Task Concurrent_joins_through_two_servers_fill_the_room_with_unique_ids_and_refuse_the_rest()
    {
        using RedisServer redis = await RedisServer.StartAsync();
        using RoomServerProcess first = await RoomServerProcess.StartAsync(redis.ConnectionString);
        using RoomServerProcess second = await RoomServerProcess.StartAsync(redis.ConnectionString);
        TestPlayer[] players = [.. Enumerable.Range(0, 40).Select(i => new TestPlayer(i % 2 == 0 ? first.Url : second.Url, $"u{i}"))];
        try
        {
            await Task.WhenAll(players.Select(p => p.Client.ConnectAsync()));
            Task<global::Platform.Rooms.Room>[] joins = [.. players.Select(p => p.Client.JoinOrCreateRoomAsync("busy"))];
            await Task.WhenAll(joins.Select(j => j.ContinueWith(_ => { }, TaskScheduler.Default)));

            Assert.Equal(16, joins.Count(j => j.IsCompletedSuccessfully));
            Assert.All(joins.Where(j => j.IsFaulted), j => Assert.Contains("is full (16 players)", j.Exception!.InnerException!.Message));
            TestPlayer[] inRoom = [.. players.Where((_, i) => joins[i].IsCompletedSuccessfully)];
            int[] ids = await Task.WhenAll(inRoom.Select(p => p.Read(c => c.LocalPlayer!.ActorId)));
            Assert.Equal(Enumerable.Range(1, 16), ids.Order());
            await Wait.Until(() => inRoom.All(p => p.Read(c => c.CurrentRoom!.Players.Count).Result == 16), "every member seeing all 16");
            Assert.All(await Task.WhenAll(inRoom.Select(p => p.Read(c => c.CurrentRoom!.MasterActorId))), m => Assert.Equal(1, m));
        }
        finally
        {
            foreach (TestPlayer p in players) await p.DisposeAsync();
        }
    }
}

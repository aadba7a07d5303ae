/*
 * Drives real room server processes that share a throw-away Redis, to check what players see when
 * a room spans servers: meeting, order of news, the loss of a server or of Redis, and a rush of
 * joins. Each test starts Redis first, hands its connection string to the servers and connects
 * clients to the servers' own URLs. TestPlayer records what its client is told, and Wait.Until
 * polls those records because news arrives asynchronously. Using declarations unwind in reverse,
 * so the servers stop before their Redis.
 */
using Services.Rooms;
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
        // Makes sure that the server took the Redis store; otherwise the two would have nothing in
        // common to meet through.
        Assert.Contains("store: redis", first.Process.Output);
        var at = new DateTime(2026, 5, 6, 9, 5, 0);
        using var master = new QuickStartPlayer(first.Url, at, 11);
        using var other = new QuickStartPlayer(second.Url, at, 22);

        // The first player has to hold the room before the second comes, which makes the second
        // one actor 2 and settles the scores below.
        QuickStartPlayer.RunUntil([master], () => master.HasLine("joined room"), "the first player in its room");
        QuickStartPlayer.RunUntil([master, other], () => master.ResultText.Text != "" && other.ResultText.Text != "", "both results");

        Assert.Equal(("Score: 10", "Win"), (master.ScoreText.Text, master.ResultText.Text));
        Assert.Equal(("Score: 5", "Lose"), (other.ScoreText.Text, other.ResultText.Text));
        // The time 9:05 gives room 9_5. Being actor 2 of 2 shows that the second server found the
        // first one's room and did not open its own.
        Assert.Contains("[DEBUG] in room 9_5 as actor 2 (2 players)", other.Log);
    }

    /// <summary>
    /// Two members on each server compare their whole timelines. The senders run at once, so the
    /// order itself cannot be foreseen; the test asks only that all four saw the same one.
    /// </summary>
    [RedisFact]
    public async Task Members_split_across_two_servers_see_one_order_of_a_rooms_news()
    {
        using RedisServer redis = await RedisServer.StartAsync();
        var (first, second) = await RoomServerProcess.StartPairAsync(redis.ConnectionString, 2, new Dictionary<string, string> { ["RoomServer__MessagesPerSecond"] = "1000" });
        using RoomServerProcess firstServer = first, secondServer = second;
        await using TestPlayer a = await TestPlayer.JoinAsync(first.Url, "a", "order");
        await using TestPlayer b = await TestPlayer.JoinAsync(first.Url, "b", "order");
        await using TestPlayer c = await TestPlayer.JoinAsync(second.Url, "c", "order");
        await using TestPlayer d = await TestPlayer.JoinAsync(second.Url, "d", "order");
        TestPlayer[] all = [a, b, c, d];
        // Everyone must see four players before the baseline is taken, or news of a join could
        // slip into the compared part. Wait.Until takes a plain condition, hence the blocking
        // Result.
        await Wait.Until(() => all.All(p => p.Read(x => x.CurrentRoom!.Players.Count).Result == 4), "all four in the room");
        const int each = 50;
        var toAll = new SendEventOptions { Receivers = ReceiverGroup.All };

        // Two senders on different servers, and one player's property set from both servers (by the
        // master and by itself), all at once.
        async Task Send(TestPlayer p)
        {
            for (int i = 0; i < each; i++) await p.Client.SendEventAsync(1, new RoomProperties { { "i", i } }, toAll);
        }
        // The offset tells the setters apart: a writes 0 to 49 and d writes 1000 to 1049, both to
        // the same key of the same player.
        async Task Set(TestPlayer setter, int offset)
        {
            // Joins were awaited one by one, so actor 4 is d. Each setter looks the player up in
            // its own client's room.
            RoomPlayer target = await setter.Read(x => x.CurrentRoom!.Find(4)!);
            for (int i = 0; i < each; i++) await setter.Client.SetCustomPropertiesAsync(target, new RoomProperties { { "n", offset + i } });
        }
        // Members joined at different times and have heard different news so far, so each one's
        // comparison starts at its own mark.
        int[] before = [.. all.Select(p => p.Timeline.Length)];
        await Task.WhenAll(Send(b), Send(c), Set(a, 0), Set(d, 1000));
        // 4 * 50 = 200 entries: 50 events from b, 50 from c, and 50 property changes each from a
        // and d. ReceiverGroup.All sends the events back to their senders too, so all four
        // timelines grow alike.
        await Wait.Until(() => all.Select((p, i) => p.Timeline.Length - before[i]).All(n => n >= 4 * each), "every member's news");

        string[][] seen = [.. all.Select((p, i) => p.Timeline[before[i]..])];
        foreach (string[] other in seen[1..]) Assert.Equal(seen[0], other);
        // The wait above accepts 200 or more; the exact count catches news that was delivered
        // twice.
        Assert.Equal(4 * each, seen[0].Length);
        // What the members were told last is what the room holds: a newcomer gets the same value.
        int told = await a.Read(x => x.CurrentRoom!.Find(4)!.CustomProperties.GetInt("n"));
        await using TestPlayer late = await TestPlayer.JoinAsync(first.Url, "late", "order");
        Assert.Equal(told, await late.Read(x => x.CurrentRoom!.Find(4)!.CustomProperties.GetInt("n")));
    }

    // The server answers an event before Redis has it; the sender's next change must still reach the others after it.
    [RedisFact]
    public async Task A_players_change_reaches_the_others_after_the_events_it_sent_before_it()
    {
        using RedisServer redis = await RedisServer.StartAsync();
        var (first, second) = await RoomServerProcess.StartPairAsync(redis.ConnectionString, 2, new Dictionary<string, string> { ["RoomServer__MessagesPerSecond"] = "1000" });
        using RoomServerProcess firstServer = first, secondServer = second;
        await using TestPlayer sender = await TestPlayer.JoinAsync(first.Url, "s", "causal");
        await using TestPlayer other = await TestPlayer.JoinAsync(second.Url, "o", "causal");
        await Wait.Until(() => sender.Read(x => x.CurrentRoom!.Players.Count).Result == 2, "both in the room");
        // Players of another room on the same server keep its publishing busy, so that events wait to go out.
        TestPlayer[] noisy = await Task.WhenAll(Enumerable.Range(0, 4).Select(i => TestPlayer.JoinAsync(first.Url, $"n{i}", "noise")));
        RoomPlayer self = await sender.Read(x => x.LocalPlayer!);
        // Five rounds of 40 events, each closed by one property change, make 200 events and 5
        // changes.
        const int rounds = 5, each = 40;
        using var quiet = new CancellationTokenSource();
        // Each of the four noisy players keeps up to 20 sends in flight. The task is not awaited
        // here, so the noise runs beside the rounds until the token is cancelled.
        Task noise = Task.WhenAll(noisy.Select(async n =>
        {
            while (!quiet.IsCancellationRequested)
                await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => n.Client.SendEventAsync(2, [], new SendEventOptions())));
        }));

        for (int round = 0; round < rounds; round++)
        {
            // The 40 sends start together, and the change goes out only when all are answered.
            // Without that wait there would be no set order between them to check.
            await Task.WhenAll(Enumerable.Range(0, each).Select(i => sender.Client.SendEventAsync(1, new RoomProperties { { "i", i } }, new SendEventOptions())));
            await sender.Client.SetCustomPropertiesAsync(self, new RoomProperties { { "round", round } });
        }
        // The loops look at the token only between batches, so the noise is awaited before its
        // players are disposed; a loop could otherwise still send through a disposed client.
        await quiet.CancelAsync();
        await noise;
        foreach (TestPlayer n in noisy) await n.DisposeAsync();
        // When the order holds, the fifth change is the last entry of all, so no event has to be
        // waited for separately.
        await Wait.Until(() => other.Timeline.Count(l => l.StartsWith("props", StringComparison.Ordinal)) == rounds, "every change");

        string[] seen = other.Timeline;
        // Counts for each change the events that stand before it, which must give 40, 80, 120,
        // 160, 200. If one event of the first round came after its change, the first count would
        // be 39.
        int[] eventsBeforeEachChange = [.. seen.Select((line, i) => (line, i)).Where(x => x.line.StartsWith("props", StringComparison.Ordinal))
            .Select(x => seen[..x.i].Count(l => l.StartsWith("event", StringComparison.Ordinal)))];
        Assert.Equal([.. Enumerable.Range(1, rounds).Select(r => r * each)], eventsBeforeEachChange);
    }

    [RedisFact]
    public async Task Players_of_a_killed_server_are_taken_out_within_10_s_and_the_master_moves_on()
    {
        using RedisServer redis = await RedisServer.StartAsync();
        using RoomServerProcess survivor = await RoomServerProcess.StartAsync(redis.ConnectionString);
        // Not a using declaration, because the test kills this server midway.
        RoomServerProcess doomed = await RoomServerProcess.StartAsync(redis.ConnectionString);
        await using TestPlayer ghost = await TestPlayer.JoinAsync(doomed.Url, "ghost", "haunted");
        await using TestPlayer other = await TestPlayer.JoinAsync(survivor.Url, "other", "haunted");
        // The ghost joined first and is actor 1 and master, which is why "left 1" and a new master
        // are expected below.
        await Wait.Until(() => ghost.News.Contains("joined other"), "both in the room");

        doomed.Dispose();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The wait allows 12 s, more than the limit of 10 s, so that a removal just over the limit
        // fails in the next check with its measured time.
        await Wait.Until(() => other.News.Contains("left 1"), "the killed server's player taken out", 12);
        Assert.True(clock.Elapsed.TotalSeconds < 10, $"took {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.True(await other.Read(c => c.LocalPlayer!.IsMaster));
        // Shows that the survivor noticed the missing beats itself.
        Assert.Contains("has not beaten for", survivor.Process.Output);

        await using TestPlayer late = await TestPlayer.JoinAsync(survivor.Url, "late", "haunted");
        // The newcomer gets 3 although only one player is left: the id of a removed player is not
        // given out again.
        Assert.Equal(3, await late.Read(c => c.LocalPlayer!.ActorId));
        await RoomDefenceTests.FinishMatch(other, late);
    }

    /// <summary>
    /// Redis comes back empty, so ids, master and properties can survive only through what the
    /// servers still hold.
    /// </summary>
    [RedisFact]
    public async Task A_redis_restart_without_its_data_leaves_unique_ids_and_one_master()
    {
        using RedisServer redis = await RedisServer.StartAsync();
        // Beats far enough apart that a busy machine's pause while Redis comes back does not pass for a dead server.
        var (first, second) = await RoomServerProcess.StartPairAsync(redis.ConnectionString, 1);
        using RoomServerProcess firstServer = first, secondServer = second;
        await using TestPlayer master = await TestPlayer.JoinAsync(first.Url, "m", "kept");
        await using TestPlayer other = await TestPlayer.JoinAsync(second.Url, "o", "kept");
        await Wait.Until(() => master.News.Contains("joined o"), "both in the room");
        RoomPlayer target = await master.Read(c => c.CurrentRoom!.Find(2)!);
        // This value is the probe for the restored room; the newcomer reads it at the end.
        await master.Client.SetCustomPropertiesAsync(target, new RoomProperties { { "point", 5 } });

        redis.Kill();
        await redis.StartAgainAsync();
        // Both servers must have noticed the loss before the newcomer joins, so that the test
        // looks at the restored room and not at the moment in between.
        foreach (RoomServerProcess server in new[] { first, second })
            await server.Process.WaitForOutput("The room store lost its state", 10);

        // A newcomer on either server gets the next id, not 1, and the master stays the master.
        TestPlayer late = new(second.Url, "late");
        // The player is connected by hand because the Room returned by the join is examined below.
        await using (late)
        {
            await late.Client.ConnectAsync();
            Room room = await late.Client.JoinOrCreateRoomAsync("kept");
            Assert.Equal(3, room.Find(3)?.ActorId);
            Assert.Equal([1, 2, 3], room.Players.Select(p => p.ActorId));
            Assert.Equal(1, room.MasterActorId);
            Assert.Equal(5, room.Find(2)!.CustomProperties.GetInt("point"));
            foreach (TestPlayer p in new[] { master, other })
                await Wait.Until(() => p.News.Contains("joined late"), "news of the newcomer");
            Assert.Equal(new[] { 1, 1, 1 }, await Task.WhenAll(new[] { master, other, late }.Select(p => p.Read(c => c.CurrentRoom!.MasterActorId))));
            // A recovery that dropped the members and added them again would show up as "left"
            // news.
            Assert.DoesNotContain(master.News.Concat(other.News), n => n.StartsWith("left", StringComparison.Ordinal));
            await RoomDefenceTests.FinishMatch(master, late);
        }
    }

    [RedisFact]
    public async Task While_redis_is_away_rooms_on_one_server_go_on_others_are_refused_at_once_and_all_recover_after()
    {
        using RedisServer redis = await RedisServer.StartAsync();
        var (first, second) = await RoomServerProcess.StartPairAsync(redis.ConnectionString, 0.5);
        using RoomServerProcess firstServer = first, secondServer = second;
        // Both players of "home" are on the first server, while "split" has one on each; only
        // "split" needs Redis to reach all its members.
        await using TestPlayer homeA = await TestPlayer.JoinAsync(first.Url, "ha", "home");
        await using TestPlayer homeB = await TestPlayer.JoinAsync(first.Url, "hb", "home");
        await using TestPlayer splitA = await TestPlayer.JoinAsync(first.Url, "sa", "split");
        await using TestPlayer splitB = await TestPlayer.JoinAsync(second.Url, "sb", "split");
        await Wait.Until(() => homeA.News.Contains("joined hb") && splitA.News.Contains("joined sb"), "both rooms full");
        var toAll = new SendEventOptions { Receivers = ReceiverGroup.All };

        redis.Kill();
        // The server has to know that the store is gone before refusals are timed, or the first
        // one could include the time of finding out.
        await first.Process.WaitForOutput("The room store is unreachable", 10);
        // The event ids tell the phases apart: 1 goes through in "home", 2 is refused in "split",
        // and 3 is sent once Redis is back.
        for (int i = 0; i < 5; i++)
        {
            await homeA.Client.SendEventAsync(1, new RoomProperties { { "i", i } }, toAll);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var refused = await Assert.ThrowsAsync<RoomException>(() => splitA.Client.SendEventAsync(2, new RoomProperties { { "i", i } }, toAll));
            Assert.True(clock.Elapsed.TotalSeconds < 1, $"refused after {clock.Elapsed.TotalSeconds:0.0} s");
            Assert.Contains("the room store is unreachable", refused.Message);
        }
        await Wait.Until(() => homeB.Events.Count(e => e.Id == 1) == 5, "the same-server room's events");
        RoomPlayer self = await homeB.Read(c => c.LocalPlayer!);
        // Set while the store is away and read at the end through the second server, so the value
        // has to reach Redis after its return.
        await homeB.Client.SetCustomPropertiesAsync(self, new RoomProperties { { "point", 7 } });
        await Wait.Until(() => homeA.News.Any(n => n.StartsWith("props 2", StringComparison.Ordinal)), "a property change without the store");

        await redis.StartAgainAsync();
        var back = System.Diagnostics.Stopwatch.StartNew();
        // The server needs a moment to find the store again, so refusals are retried every 200 ms.
        // After 10 s the filter no longer matches, and the refusal itself fails the test.
        while (true)
        {
            try
            {
                await splitA.Client.SendEventAsync(3, new RoomProperties(), toAll);
                break;
            }
            catch (RoomException) when (back.Elapsed < TimeSpan.FromSeconds(10))
            {
                await Task.Delay(200);
            }
        }
        await Wait.Until(() => splitB.Events.Any(e => e.Id == 3), "cross-server news once the store is back");
        // Gives a stray event time to arrive before its absence is checked: the five refused sends
        // must not be delivered afterwards.
        await Task.Delay(500);
        Assert.DoesNotContain(splitB.Events, e => e.Id == 2);
        await using TestPlayer late = await TestPlayer.JoinAsync(second.Url, "late", "home");
        // The room lived on the first server alone during the outage; id 3 on the second shows
        // that its members are known there again.
        Assert.Equal(3, await late.Read(c => c.LocalPlayer!.ActorId));
        Assert.Equal(7, await late.Read(c => c.CurrentRoom!.Find(2)!.CustomProperties.GetInt("point")));
        await RoomDefenceTests.FinishMatch(homeA, late);
    }

    [RedisFact]
    public async Task Concurrent_joins_through_two_servers_fill_the_room_with_unique_ids_and_refuse_the_rest()
    {
        using RedisServer redis = await RedisServer.StartAsync();
        using RoomServerProcess first = await RoomServerProcess.StartAsync(redis.ConnectionString);
        using RoomServerProcess second = await RoomServerProcess.StartAsync(redis.ConnectionString);
        // Even numbers go to the first server and odd ones to the second: 20 players each, for a
        // room that takes 16.
        TestPlayer[] players = [.. Enumerable.Range(0, 40).Select(i => new TestPlayer(i % 2 == 0 ? first.Url : second.Url, $"u{i}"))];
        try
        {
            // All connect beforehand, so that the joins below start close together.
            await Task.WhenAll(players.Select(p => p.Client.ConnectAsync()));
            Task<global::Services.Rooms.Room>[] joins = [.. players.Select(p => p.Client.JoinOrCreateRoomAsync("busy"))];
            // The continuations swallow the refusals; awaiting the joins directly would throw
            // before the outcomes could be counted.
            await Task.WhenAll(joins.Select(j => j.ContinueWith(_ => { }, TaskScheduler.Default)));

            // 16 of the 40 get in, and the other 24 must fail with the message that the room is
            // full.
            Assert.Equal(16, joins.Count(j => j.IsCompletedSuccessfully));
            Assert.All(joins.Where(j => j.IsFaulted), j => Assert.Contains("is full (16 players)", j.Exception!.InnerException!.Message));
            TestPlayer[] inRoom = [.. players.Where((_, i) => joins[i].IsCompletedSuccessfully)];
            int[] ids = await Task.WhenAll(inRoom.Select(p => p.Read(c => c.LocalPlayer!.ActorId)));
            // Exactly 1 to 16, in any order: the two servers gave no id twice, and refused joins
            // left no gap.
            Assert.Equal(Enumerable.Range(1, 16), ids.Order());
            await Wait.Until(() => inRoom.All(p => p.Read(c => c.CurrentRoom!.Players.Count).Result == 16), "every member seeing all 16");
            Assert.All(await Task.WhenAll(inRoom.Select(p => p.Read(c => c.CurrentRoom!.MasterActorId))), m => Assert.Equal(1, m));
        }
        finally
        {
            // The array is not covered by a using declaration, and the refused players are still
            // connected too.
            foreach (TestPlayer p in players) await p.DisposeAsync();
        }
    }
}

/*
 * Checks the room rules by connecting several players to a server started for each test and
 * comparing what they see. Joins are awaited one after another, so actor ids follow the order of
 * the JoinAsync calls and the first player is the master. News and events arrive asynchronously,
 * so a test waits for them with Wait.Until before it asserts on what they changed. Client state is
 * fetched through TestPlayer.Read.
 */
using Services.Rooms;

namespace Tests.Rooms;

/// <summary>The room rules through the real server on a loopback port: actor ids, the master, properties, events and their order.</summary>
public sealed class RoomHubTests
{
    [Fact]
    public async Task Players_get_actor_ids_in_joining_order_and_the_oldest_remaining_becomes_master()
    {
        await using TestRoomServer server = await TestRoomServer.StartAsync();
        await using TestPlayer a = await TestPlayer.JoinAsync(server.Url, "alice", "hall");
        await using TestPlayer b = await TestPlayer.JoinAsync(server.Url, "bob", "hall");
        await using TestPlayer c = await TestPlayer.JoinAsync(server.Url, "carol", "hall");

        // Read from the last to join: carol was not there for the earlier joins, so her list of
        // players must have come with her own join.
        Assert.Equal(new[] { 1, 2, 3 }, await c.Read(x => x.CurrentRoom!.Players.Select(p => p.ActorId).ToArray()));
        Assert.Equal(new[] { "alice", "bob", "carol" }, await c.Read(x => x.CurrentRoom!.Players.Select(p => p.UserId).ToArray()));
        Assert.True(await a.Read(x => x.LocalPlayer!.IsMaster));
        Assert.Equal(1, await c.Read(x => x.CurrentRoom!.MasterActorId));
        await Wait.Until(() => a.News.Contains("joined carol") && b.News.Contains("joined carol"), "news of carol");
        // A joiner gets no news of its own join. This is checked once the others have theirs,
        // though the test does not wait for a late one.
        Assert.DoesNotContain("joined carol", c.News);

        // Alice is actor 1 and the master, so her leaving forces a handover to bob, actor 2, the
        // lowest id left.
        await a.Client.CloseAsync();
        await Wait.Until(() => b.News.Contains("left 1") && c.News.Contains("left 1"), "news of alice leaving");
        Assert.True(await b.Read(x => x.LocalPlayer!.IsMaster));
        Assert.Equal(2, await c.Read(x => x.CurrentRoom!.MasterActorId));

        await using TestPlayer d = await TestPlayer.JoinAsync(server.Url, "dave", "hall");
        // Three players would be in the room with id 1 free, yet dave gets 4: the id of a player
        // who left is not given out again.
        Assert.Equal(4, await d.Read(x => x.LocalPlayer!.ActorId));
        Assert.Equal(2, await d.Read(x => x.CurrentRoom!.MasterActorId));
    }

    /// <summary>
    /// The flags follow the order master, b, sender. Others leaves out only the sender, and
    /// MasterClient reaches only actor 1.
    /// </summary>
    [Theory]
    [InlineData(ReceiverGroup.All, new[] { true, true, true })]
    [InlineData(ReceiverGroup.Others, new[] { true, true, false })]
    [InlineData(ReceiverGroup.MasterClient, new[] { true, false, false })]
    public async Task Events_reach_their_receiver_group(ReceiverGroup group, bool[] expected)
    {
        await using TestRoomServer server = await TestRoomServer.StartAsync();
        await using TestPlayer master = await TestPlayer.JoinAsync(server.Url, "m", "r");
        await using TestPlayer b = await TestPlayer.JoinAsync(server.Url, "b", "r");
        await using TestPlayer sender = await TestPlayer.JoinAsync(server.Url, "s", "r");
        TestPlayer[] all = [master, b, sender];

        await sender.Client.SendEventAsync(7, new RoomProperties { { "n", 1 }, { "t", "hi" } }, new SendEventOptions { Receivers = group });
        // A marker to all, sent after: once it has arrived, the first event has too, if it was going to.
        await sender.Client.SendEventAsync(8, new RoomProperties(), new SendEventOptions { Receivers = ReceiverGroup.All });
        await Wait.Until(() => all.All(p => p.Events.Any(e => e.Id == 8)), "the marker event");

        for (int i = 0; i < all.Length; i++)
        {
            var got = all[i].Events.Where(e => e.Id == 7).ToArray();
            // An exact count, so an event delivered twice fails as surely as one that went to the
            // wrong player.
            Assert.Equal(expected[i] ? 1 : 0, got.Length);
            if (got.Length == 1)
            {
                // The sender joined third, so receivers must see actor id 3 on the event.
                Assert.Equal(3, got[0].Sender);
                Assert.Equal(1, got[0].Data.GetInt("n"));
                Assert.True(got[0].Data.TryGetText("t", out string t) && t == "hi");
            }
        }
    }

    [Fact]
    public async Task Every_receiver_sees_a_rooms_events_in_one_order_and_each_senders_in_its_sending_order()
    {
        // Two players send 60 events each without pausing, so the message limit is raised to keep
        // rate limiting out of an ordering test.
        await using TestRoomServer server = await TestRoomServer.StartAsync(o => o.MessagesPerSecond = 1000);
        await using TestPlayer a = await TestPlayer.JoinAsync(server.Url, "a", "order");
        await using TestPlayer b = await TestPlayer.JoinAsync(server.Url, "b", "order");
        await using TestPlayer watcher = await TestPlayer.JoinAsync(server.Url, "w", "order");
        const int each = 60;
        var all = new SendEventOptions { Receivers = ReceiverGroup.All };

        async Task Send(TestPlayer p)
        {
            // Each send is awaited before the next, which fixes one sender's order; the two
            // senders still interleave freely.
            for (int i = 0; i < each; i++) await p.Client.SendEventAsync(1, new RoomProperties { { "i", i } }, all);
        }
        await Task.WhenAll(Send(a), Send(b));
        TestPlayer[] players = [a, b, watcher];
        // 2 * 60 = 120 events for each player, the senders included, as the receiver group is All.
        // The match is exact, so a surplus event seen here would time out.
        await Wait.Until(() => players.All(p => p.Events.Length == 2 * each), "every event");

        // Packs sender and index into one number: event 59 from actor 2 becomes 2059, which / 1000
        // and % 1000 split back into 2 and 59. This holds while the index stays below 1000.
        int[][] orders = [.. players.Select(p => p.Events.Select(e => e.Sender * 1000 + e.Data.GetInt("i")).ToArray())];
        // The interleaving of the two senders may differ from run to run, so the players are
        // compared with one another and not with a fixed list.
        Assert.Equal(orders[0], orders[1]);
        Assert.Equal(orders[0], orders[2]);
        // One player's list is enough here, since all three were just shown to be equal.
        foreach (int sender in new[] { 1, 2 })
            Assert.Equal(Enumerable.Range(0, each), orders[2].Where(x => x / 1000 == sender).Select(x => x % 1000));
    }

    [Fact]
    public async Task Properties_merge_reach_everyone_and_only_the_master_may_set_another_players()
    {
        await using TestRoomServer server = await TestRoomServer.StartAsync();
        await using TestPlayer master = await TestPlayer.JoinAsync(server.Url, "m", "props");
        await using TestPlayer other = await TestPlayer.JoinAsync(server.Url, "o", "props");
        await Wait.Until(() => master.News.Contains("joined o"), "the master hearing of the other");

        await Wait.Until(() => master.News.Contains("joined o"), "the master to hear of the other player"); // its join may land after the other's
        // Find(2) has a result only once the master's own copy of the room holds the other player,
        // which is why the join news is awaited first.
        RoomPlayer otherSeenByMaster = await master.Read(x => x.CurrentRoom!.Find(2)!);
        await master.Client.SetCustomPropertiesAsync(otherSeenByMaster, new RoomProperties { { "point", 5 } });
        RoomPlayer self = await other.Read(x => x.LocalPlayer!);
        await other.Client.SetCustomPropertiesAsync(self, new RoomProperties { { "name", "o" } });
        // Two changes to actor 2 are expected, one made by the master and one by the player
        // itself; reading before both arrive could show only part of the merge.
        await Wait.Until(() => other.News.Count(n => n.StartsWith("props 2", StringComparison.Ordinal)) == 2, "both changes");
        // The second change adds name and keeps point, so setting properties merges them instead
        // of replacing the whole set.
        Assert.Equal("{point=5, name=o}", (await other.Read(x => x.LocalPlayer!.CustomProperties)).ToString());

        RoomPlayer masterSeenByOther = await other.Read(x => x.CurrentRoom!.Find(1)!);
        // Actor 2 is not the master and aims at actor 1, so the refusal must come back to the
        // caller as a RoomException.
        var refused = await Assert.ThrowsAsync<RoomException>(() =>
            other.Client.SetCustomPropertiesAsync(masterSeenByOther, new RoomProperties { { "point", 0 } }));
        Assert.Contains("only the room's master", refused.Message);

        // A late joiner gets the properties set before it came.
        await using TestPlayer late = await TestPlayer.JoinAsync(server.Url, "l", "props");
        // Read straight after the join with no wait for news, so the value has to be part of the
        // room state that joining delivers.
        Assert.Equal(5, await late.Read(x => x.CurrentRoom!.Find(2)!.CustomProperties.GetInt("point")));
    }
}

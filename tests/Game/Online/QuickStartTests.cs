/*
 * Runs the quick start end to end, first against a real room server and then against a fake client
 * factory that can fail at a chosen stage. Wall-clock time picks the room, so players started with
 * the same hour and minute meet and others do not. The server tests drive the players with
 * RunUntil and RunFor, then compare labels, status text and log lines. GameLines strips the log
 * down to the game's own messages, whose exact order is part of what is checked.
 */
using Game.Online;
using Services.Rooms;
using Tests.Rooms;

namespace Tests.Game.Online;

/// <summary>The quick start through real clients and the real server on a loopback port, with the clock injected.</summary>
public sealed class QuickStartTests
{
    /// <summary>
    /// The 30 seconds do not reach the room name: 9:05:30 gives 9_5. The second time is only half a
    /// minute later, but it lies in the next minute and gives 9_6.
    /// </summary>
    private static readonly DateTime At0905 = new(2026, 1, 2, 9, 5, 30);
    private static readonly DateTime At0906 = new(2026, 1, 2, 9, 6, 0);

    [Fact]
    public async Task Two_players_at_09_05_meet_in_9_5_the_master_wins_and_a_player_at_09_06_is_alone_in_9_6()
    {
        await using TestRoomServer server = await TestRoomServer.StartAsync();
        // The user ids 42, 7 and 9999999 reappear in the id labels and log lines below, while the
        // actor numbers 1 and 2 come from the order of joining.
        using var master = new QuickStartPlayer(server.Url, At0905, 42);
        using var other = new QuickStartPlayer(server.Url, At0905, 7);
        using var later = new QuickStartPlayer(server.Url, At0906, 9999999);
        QuickStartPlayer[] all = [master, other, later];

        // The first player must be in the room before the others run. Otherwise either of the two
        // could become actor 1, and the expected winner and player counts below would no longer be
        // certain.
        QuickStartPlayer.RunUntil([master], () => master.HasLine("joined room"), "the first player in its room");
        QuickStartPlayer.RunUntil(all, () => master.ResultText.Text != "" && other.ResultText.Text != "" && later.HasLine("joined room"),
            "both results");

        Assert.Equal(("Id: 42", "Score: 10", "Win"), (master.IdText.Text, master.ScoreText.Text, master.ResultText.Text));
        Assert.Equal(("Id: 7", "Score: 5", "Lose"), (other.IdText.Text, other.ScoreText.Text, other.ResultText.Text));
        // Only the player already in the room hears of a newcomer, so "new player: 7" stands in
        // the master's log and has no counterpart in the other's.
        Assert.Equal(["connected", "joined room", "new player: 7", "42 : 10", "win"], GameLines(master));
        Assert.Equal(["connected", "joined room", "7 : 5", "lose"], GameLines(other));
        Assert.Contains("[DEBUG] in room 9_5 as actor 1 (1 players)", master.Log);
        Assert.Contains("[DEBUG] in room 9_5 as actor 2 (2 players)", other.Log);
        // The port is chosen at run time, so only the text before and after it is matched.
        // Assert.Single also fails if the warning is written twice.
        Assert.Single(master.Log, l => l.StartsWith("[WARN] the room server 127.0.0.1:", StringComparison.Ordinal) && l.EndsWith("is on loopback: connecting without TLS", StringComparison.Ordinal));

        // Running on after the results gives the two finished players time to disconnect, and
        // gives the third a chance to show a wrong join or result before its labels are checked.
        QuickStartPlayer.RunFor(all, 0.3);
        Assert.Contains("[DEBUG] in room 9_6 as actor 1 (1 players)", later.Log);
        Assert.Equal(("Id: 9999999", "Score:", ""), (later.IdText.Text, later.ScoreText.Text, later.ResultText.Text));
        Assert.DoesNotContain(later.Log, l => l.StartsWith("new player", StringComparison.Ordinal));
        Assert.False(master.Controller.Client!.IsConnected);
        Assert.False(other.Controller.Client!.IsConnected);
    }

    [Fact]
    public async Task Other_events_and_other_players_property_changes_are_ignored()
    {
        await using TestRoomServer server = await TestRoomServer.StartAsync();
        // The peer enters 9_5 first and so takes actor number 1. The quick start at 9:05 then
        // finds an occupied room and is not its master.
        await using TestPlayer peer = await TestPlayer.JoinAsync(server.Url, "peer", "9_5");
        using var player = new QuickStartPlayer(server.Url, At0905, 3);
        QuickStartPlayer.RunUntil([player], () => player.HasLine("joined room"), "the quick start in the peer's room");
        await Wait.Until(() => peer.News.Contains("joined 3"), "the peer to hear of the quick start"); // its news may land after the join
        var all = new SendEventOptions { Receivers = ReceiverGroup.All };
        RoomPlayer[] players = await peer.Read(c => c.CurrentRoom!.Players.ToArray());
        RoomPlayer local = players.Single(p => p.UserId == "3");

        // Four messages follow that must be ignored, then one that counts for the score and one
        // for the result. Here the key is right but the event code 7 is not, so no log line is
        // expected.
        await peer.Client.SendEventAsync(7, new RoomProperties { { "winnerId", local.ActorId } }, all);
        // A score of 99 set on another player must leave no trace: the expected log holds no line
        // with 99.
        await peer.Client.SetCustomPropertiesAsync(players[0], new RoomProperties { { "point", 99 } });
        // Code 100 is the game-over event, but "winner" is not the key it needs. It is logged as
        // ignored and the game goes on.
        await peer.Client.SendEventAsync(100, new RoomProperties { { "winner", local.ActorId } }, all);
        await peer.Client.SetCustomPropertiesAsync(local, new RoomProperties { { "point", 5 } });
        // Actor 1 is the peer, so the local player loses. This message goes last because it ends
        // the game, and the wait below hangs on the result it brings.
        await peer.Client.SendEventAsync(100, new RoomProperties { { "winnerId", 1 } }, all);
        QuickStartPlayer.RunUntil([player], () => player.ResultText.Text != "", "the result");

        Assert.Equal(("Score: 5", "Lose"), (player.ScoreText.Text, player.ResultText.Text));
        Assert.Equal(["connected", "joined room", "game-over event without winnerId ignored", "3 : 5", "lose"], GameLines(player));
        Assert.Equal(2, player.Controller.Client!.CurrentRoom!.Players.Count);
        Assert.Contains("joined 3", peer.News);
    }

    [Fact]
    public async Task A_refused_connect_ends_the_start_with_the_error_logged_and_the_labels_kept()
    {
        await using TestRoomServer server = await TestRoomServer.StartAsync();
        // The key has the same length as a well-formed one, so it gets as far as the server, which
        // answers with the refusal.
        using var player = new QuickStartPlayer(server.Url, At0905, 5, appKey: "WrongKeyWrongKeyWrongKey");
        QuickStartPlayer.RunUntil([player], () => player.Log.Any(l => l.StartsWith("[ERROR]", StringComparison.Ordinal)), "the refusal");
        // The extra run lets late messages arrive, so that the empty game log below means the
        // start really ended at the error.
        QuickStartPlayer.RunFor([player], 0.2);

        Assert.Contains("[ERROR] could not connect: wrong app key", player.Log);
        Assert.Empty(GameLines(player));
        Assert.Equal(("Id: 5", "Score:", ""), (player.IdText.Text, player.ScoreText.Text, player.ResultText.Text));
        Assert.DoesNotContain(player.Log, l => l.Contains("WrongKeyWrongKeyWrongKey"));
        Assert.Equal(PlayQuickStart.Refusal("wrong app key"), player.Controller.statusText!.Text);
        Assert.Contains("rooms.appKey", player.Controller.statusText.Text);
    }

    [Fact]
    public void Unset_room_settings_are_named_on_screen_and_in_the_log_and_no_connection_is_tried()
    {
        // This fake would let connecting and joining succeed. An empty Created list therefore
        // shows that the start stopped before asking for a client, not that a client failed.
        var factory = new FakeRoomClientFactory(FakeRoomClient.FailAt.Nowhere);
        using var player = new QuickStartPlayer("http://127.0.0.1:1", At0905, 1, appKey: "", factory: factory, appId: "");
        QuickStartPlayer.RunFor([player], 0.1);

        Assert.Empty(factory.Created);
        Assert.Equal(PlayQuickStart.NotSetUp, player.Controller.statusText!.Text);
        Assert.Contains(player.Log, l => l.StartsWith("[ERROR] the room settings are not set up", StringComparison.Ordinal));
    }

    /// <summary>
    /// The reasons carry the "could not connect: " prefix here, while the refused connect above
    /// passes the bare "wrong app key". Both forms must lead to the same setting.
    /// </summary>
    [Theory]
    [InlineData("could not connect: unknown app id", "rooms.appId")]
    [InlineData("could not connect: wrong app key", "rooms.appKey")]
    [InlineData("could not connect: connection refused", "rooms.roomServer")]
    public void A_refusal_names_the_setting_to_look_at(string reason, string setting) =>
        Assert.Contains(setting, PlayQuickStart.Refusal(reason));

    /// <summary>
    /// A failed connect leaves no game line, a failed join leaves "connected", and a full start
    /// leaves both lines.
    /// </summary>
    [Theory]
    [InlineData(FakeRoomClient.FailAt.Connect, new string[0])]
    [InlineData(FakeRoomClient.FailAt.Join, new[] { "connected" })]
    [InlineData(FakeRoomClient.FailAt.Nowhere, new[] { "connected", "joined room" })]
    public void Handlers_are_subscribed_only_once_the_player_is_in_the_room(FakeRoomClient.FailAt failAt, string[] lines)
    {
        var factory = new FakeRoomClientFactory(failAt);
        using var player = new QuickStartPlayer("http://127.0.0.1:1", At0905, 1, factory: factory);
        QuickStartPlayer.RunFor([player], 0.1);

        FakeRoomClient client = factory.Created.Single();
        // Subscribing comes after the join: a failure at either stage leaves 0 subscriptions, and
        // success leaves 3.
        Assert.Equal(failAt == FakeRoomClient.FailAt.Nowhere ? 3 : 0, client.Subscriptions);
        // The fake records the room name when the join is asked for, so it is 9_5 even where the
        // join fails and null only where connecting did.
        Assert.Equal(failAt == FakeRoomClient.FailAt.Connect ? null : "9_5", client.JoinedRoomName);
        Assert.Equal(lines, GameLines(player));
        Assert.Equal("1", client.Settings.UserId);
        Assert.Equal((true, "0.0.1"), (client.Settings.SecureConnection, client.Settings.GameVersion));
    }

    [Fact]
    public void The_room_log_hook_writes_debug_warning_and_error_and_nothing_for_other_levels()
    {
        var factory = new FakeRoomClientFactory(FakeRoomClient.FailAt.Connect);
        using var player = new QuickStartPlayer("http://127.0.0.1:1", At0905, 1, factory: factory);
        QuickStartPlayer.RunFor([player], 0.05);
        // The start has already logged lines of its own. Their count is the index from which the
        // hook's output is cut out below.
        int before = player.Log.Length;

        // The cast accepts any integer, so the hook also gets 3 and -1, which must pass without a
        // line or an exception.
        foreach (int level in new[] { 0, 1, 2, 3, -1 }) factory.LogHandler!((RoomLogLevel)level, $"text {level}");

        Assert.Equal(["[DEBUG] text 0", "[WARN] text 1", "[ERROR] text 2"], player.Log[before..]);
    }

    /// <summary>
    /// The seconds are fixed at 59, so rounding up to the next minute would show: 9:05:59 must stay
    /// 9_5.
    /// </summary>
    [Theory]
    [InlineData(9, 5, "9_5")]
    [InlineData(0, 0, "0_0")]
    [InlineData(23, 59, "23_59")]
    [InlineData(10, 10, "10_10")]
    public void Room_names_are_hour_and_minute_without_leading_zeros(int hour, int minute, string name) =>
        Assert.Equal(name, PlayQuickStart.RoomName(new DateTime(2026, 3, 4, hour, minute, 59)));

    /// <summary>
    /// Lines with a level tag such as "[DEBUG]" and lines that mention settings are dropped. What
    /// remains keeps its order, which the callers compare.
    /// </summary>
    private static string[] GameLines(QuickStartPlayer p) => [.. p.Log.Where(l => !l.StartsWith('[') && !l.Contains("settings"))];
}

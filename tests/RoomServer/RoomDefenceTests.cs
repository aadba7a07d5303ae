/*
 * Sets misbehaving clients against a test server that each test starts for itself, often with one
 * limit turned down. TestPlayer goes through the game's room client and records its log, news and
 * events; a bare HubConnection sends whatever method and arguments a test likes. Refusals reach
 * the first as RoomException and the second as HubException, and are matched by a piece of their
 * text, so rewording a server message breaks tests here. Where bystanders share the room, they
 * close with FinishMatch, which RejoinTests uses too.
 */
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using RoomClient;
using Services.Rooms;

namespace Tests.Rooms;

/// <summary>Refusals and faults: each bad client gets its error, and the bystanders of its room finish their match.</summary>
public sealed class RoomDefenceTests
{
    /// <summary>
    /// All includes the sender: FinishMatch waits for the master's own copy of the game-over event.
    /// </summary>
    private static readonly SendEventOptions ToAll = new() { Receivers = ReceiverGroup.All };

    /// <summary>
    /// Each row spoils one field and keeps the rest valid, so the reason can come only from that
    /// field. The third row's key is good for the other app, which shows that a key counts only
    /// with its own app id. Version 0.0.0 is well formed but too old, while 1.x is not a version at
    /// all, and the two get different reasons.
    /// </summary>
    [Theory]
    [InlineData(TestRoomServer.AppId, "WrongKeyWrongKeyWrongKey", "u1", "0.0.1", "wrong app key")]
    [InlineData("NoSuchApp000000000000000-Unknown", TestRoomServer.AppKey, "u1", "0.0.1", "unknown app id")]
    [InlineData(TestRoomServer.AppId, TestRoomServer.OtherAppKey, "u1", "0.0.1", "wrong app key")]
    [InlineData(TestRoomServer.AppId, TestRoomServer.AppKey, "bad user/../id", "0.0.1", "user id may hold only")]
    [InlineData(TestRoomServer.AppId, TestRoomServer.AppKey, "u1", "", "game version is missing")]
    [InlineData(TestRoomServer.AppId, TestRoomServer.AppKey, "u1", "0.0.0", "game version 0.0.0 is no longer supported: 0.0.1 or later is needed")]
    [InlineData(TestRoomServer.AppId, TestRoomServer.AppKey, "u1", "1.x", "game version must be one to four numbers joined by dots")]
    public async Task A_bad_sign_in_is_refused_with_its_reason_and_sees_no_room(string appId, string appKey, string userId, string version,
        string reason)
    {
        await using TestRoomServer server = await TestRoomServer.StartAsync();
        await using var bad = new TestPlayer(server.Url, userId, appId, appKey, version);

        var refused = await Assert.ThrowsAsync<RoomException>(() => bad.Client.ConnectAsync());
        Assert.Contains(reason, refused.Message);
        Assert.False(bad.Client.IsConnected);
        // A client that was refused must not get into a room by skipping the sign-in.
        await Assert.ThrowsAsync<RoomException>(() => bad.Client.JoinOrCreateRoomAsync("r"));
        // The log line may come after the exception has reached the test, so it is waited for.
        await Wait.Until(() => bad.Log.Any(l => l.StartsWith("Error: could not connect", StringComparison.Ordinal) && l.Contains(reason)), "the error in the log");
        // The key must stay out of the log, whether it was right or wrong.
        Assert.DoesNotContain(bad.Log, l => l.Contains(appKey));
    }

    [Fact]
    public async Task Clients_of_different_game_versions_or_apps_never_share_a_room()
    {
        await using TestRoomServer server = await TestRoomServer.StartAsync();
        // The first two differ only in version, the first and third only in app, so each of the
        // two walls is tested by itself.
        TestPlayer[] players =
        [
            new(server.Url, "a", gameVersion: "0.0.1"),
            new(server.Url, "b", gameVersion: "0.0.2"),
            new(server.Url, "c", TestRoomServer.OtherAppId, TestRoomServer.OtherAppKey, "0.0.1"),
        ];
        // Nobody is disposed until the second loop. Leaving here would empty the room, and the
        // next player would be alone in it for the wrong reason.
        foreach (TestPlayer p in players)
        {
            await p.Client.ConnectAsync();
            Room room = await p.Client.JoinOrCreateRoomAsync("same");
            Assert.Single(room.Players);
        }
        foreach (TestPlayer p in players)
        {
            // Someone who joined later in a shared room would show up as news to those before.
            Assert.Empty(p.News);
            await p.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_full_room_refuses_the_next_player_cleanly()
    {
        await using TestRoomServer server = await TestRoomServer.StartAsync(o => o.MaxPlayersPerRoom = 2);
        await using TestPlayer master = await TestPlayer.JoinAsync(server.Url, "m", "small");
        await using TestPlayer other = await TestPlayer.JoinAsync(server.Url, "o", "small");
        await using var third = new TestPlayer(server.Url, "t");
        await third.Client.ConnectAsync();

        var refused = await Assert.ThrowsAsync<RoomException>(() => third.Client.JoinOrCreateRoomAsync("small"));
        Assert.Contains("room \"small\" is full (2 players)", refused.Message);
        Assert.Null(third.Client.CurrentRoom);
        // The refusal costs only the join: the same connection goes on to create "solo" below.
        Assert.True(third.Client.IsConnected);
        await FinishMatch(master, other);
        Assert.Single((await master.Read(x => x.CurrentRoom!)).Players, p => p.UserId == "o");

        // A room may be made smaller than the server's limit, never larger.
        Room solo = await third.Client.JoinOrCreateRoomAsync("solo", new RoomOptions { MaxPlayers = 1 });
        Assert.Equal(1, solo.MaxPlayers);
        await using var fourth = new TestPlayer(server.Url, "f");
        await fourth.Client.ConnectAsync();
        // The limit in force is the room's own 1, not the server's 2.
        Assert.Contains("room \"solo\" is full (1 players)",
            (await Assert.ThrowsAsync<RoomException>(() => fourth.Client.JoinOrCreateRoomAsync("solo"))).Message);
        // The server's limit caps the request: 100 asked for, 2 given.
        Assert.Equal(2, (await fourth.Client.JoinOrCreateRoomAsync("huge", new RoomOptions { MaxPlayers = 100 })).MaxPlayers);
    }

    [Fact]
    public async Task An_oversized_message_drops_only_its_sender()
    {
        await using TestRoomServer server = await TestRoomServer.StartAsync();
        await using TestPlayer master = await TestPlayer.JoinAsync(server.Url, "m", "big");
        await using TestPlayer other = await TestPlayer.JoinAsync(server.Url, "o", "big");
        await using TestPlayer bad = await TestPlayer.JoinAsync(server.Url, "b", "big");

        // At 5000 characters the message is big enough to cost the sender its connection, whereas
        // a text of 257, just over the limit for one value, only gets an error in the test of
        // malformed requests.
        var data = new RoomProperties { { "blob", new string('x', 5000) } };
        await Assert.ThrowsAsync<RoomException>(() => bad.Client.SendEventAsync(1, data, ToAll));
        await Wait.Until(() => bad.Log.Any(l => l.Contains("connection lost", StringComparison.Ordinal)), "the sender's lost connection");
        // FinishMatch sends id 100, so an event 1 here could only be the oversized one.
        Assert.DoesNotContain(master.Events, e => e.Id == 1);
        await FinishMatch(master, other);
    }

    [Fact]
    public async Task A_flood_past_the_rate_limit_is_refused_and_the_room_goes_on()
    {
        await using TestRoomServer server = await TestRoomServer.StartAsync(o => o.MessagesPerSecond = 20);
        await using TestPlayer master = await TestPlayer.JoinAsync(server.Url, "m", "flood");
        await using TestPlayer other = await TestPlayer.JoinAsync(server.Url, "o", "flood");
        await using TestPlayer bad = await TestPlayer.JoinAsync(server.Url, "b", "flood");

        int refused = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Each send is awaited before the next, so every one of the 100 ends up either delivered
        // or refused and the two counts add up.
        for (int i = 0; i < 100; i++)
        {
            try
            {
                await bad.Client.SendEventAsync(9, new RoomProperties { { "i", i } }, ToAll);
            }
            catch (RoomException e)
            {
                Assert.Contains("rate limit: at most 20 messages per second", e.Message);
                refused++;
            }
        }
        double seconds = clock.Elapsed.TotalSeconds;
        int delivered = 100 - refused;
        // Allows 20 at once, 20 more for each second passed, and one for rounding. A loop of 0.4 s
        // gives 20 + 8 + 1, so at most 29 of the 100 may get through.
        Assert.True(delivered <= 20 + (int)Math.Ceiling(seconds * 20) + 1, $"{delivered} delivered in {seconds:0.00} s");
        // Without a refusal the limit was not tested at all; the loop has to send well faster than
        // 20 a second for this to hold.
        Assert.True(refused > 0);
        Assert.True(bad.Client.IsConnected);
        await FinishMatch(master, other);
        // Compares both ends: what the sender was not refused must have reached the master, no
        // more and no less. The match played first gives the last events time to arrive.
        Assert.Equal(delivered, master.Events.Count(e => e.Id == 9));
    }

    [Fact]
    public async Task Malformed_requests_get_an_error_and_keep_the_connection()
    {
        // More requests in a burst than the default rate allows; the rate limit has tests of its own.
        await using TestRoomServer server = await TestRoomServer.StartAsync(o => o.MessagesPerSecond = 50);
        await using TestPlayer master = await TestPlayer.JoinAsync(server.Url, "m", "junk");
        await using TestPlayer other = await TestPlayer.JoinAsync(server.Url, "o", "junk");
        // A bare connection, because the cases below need method names and argument types of their
        // own choosing.
        await using HubConnection raw = new HubConnectionBuilder().WithUrl(server.Url + "/rooms").Build();
        await raw.StartAsync();
        await raw.InvokeAsync("Hello", new { appId = TestRoomServer.AppId, appKey = TestRoomServer.AppKey, userId = "raw", gameVersion = "0.0.1" });
        // Third to join, so it is actor 3: the SetProperties cases with target 3 aim at itself,
        // and 99 is nobody.
        await raw.InvokeAsync("JoinOrCreate", "junk", (int?)null);

        (string Method, object?[] Args, string Reason)[] cases =
        [
            ("RaiseEvent", [1, new { nested = new { a = 1 } }, 1], "must be a 32-bit integer or a text"),
            ("RaiseEvent", [1, new { big = 1L << 40 }, 1], "must be a 32-bit integer or a text"),
            ("RaiseEvent", [300, new { }, 1], "an event id is 0 to 255"),
            ("RaiseEvent", [1, new { }, 9], "receivers must be"),
            ("RaiseEvent", [1, Enumerable.Range(0, 17).ToDictionary(i => $"k{i}", i => i), 1], "more than 16 entries"),
            ("SetProperties", [3, new { text = new string('y', 257) }], "longer than 256 characters"),
            ("SetProperties", [3, new Dictionary<string, int> { ["bad key"] = 1 }], "may hold only letters"),
            ("SetProperties", [99, new { point = 1 }], "no player #99"),
            ("JoinOrCreate", ["other", null], "already in room"),
            ("Hello", [new { appId = "x" }], "already signed in"),
        ];
        // Many values lie just past a limit: 17 entries against 16, 257 characters against 256, 1L
        // << 40 against 32 bits. All cases share one connection, so each also shows that the one
        // before did not close it.
        foreach (var (method, args, reason) in cases)
        {
            var e = await Assert.ThrowsAsync<HubException>(() => raw.InvokeCoreAsync(method, args));
            Assert.Contains(reason, e.Message);
        }
        // Arguments of the wrong type or number: an error that names the argument, not a fault.
        (string Method, object?[] Args, string Reason)[] wrongTypes =
        [
            ("RaiseEvent", ["one", new { }, 1], "the event id must be a 32-bit integer, not a text"),
            ("RaiseEvent", [1, "two", 1], "the event data must be an object of entries, not a text"),
            ("RaiseEvent", [1, new { }, 1.5], "the receivers must be a 32-bit integer, not the number 1.5"),
            ("SetProperties", [new[] { 1 }, new { }], "the target actor id must be a 32-bit integer, not an array"),
            // A nested value in a number's place is passed over whole: the arguments after it still bind.
            ("RaiseEvent", [new { a = new[] { 1, 2 } }, new { }, 1], "the event id must be a 32-bit integer, not an object"),
            ("RaiseEvent", [1, new { }, null], "the receivers must be a 32-bit integer, not null"),
            ("SetProperties", [1L << 40, new { }], "the target actor id must be a 32-bit integer, not the number 1099511627776"),
            ("SetProperties", [true, new { }], "the target actor id must be a 32-bit integer, not true or false"),
            ("SetProperties", [1, null], "the properties must be an object of entries, not null"),
            ("RaiseEvent", [1, new { }], "provides 2 argument(s) but target expects 3"),
        ];
        // The last row passes two arguments where three are expected; that text is SignalR's own,
        // not the room server's. The number 1099511627776 in another row is 1L << 40 written out.
        foreach (var (method, args, reason) in wrongTypes)
            Assert.Contains(reason, (await Assert.ThrowsAsync<HubException>(() => raw.InvokeCoreAsync(method, args))).Message);
        await Assert.ThrowsAsync<HubException>(() => raw.InvokeCoreAsync("NoSuchMethod", []));

        Assert.Equal(HubConnectionState.Connected, raw.State);
        // A state of Connected alone does not show that the server still serves this client, so a
        // valid event has to get through. Its id 2 occurs in none of the refused requests.
        await raw.InvokeAsync("RaiseEvent", 2, new { ok = 1 }, 1);
        await Wait.Until(() => master.Events.Any(e => e.Id == 2), "the raw client's valid event");
        await FinishMatch(master, other);
    }

    [Fact]
    public async Task A_refused_sign_in_may_not_try_again_and_its_connection_is_dropped()
    {
        await using TestRoomServer server = await TestRoomServer.StartAsync();
        await using HubConnection raw = new HubConnectionBuilder().WithUrl(server.Url + "/rooms").Build();
        // Attached before the start, so that a drop cannot slip by unseen.
        Task closed = ClosedTask(raw);
        await raw.StartAsync();
        var first = await Assert.ThrowsAsync<HubException>(() =>
            raw.InvokeAsync("Hello", new { appId = TestRoomServer.AppId, appKey = "guess", userId = "u", gameVersion = "0.0.1" }));
        Assert.Contains("wrong app key", first.Message);
        // This time the key is right, so the refusal can come only from the failed attempt before
        // it.
        var second = await Assert.ThrowsAsync<HubException>(() =>
            raw.InvokeAsync("Hello", new { appId = TestRoomServer.AppId, appKey = TestRoomServer.AppKey, userId = "u", gameVersion = "0.0.1" }));
        Assert.Contains("sign-in was refused", second.Message);
        // The limit turns a connection that is never dropped into a failure instead of a test that
        // hangs.
        await closed.WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public async Task A_connection_that_never_signs_in_is_dropped()
    {
        await using TestRoomServer server = await TestRoomServer.StartAsync(o => o.SignInTimeoutSeconds = 0.5);
        await using HubConnection raw = new HubConnectionBuilder().WithUrl(server.Url + "/rooms").Build();
        Task closed = ClosedTask(raw);
        await raw.StartAsync();
        // Has to be answered within the half second allowed for signing in, since after that the
        // connection itself is dropped.
        var e = await Assert.ThrowsAsync<HubException>(() => raw.InvokeAsync("JoinOrCreate", "r", (int?)null));
        Assert.Contains("sign in first", e.Message);
        // A refused call does not count as signing in: the drop must still come.
        await closed.WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public async Task A_vanished_master_is_removed_after_the_timeout_and_the_master_moves_on()
    {
        await using TestRoomServer server = await TestRoomServer.StartAsync(o =>
        {
            // The silent client is given up after 1.5 s without a word. The others send a
            // keep-alive every 0.3 s, so several may come late before they are taken for gone.
            o.ClientTimeoutSeconds = 1.5;
            o.RejoinGraceSeconds = 1;
        });
        // A client that sends nothing once in the room, as one whose network is gone.
        var silent = new SignalRRoomClientFactory
        {
            KeepAliveInterval = TimeSpan.FromHours(1), ServerTimeout = TimeSpan.FromHours(1), RejoinGrace = TimeSpan.Zero,
        };
        var fast = new SignalRRoomClientFactory { KeepAliveInterval = TimeSpan.FromSeconds(0.3) };
        // Joins first and so is the master and actor 1, which is why the news below reads "left
        // 1".
        await using TestPlayer gone = await TestPlayer.JoinAsync(server.Url, "gone", "lost", silent);
        await using TestPlayer other = await TestPlayer.JoinAsync(server.Url, "other", "lost", fast);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        await Wait.Until(() => other.News.Contains("left 1"), "the vanished master's removal", 15);
        // The silence began before this clock did, while the second player was still joining, so
        // the lower bound lies below the 1.5 s timeout. It still catches a master that is removed
        // at once.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.5, 10);
        Assert.True(await other.Read(x => x.LocalPlayer!.IsMaster));
        // A newcomer plays the match with the new master, which shows that the room takes joins
        // and that the role really moved.
        await using TestPlayer late = await TestPlayer.JoinAsync(server.Url, "late", "lost", fast);
        await FinishMatch(other, late);
    }

    /// <summary>The quick start's match between two players: points from the master, then the game-over event to all.</summary>
    internal static async Task FinishMatch(TestPlayer master, TestPlayer other)
    {
        int otherId = await other.Read(x => x.LocalPlayer!.ActorId);
        // The master may not have heard of the other player's join yet. This waits up to 500 times
        // 10 ms, about 5 s, and then goes on regardless; a player still unknown gets no points,
        // and the check for 5 below fails.
        for (int i = 0; i < 500 && await master.Read(x => x.CurrentRoom!.Find(otherId)) is null; i++) await Task.Delay(10);
        // Copied to an array inside Read, because the loop below awaits between players and the
        // room's own list may change meanwhile.
        RoomPlayer[] players = await master.Read(x => x.CurrentRoom!.Players.ToArray());
        Assert.True(await master.Read(x => x.LocalPlayer!.IsMaster));
        // Everyone in the room gets points, a third player included, though only the two given are
        // checked.
        foreach (RoomPlayer p in players)
            await master.Client.SetCustomPropertiesAsync(p, new RoomProperties { { "point", p.IsMaster ? 10 : 5 } });
        int masterId = await master.Read(x => x.LocalPlayer!.ActorId);
        // Sent after the points on the same connection. The checks below rely on that order:
        // whoever has the game-over event is expected to have its points already, so they do not
        // wait again.
        await master.Client.SendEventAsync(100, new RoomProperties { { "winnerId", masterId } }, ToAll);
        foreach (TestPlayer p in new[] { master, other })
            await Wait.Until(() => p.Events.Any(e => e.Id == 100 && e.Data.GetInt("winnerId") == masterId), "the game-over event");
        Assert.Equal(5, await other.Read(x => x.LocalPlayer!.CustomProperties.GetInt("point")));
        Assert.Equal(10, await master.Read(x => x.LocalPlayer!.CustomProperties.GetInt("point")));
    }

    /// <summary>Completes when the server drops <paramref name="connection"/>.</summary>
    private static Task ClosedTask(HubConnection connection)
    {
        var closed = new TaskCompletionSource();
        // The connections passed in are built without automatic reconnect, so Closed comes at the
        // first loss. The error it carries is ignored, so a clean close counts as well as a broken
        // one, and TrySetResult does not throw if the event comes twice.
        connection.Closed += _ =>
        {
            closed.TrySetResult();
            return Task.CompletedTask;
        };
        return closed.Task;
    }
}

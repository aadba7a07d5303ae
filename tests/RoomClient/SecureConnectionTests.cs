/*
 * Checks which server addresses the room client accepts: plain HTTP only on loopback, and
 * otherwise a refusal with a RoomException that states the reason. The refusal tests need no
 * server, while the loopback test starts a real one and joins it with two players.
 */
using RoomClient;
using Services.Rooms;
using Tests.Rooms;

namespace Tests.RoomClientTests;

public sealed class SecureConnectionTests
{
    [Theory]
    [InlineData("http://192.0.2.10:5055")]
    [InlineData("ws://room.example.invalid/rooms")]
    [InlineData("http://[2001:db8::1]:5055")]
    public async Task A_secure_client_refuses_plain_http_to_a_server_off_loopback_before_any_connection(string address)
    {
        await using var player = new TestPlayer(address, "u");
        var refused = await Assert.ThrowsAsync<RoomException>(() => player.Client.ConnectAsync());
        Assert.Contains("is not on loopback and must be reached over https", refused.Message);
        // Waiting for a first log line keeps the next check from passing merely because nothing
        // has been logged yet.
        await Wait.Until(() => player.Log.Length > 0, "the log");
        Assert.DoesNotContain(player.Log, l => l.Contains("connecting to"));
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/rooms", "must be http(s) or ws(s)")]
    [InlineData("not a url", "is not an absolute URL")]
    public async Task A_bad_server_address_is_refused_with_its_reason(string address, string reason)
    {
        // Creating the player with a bad address does not throw; the refusal comes from
        // ConnectAsync.
        await using var player = new TestPlayer(address, "u");
        var refused = await Assert.ThrowsAsync<RoomException>(() => player.Client.ConnectAsync());
        Assert.Contains(reason, refused.Message);
    }

    [Fact]
    public async Task Plain_http_on_loopback_is_allowed_and_said_once()
    {
        await using TestRoomServer server = await TestRoomServer.StartAsync();
        var factory = new SignalRRoomClientFactory();
        await using TestPlayer first = await TestPlayer.JoinAsync(server.Url, "a", "r", factory);
        // The same server is reached under its other loopback name, so both spellings must be
        // allowed, yet the shared factory must give the notice only once.
        await using TestPlayer second = await TestPlayer.JoinAsync(server.Url.Replace("127.0.0.1", "localhost"), "b", "r", factory);
        await Wait.Until(() => second.Log.Any(l => l.Contains("in room r")), "the second join");
        // Both players share the factory, so its log handler is the last one set: the second player's.
        Assert.Single(second.Log.Concat(first.Log), l => l.Contains("connecting without TLS"));
    }
}

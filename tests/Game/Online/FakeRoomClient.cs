/*
 * Stands in for the room service without a network: the factory builds clients that share one
 * chosen failure point and keeps them in Created. A client's connect and join calls return tasks
 * that are already finished, either done or failed with a RoomException. A successful join fills
 * CurrentRoom with a room holding one player, which LocalPlayer then reads. Event handlers are
 * counted but not stored, so a test can check that subscribing and unsubscribing balance.
 */
using Services.Rooms;

namespace Tests.Game.Online;

/// <summary>Creates <see cref="FakeRoomClient"/>s and keeps them for the test to inspect.</summary>
internal sealed class FakeRoomClientFactory(FakeRoomClient.FailAt failAt) : IRoomClientFactory
{
    public Action<RoomLogLevel, string>? LogHandler { get; set; }

    public List<FakeRoomClient> Created { get; } = [];

    /// <summary>
    /// The handler context is not used, since this client raises no events that would have to be
    /// posted to it.
    /// </summary>
    public IRoomClient Create(RoomClientSettings settings, SynchronizationContext handlerContext)
    {
        var client = new FakeRoomClient(settings, failAt);
        Created.Add(client);
        return client;
    }
}

/// <summary>A room client that completes or fails at once at a chosen step, and counts handler subscriptions.</summary>
public sealed class FakeRoomClient : IRoomClient
{
    public enum FailAt
    {
        Connect,
        Join,
        Nowhere,
    }

    private readonly FailAt failAt;

    internal FakeRoomClient(RoomClientSettings settings, FailAt failAt)
    {
        Settings = settings;
        this.failAt = failAt;
    }

    public RoomClientSettings Settings { get; }

    /// <summary>
    /// One count shared by the four events below; it is back at zero when every added handler has
    /// been removed.
    /// </summary>
    public int Subscriptions { get; private set; }

    public string? JoinedRoomName { get; private set; }

    public bool IsConnected { get; private set; }

    public Room? CurrentRoom { get; private set; }

    /// <summary>
    /// Null until a join succeeds; the joined room then has its one player at index 0.
    /// </summary>
    public RoomPlayer? LocalPlayer => CurrentRoom?.Players[0];

    public event PlayerJoinedHandler? PlayerJoined
    {
        add => Subscriptions++;
        remove => Subscriptions--;
    }

    public event PlayerLeftHandler? PlayerLeft
    {
        add => Subscriptions++;
        remove => Subscriptions--;
    }

    public event PlayerPropertiesChangedHandler? PlayerPropertiesChanged
    {
        add => Subscriptions++;
        remove => Subscriptions--;
    }

    public event CustomEventReceivedHandler? CustomEventReceived
    {
        add => Subscriptions++;
        remove => Subscriptions--;
    }

    public Task ConnectAsync(CancellationToken cancellationToken = default)
    {
        if (failAt == FailAt.Connect) return Task.FromException(new RoomException("refused"));
        IsConnected = true;
        return Task.CompletedTask;
    }

    public Task<Room> JoinOrCreateRoomAsync(string roomName, RoomOptions? options = null, CancellationToken cancellationToken = default)
    {
        // Recorded before the failure check, so a test can read the requested name even when the
        // join is refused.
        JoinedRoomName = roomName;
        if (failAt == FailAt.Join) return Task.FromException<Room>(new RoomException("full"));
        var room = new Room(roomName, 16);
        room.AddPlayer(new RoomPlayer(1, Settings.UserId, true));
        // The number matches the player added just above, so the local player is the master of the
        // room.
        room.SetMaster(1);
        CurrentRoom = room;
        return Task.FromResult(room);
    }

    public Task SetCustomPropertiesAsync(RoomPlayer player, RoomProperties properties) => Task.CompletedTask;

    public Task SendEventAsync(byte eventId, RoomProperties data, SendEventOptions options) => Task.CompletedTask;

    /// <summary>
    /// Clears the connected flag but leaves CurrentRoom and JoinedRoomName in place, so they can
    /// still be inspected after closing.
    /// </summary>
    public Task CloseAsync()
    {
        IsConnected = false;
        return Task.CompletedTask;
    }

    public ValueTask DisposeAsync() => new(CloseAsync());
}

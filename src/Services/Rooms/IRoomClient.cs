namespace Services.Rooms;

/// <summary>Another player came into the client's room.</summary>
public delegate void PlayerJoinedHandler(RoomPlayer player);

/// <summary>A player's custom properties changed; <paramref name="changed"/> holds only the entries that were set.</summary>
public delegate void PlayerPropertiesChangedHandler(RoomPlayer player, RoomProperties changed);

/// <summary>A custom event arrived from the player with actor id <paramref name="senderId"/>.</summary>
public delegate void CustomEventReceivedHandler(byte eventId, RoomProperties data, int senderId);

/// <summary>A player left the client's room (or vanished and timed out).</summary>
public delegate void PlayerLeftHandler(RoomPlayer player);

/// <summary>
/// A client of the real-time room service: connect, join or create a room by name, set player
/// properties and send events. Every handler is called on the synchronisation context the client
/// was created with (the engine's main thread), never on a network thread.
/// </summary>
public interface IRoomClient : IAsyncDisposable
{
    bool IsConnected { get; }

    /// <summary>The room the client is in, or null.</summary>
    Room? CurrentRoom { get; }

    /// <summary>This client's player in <see cref="CurrentRoom"/>, or null.</summary>
    RoomPlayer? LocalPlayer { get; }

    event PlayerJoinedHandler? PlayerJoined;

    event PlayerLeftHandler? PlayerLeft;

    event PlayerPropertiesChangedHandler? PlayerPropertiesChanged;

    event CustomEventReceivedHandler? CustomEventReceived;

    /// <summary>Connects and signs in with the app ID, key and game version; fails with <see cref="RoomException"/> when refused.</summary>
    Task ConnectAsync(CancellationToken cancellationToken = default);

    /// <summary>Joins the room of that name, creating it when it does not exist; completes once the local player is in it.</summary>
    Task<Room> JoinOrCreateRoomAsync(string roomName, RoomOptions? options = null, CancellationToken cancellationToken = default);

    /// <summary>Sets (merges) custom properties of a player of the current room.</summary>
    Task SetCustomPropertiesAsync(RoomPlayer player, RoomProperties properties);

    Task SendEventAsync(byte eventId, RoomProperties data, SendEventOptions options);

    /// <summary>Leaves the room and disconnects; calling it again does nothing.</summary>
    Task CloseAsync();
}

using RoomServer.Delivery;

namespace RoomServer.Hubs;

/// <summary>What the server knows of one connection: who signed in, and the room it is in.</summary>
public sealed class ConnectionSession(string connectionId, int messagesPerSecond, TimeSpan refusalLogInterval) : IDisposable
{
    public const string ItemKey = "room-session";

    public string ConnectionId { get; } = connectionId;

    /// <summary>The connection's queue of messages to the client (null only if it closed before it was registered).</summary>
    public ClientOutbox? Outbox { get; set; }

    public ConnectionRate Rate { get; } = new(messagesPerSecond);

    public RateOverrun Overrun { get; } = new();

    public RefusalTally Refusals { get; } = new(refusalLogInterval);

    /// <summary>
    /// The last event this connection sent that may still be on its way to the store (with Redis); the
    /// connection's later changes of the room wait for it, so that everybody sees them after its events.
    /// </summary>
    public Task EventOnItsWay { get; set; } = Task.CompletedTask;

    /// <summary>Completes once <see cref="EventOnItsWay"/> has gone (or failed); never faults.</summary>
    public Task EventsGone() => EventOnItsWay.IsCompleted
        ? Task.CompletedTask
        : EventOnItsWay.ContinueWith(static _ => { }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    /// <summary>Joins, leaves and the disconnect of one connection happen one after the other.</summary>
    public SemaphoreSlim Gate { get; } = new(1, 1);

    public bool SignedIn { get; set; }

    /// <summary>A sign-in was refused: the connection is about to be dropped and may not try again.</summary>
    public bool Refused { get; set; }

    /// <summary>The server dropped the connection for what it did (flooding, not reading): it leaves at once, without a time to come back.</summary>
    public bool DroppedForCause { get; set; }

    public string AppId { get; set; } = "";

    public string UserId { get; set; } = "";

    public string GameVersion { get; set; } = "";

    /// <summary>Store key of the room ("app/version/name"), set while joining; null outside a room.</summary>
    public string? RoomKey { get; set; }

    public string RoomName { get; set; } = "";

    public int ActorId { get; set; }

    /// <summary>The secret handed to the client with the room, so that it can come back after a drop.</summary>
    public string RejoinToken { get; set; } = "";

    public string KeyOf(string roomName) => KeyOf(AppId, GameVersion, roomName);

    public static string KeyOf(string appId, string gameVersion, string roomName) => $"{appId}/{gameVersion}/{roomName}";

    public void Dispose()
    {
        Rate.Dispose();
        Gate.Dispose();
    }
}

namespace Services.Rooms;

/// <summary>Creates room clients; the host hands one to the engine's services.</summary>
public interface IRoomClientFactory
{
    /// <summary>Receives every client's log messages (set before creating clients).</summary>
    Action<RoomLogLevel, string>? LogHandler { get; set; }

    /// <summary>A client that calls its handlers (and the log handler) through <paramref name="handlerContext"/>.</summary>
    IRoomClient Create(RoomClientSettings settings, SynchronizationContext handlerContext);
}

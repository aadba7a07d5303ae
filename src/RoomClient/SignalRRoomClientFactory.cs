using Services.Rooms;

namespace RoomClient;

/// <summary>Creates room clients that speak to the room server over SignalR (WebSockets).</summary>
public sealed class SignalRRoomClientFactory : IRoomClientFactory
{
    private int loopbackNoticeGiven;

    public Action<RoomLogLevel, string>? LogHandler { get; set; }

    /// <summary>How often an idle client tells the server it is still there; must be well below the server's client timeout.</summary>
    public TimeSpan KeepAliveInterval { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>How long the client waits to hear from the server before it counts the connection as lost.</summary>
    public TimeSpan ServerTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>How long a client whose connection dropped tries to come back into its room (the server's grace period).</summary>
    public TimeSpan RejoinGrace { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>Bound on connecting and on each request.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(15);

    public IRoomClient Create(RoomClientSettings settings, SynchronizationContext handlerContext)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(handlerContext);
        return new SignalRRoomClient(this, settings, handlerContext);
    }

    /// <summary>True the first time only: the log says once that a loopback server is reached without TLS.</summary>
    internal bool TakeLoopbackNotice() => Interlocked.Exchange(ref loopbackNoticeGiven, 1) == 0;
}

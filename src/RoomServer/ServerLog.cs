namespace RoomServer;

/// <summary>The room server's log lines, each compiled once: nothing is formatted or boxed while its level is off.</summary>
internal static partial class ServerLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "Room server on {Urls}{Path}; store: {Store}; apps: {Apps}")]
    public static partial void Listening(ILogger log, string urls, string path, string store, int apps);

    [LoggerMessage(Level = LogLevel.Warning, Message = "No apps are configured (RoomServer:Apps): every sign-in is refused")]
    public static partial void NoApps(ILogger log);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Listening without TLS on {Url}, which is not loopback: clients with a secure connection will refuse it")]
    public static partial void PlainOffLoopback(ILogger log, string url);

    [LoggerMessage(Level = LogLevel.Information, Message = "Refused sign-in of {Connection}: {Reason}")]
    public static partial void SignInRefused(ILogger log, string connection, string reason);

    [LoggerMessage(Level = LogLevel.Information, Message = "Removed {Count} players of vanished servers from room {Room}")]
    public static partial void VanishedPlayersRemoved(ILogger log, int count, string room);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Heartbeat to Redis failed: {Message}")]
    public static partial void HeartbeatFailed(ILogger log, string message);
}

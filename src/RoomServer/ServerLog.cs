/*
 * Gives the room server its log messages as typed static methods, one for each event. The bodies
 * come from the logging source generator at build time, which is why the class and its methods are
 * partial. A caller passes its own logger, whose category and filters then apply, and the
 * generated body checks the level before writing. Placeholders are matched to parameters by name,
 * ignoring case, so renaming one means renaming the other. No state is kept here, so counting,
 * timing and rate limiting belong to the callers.
 */
namespace RoomServer;

/// <summary>The room server's log lines, each compiled once: nothing is formatted or boxed while its level is off.</summary>
internal static partial class ServerLog
{
    /// <summary>
    /// The arguments are evaluated before the level check, so a list of addresses joined for this
    /// call is built even when Information is off.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "Room server on {Urls}{Path}; store: {Store}; apps: {Apps}")]
    public static partial void Listening(ILogger log, string urls, string path, string store, int apps);

    [LoggerMessage(Level = LogLevel.Warning, Message = "No apps are configured (RoomServer:Apps): every sign-in is refused")]
    public static partial void NoApps(ILogger log);

    [LoggerMessage(Level = LogLevel.Warning, Message = "RoomServer:AllowPlainHttp is on: plain HTTP is served off loopback, for a proxy that terminates TLS in front")]
    public static partial void PlainHttpAllowed(ILogger log);

    [LoggerMessage(Level = LogLevel.Information, Message = "Refused sign-in of {Connection}: {Reason}")]
    public static partial void SignInRefused(ILogger log, string connection, string reason);

    [LoggerMessage(Level = LogLevel.Information, Message = "{User} joined room {Room}")]
    public static partial void Joined(ILogger log, string user, string room);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Could not take actor {Actor} out of room {Room} after its grace period: {Message}")]
    public static partial void GraceLeaveFailed(ILogger log, int actor, string room, string message);

    /// <summary>
    /// The exception has no placeholder: the generator hands it to the logger as the entry's
    /// exception, so providers can print its type and stack trace.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "{Method} of connection {Connection} failed")]
    public static partial void CallFailed(ILogger log, Exception e, string method, string connection);

    /// <summary>
    /// The format keeps one decimal: 3 seconds prints as "3.0 s".
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Dropped connection {Connection} (user {User}): over its rate of {Rate} messages a second for {Seconds:0.0} s")]
    public static partial void DroppedOverRate(ILogger log, string connection, string user, int rate, double seconds);

    /// <summary>
    /// One line stands for a batch of refusals: the caller supplies the count and the span, and
    /// only the last reason is shown. Seconds are rounded to a whole number, so 9.7 prints as "10
    /// s".
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Refused {Count} request(s) of connection {Connection} (user {User}) within {Seconds:0} s; the last: {Reason}")]
    public static partial void Refusals(ILogger log, int count, string connection, string user, double seconds, string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Dropped connection {Connection}: it stopped reading, with {Capacity} messages waiting for it")]
    public static partial void DroppedNotReading(ILogger log, string connection, int capacity);

    /// <summary>
    /// The unit is only text in the template, so before and after must already be in MiB; a byte
    /// count would be printed unchanged.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "{Gone} connections gone since the peak of {Peak}: memory trimmed from {Before} MiB to {After} MiB")]
    public static partial void MemoryTrimmed(ILogger log, int gone, int peak, long before, long after);

    [LoggerMessage(Level = LogLevel.Information, Message = "Took {Count} player(s) of the vanished server {Server} out of room {Room}")]
    public static partial void VanishedPlayersRemoved(ILogger log, int count, string server, string room);

    /// <summary>
    /// The decimal appears only when needed: 15 prints as "15 s", 12.34 as "12.3 s".
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Room server {Server} has not beaten for {Seconds:0.#} s: taking its players out of their rooms")]
    public static partial void ServerGone(ILogger log, string server, double seconds);

    /// <summary>
    /// The @ lets a C# keyword serve as a parameter name; it is not part of the name, so the
    /// parameter still matches {New}.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "The room store lost its state (epoch {Old} is now {New}): rebuilding this server's rooms in it")]
    public static partial void StoreLostState(ILogger log, string old, string @new);

    [LoggerMessage(Level = LogLevel.Warning, Message = "The room store is reachable again: writing this server's rooms back")]
    public static partial void StoreBack(ILogger log);

    [LoggerMessage(Level = LogLevel.Warning, Message = "The room store is unreachable ({Reason}): rooms whose players are all here go on; others are refused until it returns")]
    public static partial void StoreAway(ILogger log, string reason);

    [LoggerMessage(Level = LogLevel.Error, Message = "A heartbeat of the room store failed")]
    public static partial void HeartbeatFailed(ILogger log, Exception e);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Could not subscribe to the rooms' news yet: {Message}")]
    public static partial void SubscribeFailed(ILogger log, string message);

    /// <summary>
    /// The interval is only reported, not enforced: the caller must space the calls and restart its
    /// count after each one.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "Events could not be published: {Count} since the last report, the last because: {Reason} (reported at most every {Seconds} s)")]
    public static partial void EventsNotPublished(ILogger log, int count, string reason, double seconds);

    [LoggerMessage(Level = LogLevel.Error, Message = "Could not apply news from {Channel}")]
    public static partial void NewsFailed(ILogger log, Exception e, string channel);
}

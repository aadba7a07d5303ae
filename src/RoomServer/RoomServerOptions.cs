namespace RoomServer;

/// <summary>The server's settings, bound from the "RoomServer" configuration section (appsettings or environment).</summary>
public sealed class RoomServerOptions
{
    public const string Section = "RoomServer";

    /// <summary>The apps allowed in, each with its key.</summary>
    public List<AppCredential> Apps { get; set; } = [];

    /// <summary>When set, room state and message fan-out go through this Redis server.</summary>
    public string? RedisConnectionString { get; set; }

    /// <summary>Allows plain HTTP on an address that is not loopback: only behind a proxy that terminates TLS.</summary>
    public bool AllowPlainHttp { get; set; }

    /// <summary>
    /// Most connections one client address may hold at once (a TCP connection that never speaks counts
    /// too); behind a trusted proxy, the address it forwards counts instead.
    /// </summary>
    public int MaxConnectionsPerAddress { get; set; } = 64;

    /// <summary>A TCP connection that has not sent its request this long after opening (or between requests) is closed.</summary>
    public double IdleConnectionSeconds { get; set; } = 10;

    /// <summary>Proxies in front of the server (a load balancer) whose forwarded client address is believed.</summary>
    public List<string> TrustedProxies { get; set; } = [];

    /// <summary>The oldest game version whose clients are let in; older ones are refused with the reason.</summary>
    public string MinimumGameVersion { get; set; } = "0.0.1";

    /// <summary>Largest message a client may send, in bytes.</summary>
    public int MaxMessageBytes { get; set; } = 4096;

    public int MaxPlayersPerRoom { get; set; } = 16;

    /// <summary>Sustained messages per second per connection; a burst of the same size is allowed.</summary>
    public int MessagesPerSecond { get; set; } = 20;

    /// <summary>A player whose connection broke keeps its place this long, to rejoin on a new connection; 0 turns rejoining off.</summary>
    public double RejoinGraceSeconds { get; set; } = 20;

    /// <summary>Messages waiting for one client; a client that lets more pile up has stopped reading and is dropped.</summary>
    public int MaxQueuedMessagesPerClient { get; set; } = 512;

    /// <summary>A connection that keeps exceeding its rate (refused again within a second) for this long is dropped.</summary>
    public double RateLimitDropSeconds { get; set; } = 5;

    /// <summary>Refusals of one connection are logged once per this interval, with their count.</summary>
    public double RefusalLogIntervalSeconds { get; set; } = 10;

    /// <summary>A connection that sends nothing (not even a keep-alive) for this long is dropped.</summary>
    public double ClientTimeoutSeconds { get; set; } = 20;

    /// <summary>A connection that has not signed in after this long is dropped.</summary>
    public double SignInTimeoutSeconds { get; set; } = 10;

    /// <summary>
    /// With Redis: how often this server says it is alive. A server silent for three of these counts as
    /// gone, and any server sharing a room with its players takes them out.
    /// </summary>
    public double ServerHeartbeatSeconds { get; set; } = 2;

    /// <summary>With Redis: the start of every key and channel the room servers share.</summary>
    public string RedisKeyPrefix { get; set; } = "rooms:";

    public int MaxPropertyEntries { get; set; } = 16;

    public int MaxPlayerPropertyEntries { get; set; } = 32;

    public int MaxKeyLength { get; set; } = 32;

    public int MaxTextLength { get; set; } = 256;

    public int MaxNameLength { get; set; } = 64;
}

/// <summary>An app ID and the key its clients must present.</summary>
public sealed class AppCredential
{
    public string AppId { get; set; } = "";

    public string AppKey { get; set; } = "";
}

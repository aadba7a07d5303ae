namespace RoomServer.Hubs;

/// <summary>What the server knows of one connection: who signed in, and the room it is in.</summary>
public sealed class ConnectionSession(int messagesPerSecond, TimeSpan refusalLogInterval) : IDisposable
{
    public const string ItemKey = "room-session";

    public ConnectionRate Rate { get; } = new(messagesPerSecond);

    public RateOverrun Overrun { get; } = new();

    public RefusalTally Refusals { get; } = new(refusalLogInterval);

    public bool SignedIn { get; set; }

    /// <summary>A sign-in was refused: the connection is about to be dropped and may not try again.</summary>
    public bool Refused { get; set; }

    public string AppId { get; set; } = "";

    public string UserId { get; set; } = "";

    public string GameVersion { get; set; } = "";

    /// <summary>Store key of the room ("app/version/name"); null outside a room.</summary>
    public string? RoomKey { get; set; }

    public string RoomName { get; set; } = "";

    public int ActorId { get; set; }

    public void Dispose() => Rate.Dispose();

    public static string KeyOf(string appId, string gameVersion, string roomName) => $"{appId}/{gameVersion}/{roomName}";
}

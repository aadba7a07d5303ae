namespace Services.Rooms;

/// <summary>What a room client is created with.</summary>
public sealed record RoomClientSettings
{
    public required string AppId { get; init; }

    public required string AppKey { get; init; }

    public required string UserId { get; init; }

    /// <summary>On: a server that is not on loopback must be reached over TLS.</summary>
    public bool SecureConnection { get; init; } = true;

    public required string GameVersion { get; init; }

    /// <summary>Address of the room server; null or empty uses the client's default.</summary>
    public string? RoomServer { get; init; }

    public override string ToString() =>
        $"RoomClientSettings {{ AppId = {AppId}, UserId = {UserId}, Secure = {SecureConnection}, GameVersion = {GameVersion}, RoomServer = {RoomServer ?? "(default)"} }}";
}

namespace Services.Rooms;

/// <summary>Options of a room that a join may create; null fields take the server's defaults.</summary>
public sealed record RoomOptions
{
    /// <summary>Most players the room holds; null is the server's limit.</summary>
    public int? MaxPlayers { get; init; }
}

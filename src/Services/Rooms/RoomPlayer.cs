namespace Services.Rooms;

/// <summary>A player of the room the client is in, as the client last heard of it.</summary>
public sealed class RoomPlayer
{
    public RoomPlayer(int actorId, string userId, bool isLocal, RoomProperties? customProperties = null)
    {
        ActorId = actorId;
        UserId = userId;
        IsLocal = isLocal;
        CustomProperties = customProperties ?? new RoomProperties();
    }

    /// <summary>Number of the player in its room: 1 for the first to join, then in joining order; never reused.</summary>
    public int ActorId { get; }

    public string UserId { get; }

    /// <summary>True for the player of this client.</summary>
    public bool IsLocal { get; }

    public bool IsMaster { get; internal set; }

    /// <summary>The player's full custom properties.</summary>
    public RoomProperties CustomProperties { get; }

    public override string ToString() => $"#{ActorId} {UserId}{(IsMaster ? " (master)" : "")}";
}

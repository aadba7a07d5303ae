using System.Text.Json;

namespace RoomServer.Rooms;

/// <summary>One room: players in joining order, the next actor id, the master.</summary>
public sealed class RoomState
{
    public string Name { get; set; } = "";

    public int MaxPlayers { get; set; }

    public int NextActorId { get; set; } = 1;

    public int MasterActorId { get; set; }

    public List<PlayerState> Players { get; set; } = [];

    public PlayerState? Find(int actorId) => Players.Find(p => p.ActorId == actorId);
}

/// <summary>A player of a room, with the connection that speaks for it.</summary>
public sealed class PlayerState
{
    public int ActorId { get; set; }

    public string UserId { get; set; } = "";

    /// <summary>The connection last bound to the player; while it is away, the one that dropped.</summary>
    public string ConnectionId { get; set; } = "";

    /// <summary>The server process holding the connection.</summary>
    public string ServerId { get; set; } = "";

    /// <summary>SHA-256 of the token that lets the player rejoin after its connection dropped.</summary>
    public string RejoinTokenHash { get; set; } = "";

    /// <summary>Custom properties: each value a JSON integer or string.</summary>
    public Dictionary<string, JsonElement> Properties { get; set; } = new(StringComparer.Ordinal);
}

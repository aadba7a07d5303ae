using System.Text.Json;

namespace RoomServer.Rooms;

/// <summary>One room as the store keeps it: players in joining order, the next actor id, the master.</summary>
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

    public string ConnectionId { get; set; } = "";

    /// <summary>The server process holding the connection.</summary>
    public string ServerId { get; set; } = "";

    /// <summary>Custom properties: each value a JSON integer or string.</summary>
    public Dictionary<string, JsonElement> Properties { get; set; } = new(StringComparer.Ordinal);
}

using RoomServer.Hubs;

namespace RoomServer.Rooms;

/// <summary>
/// A room as this server holds it: its state (the room itself in memory mode, a copy kept up to
/// date from the store's news with Redis) and the connections here that speak for its players.
/// Everything on it happens under <see cref="Gate"/>.
/// </summary>
public sealed class LocalRoom(string key)
{
    public string Key { get; } = key;

    public Lock Gate { get; } = new();

    /// <summary>Null until the first news, and again once the room has emptied.</summary>
    public RoomState? State { get; set; }

    /// <summary>The players whose connection is on this server, by actor id.</summary>
    public Dictionary<int, ConnectionSession> Members { get; } = [];

    /// <summary>Removed from the server's rooms: whoever still holds it must look the room up again.</summary>
    public bool Closed { get; set; }

    /// <summary>Every player's connection is on this server, so the room can go on without the store.</summary>
    public bool AllPlayersHere(string serverId) => State is { } s && s.Players.TrueForAll(p => p.ServerId == serverId);

    public List<string> ConnectionsExcept(int actorId)
    {
        var ids = new List<string>(Members.Count);
        foreach (var (actor, session) in Members)
            if (actor != actorId) ids.Add(session.ConnectionId);
        return ids;
    }
}

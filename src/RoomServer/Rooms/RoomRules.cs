using System.Text.Json;

namespace RoomServer.Rooms;

/// <summary>What a join came to: the room with the new player in it, or the reason it was refused.</summary>
public readonly record struct JoinOutcome(RoomState? Room, int ActorId, string? Refusal);

/// <summary>
/// The rules of a room, as pure changes for <see cref="IRoomStore.UpdateAsync{TResult}"/>: actor ids from 1
/// in joining order and never reused, the first player is the master, and when the master leaves the
/// oldest remaining player (the lowest actor id) takes over.
/// </summary>
public static class RoomRules
{
    public static (RoomState?, JoinOutcome) Join(RoomState? room, string name, string userId, string connectionId, int capacity,
        string serverId = "")
    {
        room ??= new RoomState { Name = name, MaxPlayers = capacity };
        if (room.Players.Count >= room.MaxPlayers)
            return (room, new JoinOutcome(null, 0, $"room \"{name}\" is full ({room.MaxPlayers} players)"));
        var player = new PlayerState { ActorId = room.NextActorId++, UserId = userId, ConnectionId = connectionId, ServerId = serverId };
        room.Players.Add(player);
        if (room.Find(room.MasterActorId) is null) room.MasterActorId = player.ActorId;
        return (room, new JoinOutcome(room, player.ActorId, null));
    }

    /// <summary>Removes the player; the room is deleted when it empties. The result is the room after the change, or null.</summary>
    public static (RoomState?, RoomState?) Leave(RoomState? room, int actorId)
    {
        if (room is null) return (null, null);
        room.Players.RemoveAll(p => p.ActorId == actorId);
        if (room.Players.Count == 0) return (null, null);
        if (room.Find(room.MasterActorId) is null) room.MasterActorId = room.Players.Min(p => p.ActorId);
        return (room, room);
    }

    /// <summary>Removes every player held by one of <paramref name="deadServers"/>; the result lists their actor ids.</summary>
    public static (RoomState?, int[]) RemoveServers(RoomState? room, IReadOnlySet<string> deadServers)
    {
        if (room is null) return (null, []);
        int[] gone = [.. room.Players.Where(p => deadServers.Contains(p.ServerId)).Select(p => p.ActorId)];
        foreach (int actorId in gone) (room, _) = Leave(room, actorId);
        return (room, gone);
    }

    /// <summary>Merges <paramref name="changes"/> into the target's properties; the result names a refusal, or null.</summary>
    public static (RoomState?, string?) SetProperties(RoomState? room, int setterActorId, int targetActorId,
        IReadOnlyDictionary<string, JsonElement> changes, int maxEntries)
    {
        if (room is null) return (null, "the room no longer exists");
        PlayerState? target = room.Find(targetActorId);
        if (target is null) return (room, $"no player #{targetActorId} in the room");
        if (setterActorId != targetActorId && setterActorId != room.MasterActorId)
            return (room, "only the room's master may set another player's properties");
        int added = changes.Keys.Count(k => !target.Properties.ContainsKey(k));
        if (target.Properties.Count + added > maxEntries)
            return (room, $"a player holds at most {maxEntries} properties");
        foreach (var (key, value) in changes) target.Properties[key] = value.Clone();
        return (room, null);
    }
}

using System.Text.Json;

namespace RoomServer.Rooms;

/// <summary>What a join came to: the room with the new player in it, or the reason it was refused.</summary>
public readonly record struct JoinOutcome(RoomState? Room, int ActorId, string? Refusal);

/// <summary>
/// The rules of a room, as changes of its state that also say what the room's players must hear:
/// actor ids from 1 in joining order and never reused, the first player is the master, and when the
/// master leaves the oldest remaining player (the lowest actor id) takes over.
/// </summary>
public static class RoomRules
{
    public static JoinOutcome Join(RoomState? room, string name, PlayerState joiner, int capacity, List<RoomNews> news, string roomKey)
    {
        room ??= new RoomState { Name = name, MaxPlayers = capacity };
        if (room.Players.Count >= room.MaxPlayers)
            return new JoinOutcome(null, 0, $"room \"{name}\" is full ({room.MaxPlayers} players)");
        joiner.ActorId = room.NextActorId++;
        room.Players.Add(joiner);
        if (room.Find(room.MasterActorId) is null) room.MasterActorId = joiner.ActorId;
        news.Add(new RoomNews { Kind = NewsKind.Joined, RoomKey = roomKey, ActorId = joiner.ActorId, Room = room });
        return new JoinOutcome(room, joiner.ActorId, null);
    }

    /// <summary>
    /// Removes the player (only while <paramref name="connectionId"/> still speaks for it, when given);
    /// the result is the room after the change, null once it is empty.
    /// </summary>
    public static RoomState? Leave(RoomState? room, int actorId, string? connectionId, List<RoomNews> news, string roomKey)
    {
        if (room is null) return null;
        PlayerState? player = room.Find(actorId);
        if (player is null || (connectionId is not null && player.ConnectionId != connectionId)) return room;
        room.Players.Remove(player);
        if (room.Players.Count == 0) room.MasterActorId = 0;
        else if (room.Find(room.MasterActorId) is null) room.MasterActorId = room.Players.Min(p => p.ActorId);
        news.Add(new RoomNews { Kind = NewsKind.Left, RoomKey = roomKey, ActorId = actorId, MasterActorId = room.MasterActorId });
        return room.Players.Count == 0 ? null : room;
    }

    /// <summary>Removes every player held by a server that <paramref name="isDead"/> says is gone.</summary>
    public static RoomState? RemoveServers(RoomState? room, Func<string, bool> isDead, List<RoomNews> news, string roomKey)
    {
        if (room is null) return null;
        foreach (PlayerState p in room.Players.Where(p => isDead(p.ServerId)).ToArray()) room = Leave(room, p.ActorId, null, news, roomKey);
        return room;
    }

    /// <summary>Merges <paramref name="changes"/> into the target's properties; the result names a refusal, or null.</summary>
    public static string? SetProperties(RoomState? room, int setterActorId, int targetActorId, Dictionary<string, JsonElement> changes,
        int maxEntries, List<RoomNews> news, string roomKey)
    {
        if (room is null) return "the room no longer exists";
        PlayerState? target = room.Find(targetActorId);
        if (target is null) return $"no player #{targetActorId} in the room";
        if (room.Find(setterActorId) is null) return "you are no longer in the room";
        if (setterActorId != targetActorId && setterActorId != room.MasterActorId)
            return "only the room's master may set another player's properties";
        int added = changes.Keys.Count(k => !target.Properties.ContainsKey(k));
        if (target.Properties.Count + added > maxEntries) return $"a player holds at most {maxEntries} properties";
        foreach (var (key, value) in changes) target.Properties[key] = value.Clone();
        news.Add(new RoomNews { Kind = NewsKind.PropertiesSet, RoomKey = roomKey, ActorId = targetActorId, Entries = changes });
        return null;
    }

    /// <summary>Binds a player whose connection dropped to its new one, if the user and the token match.</summary>
    public static string? Rejoin(RoomState? room, int actorId, string userId, string tokenHash, string connectionId, string serverId,
        List<RoomNews> news, string roomKey)
    {
        PlayerState? player = room?.Find(actorId);
        if (room is null || player is null) return "the room no longer holds that player: its time to come back is over";
        if (player.UserId != userId || !RejoinTokens.HashesEqual(player.RejoinTokenHash, tokenHash)) return "the rejoin token does not match";
        player.ConnectionId = connectionId;
        player.ServerId = serverId;
        news.Add(new RoomNews { Kind = NewsKind.Rejoined, RoomKey = roomKey, ActorId = actorId, Room = room });
        return null;
    }

    /// <summary>
    /// Makes the players of <paramref name="serverId"/> exactly <paramref name="players"/>, as that server
    /// holds them; the others stay. Ids go on from the highest any server knew; the master is the one
    /// the server knew if still there, else the present one, else the oldest player.
    /// </summary>
    public static RoomState? MergeServerPlayers(RoomState? room, string name, int maxPlayers, string serverId, IReadOnlyList<PlayerState> players,
        int nextActorId, int masterHint)
    {
        room ??= new RoomState { Name = name, MaxPlayers = maxPlayers };
        room.Players.RemoveAll(p => p.ServerId == serverId || players.Any(q => q.ActorId == p.ActorId));
        room.Players.AddRange(players);
        room.Players.Sort((a, b) => a.ActorId.CompareTo(b.ActorId));
        room.NextActorId = Math.Max(Math.Max(room.NextActorId, nextActorId), room.Players.Count == 0 ? 1 : room.Players[^1].ActorId + 1);
        if (room.Players.Count == 0) return null;
        // The server's own view of the master wins: every server applies the same rebuilds in the same
        // order, so the stored room and every server's copy of it end with the same master.
        if (room.Find(masterHint) is not null) room.MasterActorId = masterHint;
        else if (room.Find(room.MasterActorId) is null) room.MasterActorId = room.Players[0].ActorId;
        return room;
    }
}

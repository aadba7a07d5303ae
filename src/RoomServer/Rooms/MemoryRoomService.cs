/*
 * Carries out joins, property changes, events, leaves and rejoins for rooms kept in this process.
 * Apart from events, each operation asks RoomRules to change the room's state and collect news,
 * then hands that news to LocalRooms, all inside one With call. Since the lock is held from
 * decision to delivery, players hear changes in the order they were made. The string results are
 * null on success, else the refusal text.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using RoomServer.Hubs;

namespace RoomServer.Rooms;

/// <summary>The rooms of a single server, in its memory: each change is decided and delivered under the room's own lock.</summary>
public sealed class MemoryRoomService(LocalRooms rooms, RoomServerOptions options, ServerIdentity server) : IRoomService
{
    public Task<string?> JoinAsync(ConnectionSession session, string roomName, int capacity)
    {
        string key = session.KeyOf(roomName);
        var joiner = new PlayerState
        {
            UserId = session.UserId, ConnectionId = session.ConnectionId, ServerId = server.Id, RejoinTokenHash = RejoinTokens.Hash(session.RejoinToken),
        };
        return Task.FromResult(rooms.With(key, true, room =>
        {
            var news = new List<RoomNews>();
            // The capacity counts only when the state is null and the room is being created; an
            // existing room keeps its own MaxPlayers. With capacity 0 a new room refuses its first
            // player, State stays null, and With drops the room again.
            JoinOutcome joined = RoomRules.Join(room!.State, roomName, joiner, capacity, news, key);
            if (joined.Refusal is not null) return joined.Refusal;
            room.State = joined.Room;
            Deliver(room, news);
            return null;
        }));
    }

    public Task<string?> SetPropertiesAsync(ConnectionSession session, int targetActorId, Dictionary<string, JsonElement> entries) =>
        Task.FromResult(InRoom(session, room =>
        {
            var news = new List<RoomNews>();
            string? refusal = RoomRules.SetProperties(room.State, session.ActorId, targetActorId, entries, options.MaxPlayerPropertyEntries, news, room.Key);
            // A refusal leaves the list empty, so nothing is sent.
            Deliver(room, news);
            return refusal;
        }));

    public Task<string?> RaiseEventAsync(ConnectionSession session, int eventId, Dictionary<string, JsonElement> data, int receivers) =>
        Task.FromResult(rooms.With(session.RoomKey!, false, (Rooms: rooms, Session: session, EventId: eventId, Data: data, Receivers: receivers), static (room, e) =>
        {
            if (!IsIn(room, e.Session)) return "you are no longer in the room";
            // An event changes no state, so it skips RoomRules and goes straight to the members'
            // outboxes.
            e.Rooms.ApplyLocked(room, new RoomNews
            {
                Kind = NewsKind.Event, RoomKey = room.Key, ActorId = e.Session.ActorId, EventId = e.EventId, Entries = e.Data, Receivers = e.Receivers,
            });
            return null;
        }));

    public Task LeaveAsync(string roomKey, int actorId, string? connectionId)
    {
        rooms.With(roomKey, false, room =>
        {
            if (room is null) return 0;
            var news = new List<RoomNews>();
            // A null result means the last player left; OnLeft still unbinds and tells that
            // player's connection, and With then removes the room. A connection id that no longer
            // matches the player's leaves the room as it was, with no news.
            room.State = RoomRules.Leave(room.State, actorId, connectionId, news, roomKey);
            Deliver(room, news);
            return 0;
        });
        return Task.CompletedTask;
    }

    public Task<string?> RejoinAsync(ConnectionSession session, string roomName, int actorId, string token)
    {
        string key = session.KeyOf(roomName);
        // Rejoining never creates a room: a missing one reaches the rule as null state and is
        // refused.
        return Task.FromResult(rooms.With(key, false, room =>
        {
            var news = new List<RoomNews>();
            string? refusal = RoomRules.Rejoin(room?.State, actorId, session.UserId, RejoinTokens.Hash(token), session.ConnectionId, server.Id, news, key);
            if (room is not null) Deliver(room, news);
            return refusal;
        }));
    }

    private string? InRoom(ConnectionSession session, Func<LocalRoom, string?> work) =>
        rooms.With(session.RoomKey!, false, room => IsIn(room, session) ? work(room) : "you are no longer in the room");

    /// <summary>
    /// The actor id alone is not enough: after a rejoin on a new connection, the old session still
    /// carries the same id but must no longer act for the player.
    /// </summary>
    private static bool IsIn([NotNullWhen(true)] LocalRoom? room, ConnectionSession session) =>
        room?.State?.Find(session.ActorId) is PlayerState p && p.ConnectionId == session.ConnectionId;

    private void Deliver(LocalRoom room, List<RoomNews> news)
    {
        foreach (RoomNews n in news) rooms.ApplyLocked(room, n);
    }
}

using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using RoomProtocol;
using RoomServer.Hubs;

namespace RoomServer.Rooms;

/// <summary>
/// The rooms this server has players in, and the one place where a room's news is applied to its
/// state and handed to the connections here, in the order it comes. Sending never waits for a
/// client (see <see cref="Delivery.ClientOutbox"/>), so a room's lock is never held while a client reads.
/// </summary>
public sealed class LocalRooms(IHubContext<RoomHub, IRoomHubClient> hub, SessionRegistry sessions, ServerIdentity server)
{
    private readonly ConcurrentDictionary<string, LocalRoom> rooms = new(StringComparer.Ordinal);

    /// <summary>In memory mode the rooms here are the rooms themselves, kept while any player is in them, here or away.</summary>
    public bool Authoritative { get; init; }

    public int Count => rooms.Count;

    public IEnumerable<LocalRoom> All => rooms.Values;

    public LocalRoom? Find(string key) => rooms.GetValueOrDefault(key);

    /// <summary>Runs <paramref name="work"/> under the room's lock, creating the room when asked; drops the room after if it is unused.</summary>
    public T With<T>(string key, bool create, Func<LocalRoom?, T> work) => With(key, create, work, static (room, work) => work(room));

    /// <summary>The same with the work's state passed in, so that a call made for every event needs no closure.</summary>
    public T With<TState, T>(string key, bool create, TState state, Func<LocalRoom?, TState, T> work)
    {
        while (true)
        {
            LocalRoom? room = create ? rooms.GetOrAdd(key, static k => new LocalRoom(k)) : rooms.GetValueOrDefault(key);
            if (room is null) return work(null, state);
            lock (room.Gate)
            {
                if (room.Closed) continue;
                try
                {
                    return work(room, state);
                }
                finally
                {
                    DropIfUnused(room);
                }
            }
        }
    }

    /// <summary>Applies news that came from the store (Redis mode).</summary>
    public void Apply(RoomNews news)
    {
        bool opens = news.Kind is NewsKind.Joined or NewsKind.Rejoined && IsHere(news.Room?.Find(news.ActorId));
        With(news.RoomKey, opens, room =>
        {
            if (room is not null) ApplyLocked(room, news);
            return 0;
        });
    }

    /// <summary>Applies one news item to the room and tells the players here; the caller holds the room's lock.</summary>
    public void ApplyLocked(LocalRoom room, RoomNews news)
    {
        switch (news.Kind)
        {
            case NewsKind.Joined:
                OnJoined(room, news);
                break;
            case NewsKind.Left:
                OnLeft(room, news.ActorId, news.MasterActorId);
                break;
            case NewsKind.PropertiesSet:
                OnPropertiesSet(room, news);
                break;
            case NewsKind.Event:
                OnEvent(room, news);
                break;
            case NewsKind.Rejoined:
                OnRejoined(room, news);
                break;
            case NewsKind.ServerPlayers:
                OnServerPlayers(room, news);
                break;
        }
    }

    /// <summary>The connection of <paramref name="session"/> dropped: its player stays in the room, away, with nothing sent to it.</summary>
    public void Unbind(string key, ConnectionSession session) => With(key, false, room =>
    {
        if (room is not null && room.Members.TryGetValue(session.ActorId, out ConnectionSession? bound) && bound == session)
            room.Members.Remove(session.ActorId);
        return 0;
    });

    public static JoinedRoom Snapshot(RoomState room, int localActorId, string rejoinToken) =>
        new(room.Name, room.MaxPlayers, room.MasterActorId, localActorId, [.. room.Players.Select(Info)], rejoinToken);

    private void OnJoined(LocalRoom room, RoomNews news)
    {
        room.State = news.Room;
        PlayerState? joiner = room.State?.Find(news.ActorId);
        if (joiner is null) return;
        List<string> others = room.ConnectionsExcept(joiner.ActorId);
        if (IsHere(joiner) && sessions.Find(joiner.ConnectionId) is ConnectionSession session)
        {
            Bind(room, joiner.ActorId, session);
            hub.Clients.Client(session.ConnectionId).Joined(Snapshot(room.State!, joiner.ActorId, session.RejoinToken));
        }
        if (others.Count > 0) hub.Clients.Clients(others).PlayerJoined(Info(joiner));
    }

    private void OnLeft(LocalRoom room, int actorId, int masterActorId)
    {
        if (room.State is RoomState state)
        {
            state.Players.RemoveAll(p => p.ActorId == actorId);
            state.MasterActorId = masterActorId;
            if (state.Players.Count == 0) room.State = null;
        }
        // A player here taken out by another server (its server was thought gone) hears it too.
        if (room.Members.Remove(actorId, out ConnectionSession? gone))
        {
            hub.Clients.Client(gone.ConnectionId).PlayerLeft(actorId, masterActorId);
            if (gone.RoomKey == room.Key) gone.RoomKey = null;
        }
        List<string> others = room.ConnectionsExcept(0);
        if (others.Count > 0) hub.Clients.Clients(others).PlayerLeft(actorId, masterActorId);
    }

    private void OnPropertiesSet(LocalRoom room, RoomNews news)
    {
        PlayerState? target = room.State?.Find(news.ActorId);
        if (target is null || news.Entries is null) return;
        foreach (var (key, value) in news.Entries) target.Properties[key] = value;
        hub.Clients.Clients(room.ConnectionsExcept(0)).PropertiesChanged(news.ActorId, news.Entries);
    }

    private static void OnEvent(LocalRoom room, RoomNews news)
    {
        if (room.State?.Find(news.ActorId) is null) return;
        SerializedHubMessage message = news.Message ?? new SerializedHubMessage(EventInvocation(news.EventId, news.Entries ?? [], news.ActorId));
        if (news.Receivers == 2)
        {
            if (room.Members.TryGetValue(room.State.MasterActorId, out ConnectionSession? master)) master.Outbox?.Send(message);
            return;
        }
        // 0: the others; 1: everybody, the sender too.
        foreach (var (actor, session) in room.Members)
            if (news.Receivers == 1 || actor != news.ActorId) session.Outbox?.Send(message);
    }

    /// <summary>An event as its receivers get it (<see cref="IRoomHubClient.Event"/>).</summary>
    public static InvocationMessage EventInvocation(int eventId, Dictionary<string, JsonElement> data, int senderId) =>
        new(nameof(IRoomHubClient.Event), [eventId, data, senderId]);

    private void OnRejoined(LocalRoom room, RoomNews news)
    {
        room.State = news.Room;
        PlayerState? player = room.State?.Find(news.ActorId);
        if (player is null) return;
        if (room.Members.TryGetValue(player.ActorId, out ConnectionSession? old) && old.ConnectionId != player.ConnectionId)
            room.Members.Remove(player.ActorId);
        if (IsHere(player) && sessions.Find(player.ConnectionId) is ConnectionSession session)
        {
            Bind(room, player.ActorId, session);
            hub.Clients.Client(session.ConnectionId).Rejoined(Snapshot(room.State!, player.ActorId, session.RejoinToken));
        }
    }

    // After a store outage or loss a server states which players it holds; the players here hear what that changed.
    private void OnServerPlayers(LocalRoom room, RoomNews news)
    {
        RoomState? before = room.State;
        Dictionary<int, PlayerState> old = before?.Players.ToDictionary(p => p.ActorId) ?? [];
        int oldMaster = before?.MasterActorId ?? 0;
        room.State = RoomRules.MergeServerPlayers(before, before?.Name ?? "", before?.MaxPlayers ?? 0, news.ServerId, news.Players ?? [],
            news.NextActorId, news.MasterActorId);
        int master = room.State?.MasterActorId ?? 0;
        List<string> here = room.ConnectionsExcept(0);
        bool masterTold = false;
        foreach (int gone in old.Keys.Where(id => room.State?.Find(id) is null))
        {
            room.Members.Remove(gone);
            here = room.ConnectionsExcept(0);
            if (here.Count > 0) hub.Clients.Clients(here).PlayerLeft(gone, master);
            masterTold = true;
        }
        foreach (PlayerState p in room.State?.Players ?? [])
        {
            if (!old.TryGetValue(p.ActorId, out PlayerState? was))
            {
                if (here.Count > 0) hub.Clients.Clients(here).PlayerJoined(Info(p));
                continue;
            }
            var changed = p.Properties.Where(e => !was.Properties.TryGetValue(e.Key, out JsonElement v) || v.GetRawText() != e.Value.GetRawText())
                .ToDictionary(e => e.Key, e => e.Value, StringComparer.Ordinal);
            if (changed.Count > 0 && here.Count > 0) hub.Clients.Clients(here).PropertiesChanged(p.ActorId, changed);
        }
        if (master != oldMaster && !masterTold && here.Count > 0) hub.Clients.Clients(here).MasterChanged(master);
    }

    private static void Bind(LocalRoom room, int actorId, ConnectionSession session)
    {
        room.Members[actorId] = session;
        session.RoomKey = room.Key;
        session.ActorId = actorId;
    }

    private bool IsHere(PlayerState? player) => player is not null && player.ServerId == server.Id;

    private void DropIfUnused(LocalRoom room)
    {
        if (room.Closed) return;
        bool unused = room.State is null || (!Authoritative && room.Members.Count == 0);
        if (!unused) return;
        room.Closed = true;
        rooms.TryRemove(new KeyValuePair<string, LocalRoom>(room.Key, room));
    }

    // A copy: messages are serialised later, on their way out, while the room may change.
    private static PlayerInfo Info(PlayerState p) => new(p.ActorId, p.UserId, new Dictionary<string, JsonElement>(p.Properties, StringComparer.Ordinal));
}

using System.Text.Json;
using Microsoft.AspNetCore.SignalR;
using RoomServer.Rooms;

namespace RoomServer.Hubs;

/// <summary>
/// The room service's hub. A client signs in with <see cref="Hello"/> (app ID, key, user id, game
/// version), then joins or creates a room by name, sets player properties and sends events. Rooms
/// of different apps or game versions never meet. Refusals reach only the caller, as errors.
/// </summary>
public sealed class RoomHub(IRoomStore store, RoomLocks locks, InputRules rules, AppRegistry apps, RoomServerOptions options,
    IServerLiveness servers, ILogger<RoomHub> log) : Hub
{
    public const string Path = "/rooms";

    private static readonly TimeSpan RefusalGrace = TimeSpan.FromSeconds(1);

    public override Task OnConnectedAsync()
    {
        var session = new ConnectionSession(options.MessagesPerSecond);
        Context.Items[ConnectionSession.ItemKey] = session;
        HubCallerContext context = Context;
        _ = Task.Delay(TimeSpan.FromSeconds(options.SignInTimeoutSeconds), context.ConnectionAborted).ContinueWith(t =>
        {
            if (!t.IsCanceled && !session.SignedIn) context.Abort();
        }, TaskScheduler.Default);
        return Task.CompletedTask;
    }

    public void Hello(HelloRequest request)
    {
        ConnectionSession session = Session;
        if (session.SignedIn) throw new HubException("already signed in");
        if (session.Refused) throw new HubException("sign-in was refused; connect again");
        if (request is null) throw new HubException("sign-in is missing");
        string? refusal = apps.Check(request.AppId, request.AppKey)
            ?? rules.CheckName("user id", request.UserId)
            ?? rules.CheckName("game version", request.GameVersion);
        if (refusal is not null)
        {
            ServerLog.SignInRefused(log, Context.ConnectionId, refusal);
            // One try per connection; the connection goes once the refusal has had time to reach the client.
            session.Refused = true;
            HubCallerContext context = Context;
            _ = Task.Delay(RefusalGrace).ContinueWith(_ => context.Abort(), TaskScheduler.Default);
            throw new HubException(refusal);
        }
        session.AppId = request.AppId;
        session.UserId = request.UserId;
        session.GameVersion = request.GameVersion;
        session.SignedIn = true;
    }

    public async Task JoinOrCreate(string roomName, int? maxPlayers)
    {
        ConnectionSession session = SignedIn;
        if (session.RoomKey is not null) throw new HubException($"already in room \"{session.RoomName}\"");
        Refuse(rules.CheckName("room name", roomName));
        int capacity = Math.Clamp(maxPlayers ?? options.MaxPlayersPerRoom, 1, options.MaxPlayersPerRoom);
        string key = ConnectionSession.KeyOf(session.AppId, session.GameVersion, roomName);
        using (await locks.EnterAsync(key))
        {
            await RemoveStalePlayers(key);
            JoinOutcome joined = await store.UpdateAsync(key,
                room => RoomRules.Join(room, roomName, session.UserId, Context.ConnectionId, capacity, servers.ServerId));
            Refuse(joined.Refusal);
            RoomState room = joined.Room!;
            session.RoomKey = key;
            session.RoomName = roomName;
            session.ActorId = joined.ActorId;
            await Groups.AddToGroupAsync(Context.ConnectionId, key);
            await Clients.Caller.SendAsync(ClientMethods.Joined, new JoinedRoom(room.Name, room.MaxPlayers, room.MasterActorId,
                joined.ActorId, [.. room.Players.Select(Info)]));
            await Clients.OthersInGroup(key).SendAsync(ClientMethods.PlayerJoined, Info(room.Find(joined.ActorId)!));
        }
    }

    public async Task SetProperties(int actorId, Dictionary<string, JsonElement> properties)
    {
        ConnectionSession session = InRoom;
        Refuse(rules.CheckEntries(properties));
        string key = session.RoomKey!;
        using (await locks.EnterAsync(key))
        {
            string? refusal = await store.UpdateAsync(key,
                room => RoomRules.SetProperties(room, session.ActorId, actorId, properties, options.MaxPlayerPropertyEntries));
            Refuse(refusal);
            await Clients.Group(key).SendAsync(ClientMethods.PropertiesChanged, actorId, properties);
        }
    }

    public async Task RaiseEvent(int eventId, Dictionary<string, JsonElement> data, int receivers)
    {
        ConnectionSession session = InRoom;
        if (eventId is < 0 or > 255) throw new HubException("an event id is 0 to 255");
        Refuse(rules.CheckEntries(data));
        string key = session.RoomKey!;
        using (await locks.EnterAsync(key))
        {
            IClientProxy target;
            switch (receivers)
            {
                case 0:
                    target = Clients.OthersInGroup(key);
                    break;
                case 1:
                    target = Clients.Group(key);
                    break;
                case 2:
                    RoomState? room = await store.GetAsync(key);
                    PlayerState? master = room?.Find(room.MasterActorId);
                    if (master is null) return;
                    target = Clients.Client(master.ConnectionId);
                    break;
                default:
                    throw new HubException("receivers must be 0 (others), 1 (all) or 2 (master)");
            }
            await target.SendAsync(ClientMethods.Event, eventId, data, session.ActorId);
        }
    }

    public Task Leave() => LeaveRoom(InRoom);

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        if (Context.Items.TryGetValue(ConnectionSession.ItemKey, out object? s) && s is ConnectionSession { RoomKey: not null } session)
            await LeaveRoom(session);
    }

    private async Task LeaveRoom(ConnectionSession session)
    {
        string key = session.RoomKey!;
        int actorId = session.ActorId;
        session.RoomKey = null;
        using (await locks.EnterAsync(key))
        {
            RoomState? remaining = await store.UpdateAsync(key, room => RoomRules.Leave(room, actorId));
            await Groups.RemoveFromGroupAsync(Context.ConnectionId, key);
            if (remaining is not null)
                await Clients.Group(key).SendAsync(ClientMethods.PlayerLeft, actorId, remaining.MasterActorId);
        }
    }

    // Players held by a server that has gone (killed, cut off) never say goodbye; they go when someone next joins.
    private async Task RemoveStalePlayers(string key)
    {
        RoomState? room = await store.GetAsync(key);
        if (room is null) return;
        IReadOnlySet<string> dead = await servers.FindDeadAsync(room.Players.Select(p => p.ServerId));
        if (dead.Count == 0) return;
        int[] gone = await store.UpdateAsync(key, r => RoomRules.RemoveServers(r, dead));
        RoomState? after = await store.GetAsync(key);
        ServerLog.VanishedPlayersRemoved(log, gone.Length, key);
        if (after is null) return;
        foreach (int actorId in gone) await Clients.Group(key).SendAsync(ClientMethods.PlayerLeft, actorId, after.MasterActorId);
    }

    private static PlayerInfo Info(PlayerState p) => new(p.ActorId, p.UserId, p.Properties);

    private static void Refuse(string? refusal)
    {
        if (refusal is not null) throw new HubException(refusal);
    }

    private ConnectionSession Session => (ConnectionSession)Context.Items[ConnectionSession.ItemKey]!;

    private ConnectionSession SignedIn => Session.SignedIn ? Session : throw new HubException("sign in first");

    private ConnectionSession InRoom => SignedIn.RoomKey is not null ? Session : throw new HubException("join a room first");
}

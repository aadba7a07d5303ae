using System.Text.Json;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using RoomServer.Hubs;
using RoomServer.Rooms;
using StackExchange.Redis;

namespace RoomServer.Redis;

/// <summary>
/// Rooms shared by several servers through Redis. A change is decided on the stored room and
/// written with its news in one transaction (only if nobody wrote the room in between and the
/// store still has its epoch); events are published alone. Every server applies a room's news in
/// the order Redis published it, so members on different servers see one sequence.
/// While Redis is out of reach, rooms whose players are all on this server go on here; anything
/// that needs another server is refused at once, never queued.
/// </summary>
public sealed class RedisRoomService(IConnectionMultiplexer redis, RedisKeys keys, ServerTable servers, LocalRooms local, ServerIdentity server,
    NewsPublisher publisher, IHubProtocolResolver protocols, RoomServerOptions options, ILogger<RedisRoomService> log) : IRoomService, IDisposable
{
    public const string StoreAway = "the room store is unreachable: players on other servers cannot be reached now; try again shortly";
    public const string StoreAwayJoin = "the room store is unreachable: rooms cannot be joined now; try again shortly";
    public const string StoreRecovering = "the room store is being rebuilt after a restart; try again shortly";

    private const int MaxAttempts = 64;
    private static readonly TimeSpan Lifetime = TimeSpan.FromHours(12);
    private static readonly TimeSpan RebuildWait = TimeSpan.FromSeconds(5);
    private readonly SemaphoreSlim repair = new(1, 1);
    private readonly HashSet<string> touchedWhileAway = new(StringComparer.Ordinal);
    private volatile bool reachable = true;
    private long returnedAt;
    private volatile bool rebuildNeeded;
    private int unpublished;
    private long unpublishedSince;

    /// <summary>The store's epoch this server last saw; changes are written only while it holds.</summary>
    public string Epoch { get; private set; } = "";

    /// <summary>The epoch this server has rebuilt its rooms for, which its heartbeat tells the others.</summary>
    public string RebuiltEpoch { get; private set; } = "";

    /// <summary>Redis answers; once it did not, this stays false until a heartbeat finds it back and the rooms are written back.</summary>
    public bool Reachable
    {
        get
        {
            if (reachable && !redis.IsConnected) StoreLost("the connection to Redis is down");
            return reachable;
        }
    }

    /// <summary>Every live server has written its players back for the store's present epoch.</summary>
    private bool RoomsRebuilt => !rebuildNeeded && RebuiltEpoch == Epoch && servers.NotRebuiltFor(Epoch).Count == 0;

    public async Task<string?> JoinAsync(ConnectionSession session, string roomName, int capacity)
    {
        if (!Reachable) return StoreAwayJoin;
        string key = session.KeyOf(roomName);
        var joiner = new PlayerState
        {
            UserId = session.UserId, ConnectionId = session.ConnectionId, ServerId = server.Id, RejoinTokenHash = RejoinTokens.Hash(session.RejoinToken),
        };
        try
        {
            if (!(RoomsRebuilt && PeersBack(null)) && !await WaitForRebuiltRooms(everyPeerBack: true)) return StoreRecovering;
            return await Change(key, (room, news) =>
            {
                // Players of servers found gone go first; they never said goodbye.
                room = RoomRules.RemoveServers(room, servers.IsDead, news, key);
                JoinOutcome joined = RoomRules.Join(room, roomName, joiner, capacity, news, key);
                return joined.Refusal is null ? (joined.Room, null) : (room, joined.Refusal);
            });
        }
        catch (Exception e) when (IsOutage(e))
        {
            return StoreAwayJoin;
        }
    }

    public async Task<string?> SetPropertiesAsync(ConnectionSession session, int targetActorId, Dictionary<string, JsonElement> entries)
    {
        string key = session.RoomKey!;
        string? Decide(RoomState? room, List<RoomNews> news) =>
            RoomRules.SetProperties(room, session.ActorId, targetActorId, entries, options.MaxPlayerPropertyEntries, news, key);
        if (!CanReachPlayersOf(key)) return Locally(key, Decide);
        try
        {
            return await Change(key, (room, news) => (room, Decide(room, news)));
        }
        catch (Exception e) when (IsOutage(e))
        {
            return Locally(key, Decide);
        }
    }

    // The caller does not wait for the store's answer: a connection's events are taken one after the
    // other, and each waiting for a round trip would cap a connection at one event per round trip. Its
    // later changes wait for them instead (ConnectionSession.EventOnItsWay), and an event that fails
    // to go out for an outage still reaches the players here if they are all here, as it would have.
    public Task<string?> RaiseEventAsync(ConnectionSession session, int eventId, Dictionary<string, JsonElement> data, int receivers)
    {
        var unsent = new UnsentEvent(this, session, session.RoomKey!, eventId, data, receivers);
        if (!CanReachPlayersOf(unsent.Key)) return Task.FromResult(DeliverLocally(unsent));
        Task published;
        try
        {
            // Serialised here, once, for every protocol: the servers that apply it only hand it on.
            InvocationMessage invocation = LocalRooms.EventInvocation(eventId, data, session.ActorId);
            SerializedMessage[] messages = [.. protocols.AllProtocols.Select(p => new SerializedMessage(p.Name, p.GetMessageBytes(invocation)))];
            published = publisher.PublishAsync(unsent.Key, EventWire.Encode(unsent.Key, session.ActorId, receivers, messages));
        }
        catch (Exception e) when (IsOutage(e))
        {
            return Task.FromResult(DeliverLocally(unsent));
        }
        if (published.IsFaulted)
        {
            Exception e = published.Exception!.InnerException!;
            if (e is RedisNewsOverloadException) return Task.FromResult<string?>(e.Message);
            return IsOutage(e) ? Task.FromResult(DeliverLocally(unsent)) : Task.FromException<string?>(e);
        }
        session.EventOnItsWay = published;
        published.ContinueWith(static (sent, state) => ((UnsentEvent)state!).Service.NotPublished((UnsentEvent)state!, sent.Exception!.InnerException!),
            unsent, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return Task.FromResult<string?>(null);
    }

    public async Task LeaveAsync(string roomKey, int actorId, string? connectionId)
    {
        RoomState? Decide(RoomState? room, List<RoomNews> news) => RoomRules.Leave(room, actorId, connectionId, news, roomKey);
        if (Reachable)
        {
            try
            {
                await Change(roomKey, (room, news) => (Decide(room, news), (string?)null));
                return;
            }
            catch (Exception e) when (IsOutage(e))
            {
            }
        }
        // A leave cannot wait: this server's players hear it now, the others once the store is back.
        Locally(roomKey, (room, news) =>
        {
            Decide(room, news);
            return null;
        }, anyRoom: true);
    }

    public async Task<string?> RejoinAsync(ConnectionSession session, string roomName, int actorId, string token)
    {
        string key = session.KeyOf(roomName);
        string? Decide(RoomState? room, List<RoomNews> news) =>
            RoomRules.Rejoin(room, actorId, session.UserId, RejoinTokens.Hash(token), session.ConnectionId, server.Id, news, key);
        if (!CanReachPlayersOf(key)) return Locally(key, Decide);
        try
        {
            return await Change(key, (room, news) => (room, Decide(room, news)));
        }
        catch (Exception e) when (IsOutage(e))
        {
            return Locally(key, Decide);
        }
    }

    /// <summary>Takes the players of a server found gone out of the rooms this server shares with them.</summary>
    public async Task RemoveServerAsync(string deadServer)
    {
        foreach (LocalRoom room in local.All.ToArray())
        {
            bool holds;
            lock (room.Gate) holds = room.State?.Players.Exists(p => p.ServerId == deadServer) == true;
            if (!holds) continue;
            int before = 0;
            await Change(room.Key, (state, news) =>
            {
                before = state?.Players.Count(p => p.ServerId == deadServer) ?? 0;
                return (RoomRules.RemoveServers(state, id => id == deadServer, news, room.Key), (string?)null);
            }, repairing: true);
            if (before > 0) ServerLog.VanishedPlayersRemoved(log, before, deadServer, room.Key);
        }
    }

    /// <summary>Reads the store's epoch, creating it when absent; a new one means the store lost its rooms, which this server then rebuilds.</summary>
    public async Task CheckEpochAsync()
    {
        IDatabase db = redis.GetDatabase();
        RedisValue epoch = await db.StringGetAsync(keys.Epoch);
        if (epoch.IsNull)
        {
            await db.StringSetAsync(keys.Epoch, Guid.NewGuid().ToString("N"), when: When.NotExists);
            epoch = await db.StringGetAsync(keys.Epoch);
        }
        string now = epoch!;
        if (now == Epoch) return;
        if (Epoch.Length > 0) ServerLog.StoreLostState(log, Epoch, now);
        Epoch = now;
        if (RebuiltEpoch.Length == 0 && local.Count == 0) RebuiltEpoch = now;
        else rebuildNeeded = true;
    }

    /// <summary>Redis answered again after being out of reach: this server's rooms are written back, as it holds them.</summary>
    public void StoreReturned()
    {
        if (reachable) return;
        Interlocked.Exchange(ref returnedAt, System.Diagnostics.Stopwatch.GetTimestamp());
        reachable = true;
        rebuildNeeded = true;
        ServerLog.StoreBack(log);
    }

    public void StoreLost(string reason)
    {
        if (!reachable) return;
        reachable = false;
        ServerLog.StoreAway(log, reason);
    }

    /// <summary>Writes this server's players of every room it holds into the store (after an outage or a loss of the store's state).</summary>
    public async Task RebuildIfNeededAsync()
    {
        if (!rebuildNeeded) return;
        await repair.WaitAsync();
        try
        {
            if (!rebuildNeeded) return;
            rebuildNeeded = false;
            string epoch = Epoch;
            string[] touched;
            lock (touchedWhileAway)
            {
                touched = [.. touchedWhileAway];
                touchedWhileAway.Clear();
            }
            foreach (string key in local.All.Select(r => r.Key).Union(touched).ToArray()) await RebuildRoom(key);
            RebuiltEpoch = epoch;
        }
        catch
        {
            rebuildNeeded = true;
            throw;
        }
        finally
        {
            repair.Release();
        }
    }

    private async Task RebuildRoom(string key)
    {
        (string Name, int Max, List<PlayerState> Mine, int Next, int Master) held = local.With(key, false, room =>
        {
            if (room?.State is not RoomState s) return ("", 0, [], 0, 0);
            List<PlayerState> mine = [.. s.Players.Where(p => p.ServerId == server.Id).Select(Copy)];
            return (s.Name, s.MaxPlayers, mine, s.NextActorId, s.MasterActorId);
        });
        await Change(key, (room, news) =>
        {
            if (room is null && held.Mine.Count == 0) return (null, (string?)null);
            RoomState? merged = RoomRules.MergeServerPlayers(room, held.Name.Length > 0 ? held.Name : room?.Name ?? "", Math.Max(held.Max, room?.MaxPlayers ?? 0),
                server.Id, held.Mine, held.Next, held.Master);
            news.Add(new RoomNews
            {
                Kind = NewsKind.ServerPlayers, RoomKey = key, ServerId = server.Id, Players = held.Mine, NextActorId = held.Next, MasterActorId = held.Master,
            });
            return (merged, null);
        }, repairing: true);
    }

    // Right after Redis returns, another server may not yet be listening to the news again: what it
    // would miss is refused (as while Redis was away) until it has beaten once more, or been found gone.
    private bool CanReachPlayersOf(string roomKey)
    {
        if (!Reachable) return false;
        if (!ReturnedRecently) return true;
        string[] others = local.With(roomKey, false, room => room?.State?.Players.Select(p => p.ServerId).Where(id => id != server.Id).Distinct().ToArray() ?? []);
        return PeersBack(others);
    }

    private bool PeersBack(IEnumerable<string>? serverIds) => !ReturnedRecently || servers.AllBeatSince(Interlocked.Read(ref returnedAt), serverIds);

    private bool ReturnedRecently
    {
        get
        {
            long at = Interlocked.Read(ref returnedAt);
            return at != 0 && System.Diagnostics.Stopwatch.GetElapsedTime(at) < servers.DeadAfter * 2;
        }
    }

    // Joins wait until every live server has written its players back after a loss of the store's
    // state: a room rebuilt in part would hand out actor ids that its missing players still hold.
    private async Task<bool> WaitForRebuiltRooms(bool everyPeerBack = false)
    {
        await RebuildIfNeededAsync();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!RoomsRebuilt || (everyPeerBack && !PeersBack(null)))
        {
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start) > RebuildWait) return false;
            await Task.Delay(100);
            await CheckEpochAsync();
            await RebuildIfNeededAsync();
            IDatabase db = redis.GetDatabase();
            servers.Observe(await db.HashGetAllAsync(keys.Servers), await db.SetMembersAsync(keys.DeadServers));
        }
        return true;
    }

    // A change of the stored room with its news, in one transaction that holds only if nobody wrote the
    // room in between and the store still has the epoch this server knows; otherwise it is tried again.
    // After a loss of the store's state, changes wait until the rooms are rebuilt (repairs themselves excepted).
    private async Task<string?> Change(string roomKey, Func<RoomState?, List<RoomNews>, (RoomState? Next, string? Refusal)> change, bool repairing = false)
    {
        IDatabase db = redis.GetDatabase();
        RedisKey key = keys.Room(roomKey);
        for (int attempt = 1; ; attempt++)
        {
            if (!repairing && !RoomsRebuilt && !await WaitForRebuiltRooms()) return StoreRecovering;
            string epoch = Epoch;
            RedisValue before = await db.StringGetAsync(key);
            var news = new List<RoomNews>();
            var (next, refusal) = change(RedisJson.Room(before), news);
            if (news.Count == 0) return refusal;
            ITransaction tx = db.CreateTransaction();
            tx.AddCondition(Condition.StringEqual(keys.Epoch, epoch));
            tx.AddCondition(before.IsNull ? Condition.KeyNotExists(key) : Condition.StringEqual(key, before));
            _ = next is null ? tx.KeyDeleteAsync(key) : tx.StringSetAsync(key, RedisJson.Bytes(next), Lifetime);
            RedisChannel channel = keys.NewsOf(roomKey);
            foreach (RoomNews n in news) _ = tx.PublishAsync(channel, RedisJson.Bytes(n));
            if (await tx.ExecuteAsync()) return refusal;
            if (attempt >= MaxAttempts) throw new HubException("the room is changing too fast; try again");
            await CheckEpochAsync();
            if (repairing && Epoch != epoch) return null;
            await Task.Delay(Random.Shared.Next(1, 5 + attempt));
        }
    }

    // Without the store: the change is decided on this server's copy of the room, and only if every player is here.
    private string? Locally(string key, Func<RoomState, List<RoomNews>, string?> decide, bool anyRoom = false)
    {
        lock (touchedWhileAway) touchedWhileAway.Add(key);
        return local.With(key, false, room =>
        {
            if (room?.State is not RoomState state) return "you are no longer in the room";
            if (!anyRoom && !room.AllPlayersHere(server.Id)) return StoreAway;
            var news = new List<RoomNews>();
            string? refusal = decide(state, news);
            foreach (RoomNews n in news) local.ApplyLocked(room, n);
            return refusal;
        });
    }

    private string? DeliverLocally(UnsentEvent e) => Locally(e.Key, (room, news) =>
    {
        if (room?.Find(e.Session.ActorId) is null) return "you are no longer in the room";
        news.Add(new RoomNews { Kind = NewsKind.Event, RoomKey = e.Key, ActorId = e.Session.ActorId, EventId = e.EventId, Entries = e.Data, Receivers = e.Receivers });
        return null;
    });

    // An event its sender was already told was sent: for an outage it goes to the players here, if they are all here;
    // anything else is logged, summed over an interval.
    private void NotPublished(UnsentEvent e, Exception reason)
    {
        if (IsOutage(reason))
        {
            DeliverLocally(e);
            return;
        }
        Interlocked.Increment(ref unpublished);
        long since = Interlocked.Read(ref unpublishedSince);
        TimeSpan interval = TimeSpan.FromSeconds(options.RefusalLogIntervalSeconds);
        if (since != 0 && System.Diagnostics.Stopwatch.GetElapsedTime(since) < interval) return;
        if (Interlocked.CompareExchange(ref unpublishedSince, System.Diagnostics.Stopwatch.GetTimestamp(), since) != since) return;
        ServerLog.EventsNotPublished(log, Interlocked.Exchange(ref unpublished, 0), reason.Message, interval.TotalSeconds);
    }

    private sealed record UnsentEvent(RedisRoomService Service, ConnectionSession Session, string Key, int EventId, Dictionary<string, JsonElement> Data,
        int Receivers);

    public void Dispose() => repair.Dispose();

    private static PlayerState Copy(PlayerState p) => new()
    {
        ActorId = p.ActorId, UserId = p.UserId, ConnectionId = p.ConnectionId, ServerId = p.ServerId, RejoinTokenHash = p.RejoinTokenHash,
        Properties = new Dictionary<string, JsonElement>(p.Properties, StringComparer.Ordinal),
    };

    private bool IsOutage(Exception e)
    {
        if (e is not (RedisConnectionException or RedisTimeoutException or TimeoutException)) return false;
        StoreLost(e.Message);
        return true;
    }
}

/*
 * Takes a connection from sign-in through one room at a time to its departure. A hub object serves
 * a single call, so what must last is kept in the ConnectionSession that OnConnectedAsync puts in
 * Context.Items. Hello fills in the identity, JoinOrCreate and Rejoin go through EnterRoom, and
 * the room calls then check their input and pass it to IRoomService. A non-null RoomKey marks a
 * session as in a room; entering, leaving and disconnecting change it while holding the session's
 * Gate. A refusal is a string, null meaning accepted, and reaches the caller as a HubException.
 */
using System.Text.Json;
using Microsoft.AspNetCore.SignalR;
using RoomProtocol;
using RoomServer.Delivery;
using RoomServer.Rooms;

namespace RoomServer.Hubs;

/// <summary>
/// The room service's hub. A client signs in with <see cref="Hello"/> (app ID, key, user id, game
/// version), then joins or creates a room by name, sets player properties and sends events. Rooms
/// of different apps or game versions never meet. Refusals reach only the caller, as errors.
/// </summary>
public sealed class RoomHub(IRoomService rooms, LocalRooms local, SessionRegistry sessions, RoomLifetimeManager connections, InputRules rules,
    AppRegistry apps, RoomServerOptions options, ILogger<RoomHub> log) : Hub<IRoomHubClient>
{
    public const string Path = RoomWire.HubPath;

    private static readonly TimeSpan RefusalGrace = TimeSpan.FromSeconds(1);

    public override Task OnConnectedAsync()
    {
        var session = new ConnectionSession(Context.ConnectionId, options.MessagesPerSecond, TimeSpan.FromSeconds(options.RefusalLogIntervalSeconds));
        Context.Items[ConnectionSession.ItemKey] = session;
        sessions.Add(session);
        session.Outbox = connections.Outbox(Context.ConnectionId);
        // An overflow marks the session, so that OnDisconnectedAsync gives up the player's place
        // at once instead of holding it for a rejoin.
        if (session.Outbox is ClientOutbox outbox) outbox.OnOverflow = () => session.DroppedForCause = true;
        // Copied because the continuation runs after this hub has been disposed, when its Context
        // property can no longer be read.
        HubCallerContext context = Context;
        _ = Task.Delay(TimeSpan.FromSeconds(options.SignInTimeoutSeconds), context.ConnectionAborted).ContinueWith(t =>
        {
            // The continuation also runs when the connection closes early and cancels the delay;
            // there is nothing left to abort then.
            if (!t.IsCanceled && !session.SignedIn) context.Abort();
        }, TaskScheduler.Default);
        return Task.CompletedTask;
    }

    [HubMethodName(RoomHubMethods.Hello)]
    public void Hello(JsonElement sign)
    {
        ConnectionSession session = Session;
        if (session.SignedIn) throw new HubException("already signed in");
        if (session.Refused) throw new HubException("sign-in was refused; connect again");
        HelloRequest? request = null;
        string? refusal;
        // A malformed sign-in throws in here and becomes a refusal like the others, so it too uses
        // up the connection's one try.
        try
        {
            request = HubArguments.Hello(sign);
            // The first refusal wins: with both a wrong key and a bad user id, the client hears
            // only of the key.
            refusal = apps.Check(request.AppId, request.AppKey)
                ?? rules.CheckName("user id", request.UserId)
                ?? rules.CheckGameVersion(request.GameVersion);
        }
        catch (HubException e)
        {
            refusal = e.Message;
        }
        if (refusal is not null || request is null)
        {
            string reason = refusal ?? "sign-in is missing";
            ServerLog.SignInRefused(log, Context.ConnectionId, reason);
            // One try per connection; the connection goes once the refusal has had time to reach the client.
            session.Refused = true;
            HubCallerContext context = Context;
            _ = Task.Delay(RefusalGrace).ContinueWith(_ => context.Abort(), TaskScheduler.Default);
            throw new HubException(reason);
        }
        session.AppId = request.AppId;
        session.UserId = request.UserId;
        session.GameVersion = request.GameVersion;
        // Set after the identity fields, because it opens the way to joining, where KeyOf builds
        // the room key from them. It also stops the sign-in timeout from aborting the connection.
        session.SignedIn = true;
    }

    [HubMethodName(RoomHubMethods.JoinOrCreate)]
    public async Task JoinOrCreate(JsonElement name, HubNumber most)
    {
        ConnectionSession session = SignedIn;
        string roomName = HubArguments.Text(name, "the room name");
        int? maxPlayers = HubArguments.OptionalNumber(most, "the most players");
        Refuse(rules.CheckName("room name", roomName));
        // A size out of range is adjusted, not refused. With a limit of 16, null gives 16, 0 gives
        // 1 and 40 gives 16. The limit itself must be at least 1, or Clamp throws.
        int capacity = Math.Clamp(maxPlayers ?? options.MaxPlayersPerRoom, 1, options.MaxPlayersPerRoom);
        await EnterRoom(session, roomName, RejoinTokens.New(), () => rooms.JoinAsync(session, roomName, capacity));
        ServerLog.Joined(log, session.UserId, roomName);
    }

    [HubMethodName(RoomHubMethods.Rejoin)]
    public async Task Rejoin(JsonElement name, HubNumber actor, JsonElement token)
    {
        ConnectionSession session = SignedIn;
        string roomName = HubArguments.Text(name, "the room name");
        int actorId = HubArguments.Number(actor, "the actor id");
        string secret = HubArguments.Text(token, "the rejoin token");
        Refuse(rules.CheckName("room name", roomName));
        // The client's own token becomes the session's RejoinToken, where JoinOrCreate makes a new
        // one.
        await EnterRoom(session, roomName, secret, () => rooms.RejoinAsync(session, roomName, actorId, secret));
    }

    [HubMethodName(RoomHubMethods.SetProperties)]
    public async Task SetProperties(HubNumber target, JsonElement entries)
    {
        ConnectionSession session = InRoom;
        int actorId = HubArguments.Number(target, "the target actor id");
        Dictionary<string, JsonElement> properties = HubArguments.Entries(entries, "the properties");
        Refuse(rules.CheckEntries(properties));
        // Waits only after the input has passed its checks, so a bad request is refused without
        // delay.
        await session.EventsGone();
        Refuse(await rooms.SetPropertiesAsync(session, actorId, properties));
    }

    [HubMethodName(RoomHubMethods.RaiseEvent)]
    public async Task RaiseEvent(HubNumber id, JsonElement payload, HubNumber to)
    {
        ConnectionSession session = InRoom;
        int eventId = HubArguments.Number(id, "the event id");
        Dictionary<string, JsonElement> data = HubArguments.Entries(payload, "the event data");
        int receivers = HubArguments.Number(to, "the receivers");
        if (eventId is < 0 or > 255) throw new HubException("an event id is 0 to 255");
        if (receivers is < 0 or > 2) throw new HubException("receivers must be 0 (others), 1 (all) or 2 (master)");
        Refuse(rules.CheckEntries(data));
        // Does not wait for EventsGone as SetProperties and Leave do; that wait puts other changes
        // behind events.
        Refuse(await rooms.RaiseEventAsync(session, eventId, data, receivers));
    }

    [HubMethodName(RoomHubMethods.Leave)]
    public async Task Leave()
    {
        ConnectionSession session = InRoom;
        await session.Gate.WaitAsync();
        try
        {
            // Checked again under the Gate: another leave or the disconnect may have cleared the
            // key while this call waited.
            if (session.RoomKey is not string key) return;
            // Cleared before the awaits, so a disconnect that follows finds no room and does not
            // leave a second time. The local key still names the room for LeaveAsync.
            session.RoomKey = null;
            await session.EventsGone();
            await rooms.LeaveAsync(key, session.ActorId, session.ConnectionId);
        }
        finally
        {
            session.Gate.Release();
        }
    }

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        if (!Context.Items.TryGetValue(ConnectionSession.ItemKey, out object? s) || s is not ConnectionSession session) return;
        // A join still under way holds the Gate, so a connection that closes in the middle of one
        // waits here and then gives up the room it has just entered.
        await session.Gate.WaitAsync();
        try
        {
            if (session.RoomKey is string key)
            {
                session.RoomKey = null;
                // SignalR cannot tell a closed connection from a broken one, so a client that means to go
                // says Leave first. Any other drop keeps the player's place for the grace period, to rejoin
                // on a new connection, unless the server dropped the client for flooding or not reading.
                bool mayComeBack = !session.DroppedForCause && options.RejoinGraceSeconds > 0;
                if (mayComeBack)
                {
                    local.Unbind(key, session);
                    // Not awaited, so the disconnect does not last as long as the grace period. It
                    // gets plain values because the session is disposed below.
                    _ = LeaveAfterGrace(key, session.ActorId, session.ConnectionId);
                }
                else
                {
                    await session.EventsGone();
                    await rooms.LeaveAsync(key, session.ActorId, session.ConnectionId);
                }
            }
        }
        finally
        {
            // The release must precede Dispose, which disposes the Gate. Being in the finally, the
            // session's removal happens even when leaving the room fails.
            session.Gate.Release();
            sessions.Remove(session);
            session.Dispose();
        }
    }

    private static async Task EnterRoom(ConnectionSession session, string roomName, string rejoinToken, Func<Task<string?>> enter)
    {
        await session.Gate.WaitAsync();
        try
        {
            if (session.RoomKey is not null) throw new HubException($"already in room \"{session.RoomName}\"");
            // Filled in before enter runs, since the room service is handed this session. App "a",
            // version "1" and room "lobby" give "a/1/lobby", so the same name under version "2" is
            // another room.
            session.RoomKey = session.KeyOf(roomName);
            session.RoomName = roomName;
            session.RejoinToken = rejoinToken;
            string? refusal = await enter();
            if (refusal is not null)
            {
                // Puts the session back outside a room, so the client may try to join again.
                session.RoomKey = null;
                throw new HubException(refusal);
            }
        }
        finally
        {
            session.Gate.Release();
        }
    }

    private async Task LeaveAfterGrace(string key, int actorId, string connectionId)
    {
        // Nothing cancels this wait, so LeaveAsync is called after it even if the player has
        // rejoined meanwhile; it is given the dropped connection's id.
        await Task.Delay(TimeSpan.FromSeconds(options.RejoinGraceSeconds));
        try
        {
            await rooms.LeaveAsync(key, actorId, connectionId);
        }
        catch (Exception e)
        {
            // No caller observes this task, so a failure is logged here or it would go unnoticed.
            ServerLog.GraceLeaveFailed(log, actorId, key, e.Message);
        }
    }

    private static void Refuse(string? refusal)
    {
        if (refusal is not null) throw new HubException(refusal);
    }

    /// <summary>
    /// Relies on OnConnectedAsync, which SignalR runs before the client's calls.
    /// </summary>
    private ConnectionSession Session => (ConnectionSession)Context.Items[ConnectionSession.ItemKey]!;

    private ConnectionSession SignedIn => Session.SignedIn ? Session : throw new HubException("sign in first");

    /// <summary>
    /// Goes through SignedIn, so a client that has done neither is told to sign in first.
    /// </summary>
    private ConnectionSession InRoom => SignedIn.RoomKey is not null ? Session : throw new HubException("join a room first");
}

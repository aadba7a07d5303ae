/*
 * Runs one client's stay on the room server, from sign-in through joining a room to closing.
 * ConnectAsync must succeed before a join or a request. Hub callbacks do not touch the room
 * themselves: they post work to the handler context, where it is changed. A join finishes when
 * both the server's answer and the Joined message have come, and news held meanwhile is then
 * released. After a dropped connection SignInAgain asks for the old place, and OnRejoined brings
 * the room up to date.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Services.Rooms;
using RoomProtocol;

namespace RoomClient;

/// <summary>
/// A room client over SignalR. Messages from the server are posted, in arrival order, to the handler
/// context (the engine's main thread); the room state is changed there too, so game code reads it
/// without locks.
/// </summary>
internal sealed class SignalRRoomClient : IRoomClient
{
    private readonly SignalRRoomClientFactory factory;
    private readonly RoomClientSettings settings;
    private readonly SynchronizationContext context;
    /// <summary>
    /// Set once by ConnectAsync and not cleared afterwards, even by a failure or a close, so a
    /// client object cannot be connected a second time.
    /// </summary>
    private HubConnection? connection;
    private readonly List<Action> heldNews = [];
    /// <summary>
    /// No lock guards joining, heldNews and holdingNews: posted callbacks use them on the handler
    /// context, while JoinOrCreateRoomAsync writes joining and holdingNews on its caller's thread,
    /// so it has to be called from that context.
    /// </summary>
    private PendingJoin? joining;
    private string rejoinToken = "";
    private bool holdingNews;
    /// <summary>
    /// 0 while open, 1 once closing has begun or connecting has failed, and never set back; an int
    /// so that Interlocked.Exchange can let the first closer win.
    /// </summary>
    private int closed;

    public SignalRRoomClient(SignalRRoomClientFactory factory, RoomClientSettings settings, SynchronizationContext context)
    {
        this.factory = factory;
        this.settings = settings;
        this.context = context;
    }

    public bool IsConnected => connection?.State == HubConnectionState.Connected && Volatile.Read(ref closed) == 0;

    public Room? CurrentRoom { get; private set; }

    public RoomPlayer? LocalPlayer { get; private set; }

    public event PlayerJoinedHandler? PlayerJoined;

    public event PlayerLeftHandler? PlayerLeft;

    public event PlayerPropertiesChangedHandler? PlayerPropertiesChanged;

    public event CustomEventReceivedHandler? CustomEventReceived;

    public async Task ConnectAsync(CancellationToken cancellationToken = default)
    {
        if (connection is not null) throw new InvalidOperationException("The client is already connected or connecting.");
        ObjectDisposedException.ThrowIf(Volatile.Read(ref closed) != 0, this);
        Uri url;
        try
        {
            url = ServerAddress.Resolve(settings.RoomServer);
        }
        catch (FormatException e)
        {
            throw Fail(e.Message);
        }
        // Resolve maps ws to http and wss to https, so this one test covers both plain schemes.
        // With SecureConnection on, a plain address passes only when it is loopback.
        if (url.Scheme == Uri.UriSchemeHttp && settings.SecureConnection)
        {
            if (!ServerAddress.IsLoopback(url))
                throw Fail($"secure connection is on: the room server {url.Host} is not on loopback and must be reached over https");
            if (factory.TakeLoopbackNotice())
                Log(RoomLogLevel.Warning, $"the room server {url.Authority} is on loopback: connecting without TLS");
        }

        Log(RoomLogLevel.Debug, $"connecting to {url}");
        connection = new HubConnectionBuilder()
            .WithUrl(url, o =>
            {
                o.Transports = HttpTransportType.WebSockets;
                // Skipping negotiation works only with WebSockets as the sole transport, so this
                // and the line above must change together.
                o.SkipNegotiation = true;
            })
            .WithAutomaticReconnect(new RejoinRetryPolicy(factory.RejoinGrace))
            .Build();
        connection.KeepAliveInterval = factory.KeepAliveInterval;
        connection.ServerTimeout = factory.ServerTimeout;
        connection.HandshakeTimeout = factory.RequestTimeout;
        // Done before StartAsync, so that no message can arrive ahead of its handler.
        Subscribe(connection);

        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(factory.RequestTimeout);
        try
        {
            await connection.StartAsync(timeout.Token).ConfigureAwait(false);
            await connection.InvokeAsync(RoomHubMethods.Hello, new HelloRequest(settings.AppId, settings.AppKey, settings.UserId, settings.GameVersion),
                timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not RoomException)
        {
            // Marked closed before the hub is stopped, so that the Closed handler stays silent and
            // does not also report a lost connection.
            Interlocked.Exchange(ref closed, 1);
            await DropConnection().ConfigureAwait(false);
            throw Fail($"could not connect: {Reason(e)}", e);
        }
        Log(RoomLogLevel.Debug, $"connected as {settings.UserId}");
    }

    public Task<Room> JoinOrCreateRoomAsync(string roomName, RoomOptions? options = null, CancellationToken cancellationToken = default)
    {
        HubConnection hub = Connected();
        if (CurrentRoom is not null || joining is not null) throw new InvalidOperationException("The client is already in a room.");
        // Completed on the handler context, never asynchronously: the caller's continuation (which
        // subscribes its handlers) runs before the room's held-back news is delivered.
        joining = new PendingJoin(roomName, new TaskCompletionSource<Room>());
        holdingNews = true;
        _ = InvokeJoin(hub, joining, options, cancellationToken);
        return joining.Result.Task;
    }

    // The room and the answer to the request travel separately; the join completes once both are here.
    private async Task InvokeJoin(HubConnection hub, PendingJoin join, RoomOptions? options, CancellationToken cancellationToken)
    {
        join.Timeout.CancelAfter(factory.RequestTimeout);
        // The timer keeps running after the server's answer, so a Joined message that never comes
        // still ends the join. If it fires during the call, this callback and the catch below both
        // post FailJoin, and the second finds joining changed and does nothing.
        join.Timeout.Token.Register(() => context.Post(_ => FailJoin(join, $"could not join room \"{join.RoomName}\": timed out", null), null));
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, join.Timeout.Token);
        try
        {
            await hub.InvokeAsync(RoomHubMethods.JoinOrCreate, join.RoomName, options?.MaxPlayers, linked.Token).ConfigureAwait(false);
            context.Post(_ =>
            {
                join.Accepted = true;
                TryFinishJoin(join);
            }, null);
        }
        catch (Exception e)
        {
            // Goes through context.Post, since Post would drop it once the client is closed and
            // leave the caller's join task unfinished.
            context.Post(_ => FailJoin(join, $"could not join room \"{join.RoomName}\": {Reason(e)}", e), null);
        }
    }

    /// <summary>
    /// Called after the answer and again after the Joined message, in whichever order they come;
    /// the first call returns for want of the other half. A join that has already failed no longer
    /// equals joining and is ignored.
    /// </summary>
    private void TryFinishJoin(PendingJoin join)
    {
        if (joining != join || !join.Accepted || join.Room is not Room room) return;
        joining = null;
        join.Timeout.Dispose();
        // The state is complete before TrySetResult, because the caller's continuation can run
        // inside that call and read CurrentRoom or LocalPlayer.
        CurrentRoom = room;
        LocalPlayer = room.Find(join.LocalActorId);
        join.Result.TrySetResult(room);
        context.Post(_ => ReleaseNews(), null);
    }

    private void FailJoin(PendingJoin join, string message, Exception? inner)
    {
        if (joining != join) return;
        // Everything is reset before the task fails, since its continuation can run inside
        // TrySetException and start another join, whose joining and holdingNews must not be
        // overwritten.
        joining = null;
        join.Timeout.Dispose();
        holdingNews = false;
        heldNews.Clear();
        join.Result.TrySetException(Fail(message, inner));
    }

    /// <summary>
    /// The held actions run before this callback returns, and news posted in the meantime runs
    /// after it on the same context, so arrival order is kept.
    /// </summary>
    private void ReleaseNews()
    {
        holdingNews = false;
        foreach (Action news in heldNews) news();
        heldNews.Clear();
    }

    /// <summary>
    /// The local copy is not changed here; OnPropertiesChanged merges entries when the server's
    /// message arrives.
    /// </summary>
    public async Task SetCustomPropertiesAsync(RoomPlayer player, RoomProperties properties)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(properties);
        await Request(RoomHubMethods.SetProperties, "set properties", player.ActorId, PropertyCodec.ToWire(properties)).ConfigureAwait(false);
    }

    /// <summary>
    /// Not async, so a null argument throws at the call itself and not through the task. The id and
    /// the receivers travel as ints, in the order RoomHubMethods.RaiseEvent gives.
    /// </summary>
    public Task SendEventAsync(byte eventId, RoomProperties data, SendEventOptions options)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(options);
        return Request(RoomHubMethods.RaiseEvent, $"send event {eventId}", (int)eventId, PropertyCodec.ToWire(data), (int)options.Receivers);
    }

    public async Task CloseAsync()
    {
        if (Interlocked.Exchange(ref closed, 1) != 0) return;
        // Said out loud, so the server takes the player out now instead of keeping its place to rejoin.
        if (connection is { State: HubConnectionState.Connected } hub && CurrentRoom is not null)
        {
            try
            {
                // Invoked on the hub directly, because Request goes through Connected, which
                // throws now that closed is set.
                await hub.InvokeAsync(RoomHubMethods.Leave).WaitAsync(factory.RequestTimeout).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                Log(RoomLogLevel.Debug, $"while leaving: {Reason(e)}");
            }
        }
        await DropConnection().ConfigureAwait(false);
        Log(RoomLogLevel.Debug, "closed");
    }

    public async ValueTask DisposeAsync() => await CloseAsync().ConfigureAwait(false);

    private async Task Request(string method, string what, params object?[] args)
    {
        HubConnection hub = Connected();
        using var timeout = new CancellationTokenSource(factory.RequestTimeout);
        try
        {
            // InvokeCoreAsync sends each element of args as its own hub argument; InvokeAsync
            // would take the array for a single one.
            await hub.InvokeCoreAsync(method, args, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            throw Fail($"could not {what}: {Reason(e)}", e);
        }
    }

    private HubConnection Connected() =>
        connection is { State: HubConnectionState.Connected } hub && Volatile.Read(ref closed) == 0
            ? hub
            : throw new RoomException("the room client is not connected");

    private void Subscribe(HubConnection hub)
    {
        // Joined bypasses PostNews: it is needed to complete the join, so holding it back would
        // leave the join waiting until it timed out.
        hub.On<JoinedRoom>(nameof(IRoomHubClient.Joined), m => Post(() => OnJoined(m)));
        hub.On<PlayerInfo>(nameof(IRoomHubClient.PlayerJoined), m => PostNews(() => OnPlayerJoined(m)));
        hub.On<int, int>(nameof(IRoomHubClient.PlayerLeft), (actor, master) => PostNews(() => OnPlayerLeft(actor, master)));
        hub.On<int, Dictionary<string, JsonElement>>(nameof(IRoomHubClient.PropertiesChanged), (actor, props) => PostNews(() => OnPropertiesChanged(actor, props)));
        hub.On<int, Dictionary<string, JsonElement>, int>(nameof(IRoomHubClient.Event), (id, data, sender) => PostNews(() => OnEvent(id, data, sender)));
        hub.On<JoinedRoom>(nameof(IRoomHubClient.Rejoined), m => Post(() => OnRejoined(m)));
        hub.On<int>(nameof(IRoomHubClient.MasterChanged), master => PostNews(() => CurrentRoom?.SetMaster(master)));
        hub.Reconnecting += e =>
        {
            Log(RoomLogLevel.Warning, $"connection lost ({(e is null ? "closed" : Reason(e))}); reconnecting");
            return Task.CompletedTask;
        };
        hub.Reconnected += _ => SignInAgain(hub);
        // Raised when the connection has ended and no reconnecting will follow. A deliberate close
        // has already set closed and is skipped; otherwise a pending join fails and the room is
        // cleared, without PlayerLeft events.
        hub.Closed += e =>
        {
            if (Volatile.Read(ref closed) == 0)
            {
                Log(RoomLogLevel.Error, $"connection lost: {(e is null ? "closed by the server" : Reason(e))}");
                context.Post(_ =>
                {
                    if (joining is PendingJoin join) FailJoin(join, $"could not join room \"{join.RoomName}\": the connection was lost", e);
                    CurrentRoom = null;
                    LocalPlayer = null;
                }, null);
            }
            return Task.CompletedTask;
        };
    }

    /// <summary>
    /// Builds the whole room but leaves it on the pending join, so game code cannot see it before
    /// TryFinishJoin publishes it. Players already present are added without raising PlayerJoined.
    /// With no join pending, as after a timeout, the message is ignored.
    /// </summary>
    private void OnJoined(JoinedRoom m)
    {
        if (joining is not PendingJoin join) return;
        rejoinToken = m.RejoinToken;
        var room = new Room(m.Name, m.MaxPlayers);
        foreach (PlayerInfo p in m.Players)
            room.AddPlayer(new RoomPlayer(p.ActorId, p.UserId, p.ActorId == m.LocalActorId, PropertyCodec.FromWire(p.Properties)));
        room.SetMaster(m.MasterActorId);
        join.Room = room;
        join.LocalActorId = m.LocalActorId;
        Log(RoomLogLevel.Debug, $"in room {m.Name} as actor {m.LocalActorId} ({m.Players.Count} players)");
        TryFinishJoin(join);
    }

    // Back on a new connection: sign in again and take the player's place in its room, within the server's grace period.
    private async Task SignInAgain(HubConnection hub)
    {
        using var timeout = new CancellationTokenSource(factory.RequestTimeout);
        try
        {
            await hub.InvokeAsync(RoomHubMethods.Hello, new HelloRequest(settings.AppId, settings.AppKey, settings.UserId, settings.GameVersion),
                timeout.Token).ConfigureAwait(false);
            (string Room, int Actor)? place = await OnContext(() => CurrentRoom is Room r && LocalPlayer is RoomPlayer me ? (r.Name, me.ActorId) : ((string, int)?)null)
                .ConfigureAwait(false);
            // Without a room there is no place to take back, and signing in was enough. Otherwise
            // the room's state comes with the Rejoined message, handled by OnRejoined.
            if (place is not var (room, actor)) return;
            await hub.InvokeAsync(RoomHubMethods.Rejoin, room, actor, rejoinToken, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log(RoomLogLevel.Error, $"could not rejoin after reconnecting: {Reason(e)}");
            // Only the room is given up; the hub connection stays open, so IsConnected can be true
            // while CurrentRoom is null.
            Post(() =>
            {
                CurrentRoom = null;
                LocalPlayer = null;
            });
        }
    }

    // The room as it is now, after a rejoin: the game hears what changed while the client was away.
    private void OnRejoined(JoinedRoom m)
    {
        if (CurrentRoom is not Room room || LocalPlayer is not RoomPlayer me || m.LocalActorId != me.ActorId) return;
        Log(RoomLogLevel.Debug, $"back in room {m.Name} as actor {m.LocalActorId}");
        foreach (RoomPlayer gone in room.Players.Where(p => m.Players.TrueForAll(q => q.ActorId != p.ActorId)).ToArray())
        {
            room.RemovePlayer(gone.ActorId);
            PlayerLeft?.Invoke(gone);
        }
        room.SetMaster(m.MasterActorId);
        foreach (PlayerInfo p in m.Players)
        {
            RoomProperties now = PropertyCodec.FromWire(p.Properties);
            if (room.Find(p.ActorId) is not RoomPlayer known)
            {
                var player = new RoomPlayer(p.ActorId, p.UserId, false, now);
                room.AddPlayer(player);
                PlayerJoined?.Invoke(player);
                continue;
            }
            // Collects only entries that are new or differ: with score 3 and team red known, and
            // score 5 and team red received, it holds score 5 alone. Keys missing from the message
            // are neither removed nor reported.
            var changed = new RoomProperties();
            foreach (var (key, value) in now)
            {
                if (value is int i && !(known.CustomProperties.TryGetInt(key, out int was) && was == i)) changed.Set(key, i);
                if (value is string t && !(known.CustomProperties.TryGetText(key, out string wasText) && wasText == t)) changed.Set(key, t);
            }
            if (changed.Count == 0) continue;
            known.CustomProperties.Merge(changed);
            PlayerPropertiesChanged?.Invoke(known, changed);
        }
    }

    /// <summary>
    /// Lets code on another thread read handler-context state. Continuations are asynchronous so
    /// that the awaiting method does not resume on the game's thread, and context.Post is used so
    /// that a close cannot leave it waiting.
    /// </summary>
    private Task<T> OnContext<T>(Func<T> read)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        context.Post(_ => done.TrySetResult(read()), null);
        return done.Task;
    }

    private void OnPlayerJoined(PlayerInfo m)
    {
        if (CurrentRoom is not Room room) return;
        var player = new RoomPlayer(m.ActorId, m.UserId, false, PropertyCodec.FromWire(m.Properties));
        room.AddPlayer(player);
        PlayerJoined?.Invoke(player);
    }

    private void OnPlayerLeft(int actorId, int masterActorId)
    {
        if (CurrentRoom is not Room room) return;
        RoomPlayer? gone = room.RemovePlayer(actorId);
        // Set before PlayerLeft is raised, so handlers find the new master in place, and set even
        // when the actor was not known here.
        room.SetMaster(masterActorId);
        if (gone is not null) PlayerLeft?.Invoke(gone);
    }

    private void OnPropertiesChanged(int actorId, Dictionary<string, JsonElement> wire)
    {
        if (CurrentRoom?.Find(actorId) is not RoomPlayer player) return;
        RoomProperties changed = PropertyCodec.FromWire(wire);
        player.CustomProperties.Merge(changed);
        PlayerPropertiesChanged?.Invoke(player, changed);
    }

    private void OnEvent(int eventId, Dictionary<string, JsonElement> data, int senderId)
    {
        // The range is checked before the cast, which in an unchecked context would wrap: 256
        // would come out as event 0.
        if (CurrentRoom is null || eventId is < 0 or > 255) return;
        CustomEventReceived?.Invoke((byte)eventId, PropertyCodec.FromWire(data), senderId);
    }

    // News of the room waits while a join is completing, so the game can subscribe first.
    private void PostNews(Action action) => Post(() =>
    {
        // The flag is read when the action runs on the context, not when the message arrives, so
        // it needs no lock.
        if (holdingNews) heldNews.Add(action);
        else action();
    });

    // Nothing is delivered after close: a closed client calls no handler.
    private void Post(Action action) => context.Post(_ =>
    {
        // Tested when the action runs, so work queued before a close is dropped as well.
        if (Volatile.Read(ref closed) == 0) action();
    }, null);

    private void Log(RoomLogLevel level, string text)
    {
        Action<RoomLogLevel, string>? hook = factory.LogHandler;
        // Bypasses Post, so that lines logged during and after a close still reach the hook.
        if (hook is not null) context.Post(_ => hook(level, text), null);
    }

    private RoomException Fail(string message, Exception? inner = null)
    {
        Log(RoomLogLevel.Error, message);
        return new RoomException(message, inner);
    }

    // Bounded, so closing never holds the game up on a server that stopped answering.
    private async Task DropConnection()
    {
        HubConnection? hub = connection;
        if (hub is null) return;
        try
        {
            await hub.StopAsync().WaitAsync(factory.RequestTimeout).ConfigureAwait(false);
            await hub.DisposeAsync().AsTask().WaitAsync(factory.RequestTimeout).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log(RoomLogLevel.Debug, $"while closing: {e.Message}");
        }
    }

    /// <summary>The server's own words for a refusal, without the framework's wrapping.</summary>
    private static string Reason(Exception e)
    {
        // Covers a cancellation by the caller's own token as well as an expired timeout.
        if (e is OperationCanceledException) return "timed out";
        string message = e is HubException or AggregateException ? e.Message : e.GetBaseException().Message;
        const string marker = "HubException: ";
        // A message ending in "HubException: room is full" is cut after the last marker to "room
        // is full"; text without the marker is returned whole.
        int at = message.LastIndexOf(marker, StringComparison.Ordinal);
        return at >= 0 ? message[(at + marker.Length)..] : message;
    }

    /// <summary>Reconnects at once, then after growing pauses, while a rejoin can still succeed.</summary>
    private sealed class RejoinRetryPolicy(TimeSpan grace) : IRetryPolicy
    {
        private static readonly TimeSpan[] Pauses = [TimeSpan.Zero, TimeSpan.FromSeconds(0.5), TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2)];

        /// <summary>
        /// With a 20 s grace, attempts follow pauses of 0, 0.5, 1, 2 and then 2 s again, the index
        /// being capped at the last entry. Once the elapsed time reaches the grace, null ends the
        /// retries and the hub raises Closed.
        /// </summary>
        public TimeSpan? NextRetryDelay(RetryContext retryContext) =>
            retryContext.ElapsedTime >= grace ? null : Pauses[Math.Min((int)retryContext.PreviousRetryCount, Pauses.Length - 1)];
    }

    /// <summary>
    /// One join attempt; comparing it with joining tells a live attempt from one already finished
    /// or failed.
    /// </summary>
    private sealed class PendingJoin(string roomName, TaskCompletionSource<Room> result)
    {
        public string RoomName { get; } = roomName;

        public TaskCompletionSource<Room> Result { get; } = result;

        /// <summary>The server answered the request.</summary>
        public bool Accepted { get; set; }

        /// <summary>The room as the server sent it.</summary>
        public Room? Room { get; set; }

        public int LocalActorId { get; set; }

        /// <summary>Bounds the wait for the answer and the room.</summary>
        public CancellationTokenSource Timeout { get; } = new();
    }
}

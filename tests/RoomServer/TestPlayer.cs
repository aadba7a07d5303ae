/*
 * Wraps a room client with a SerialContext of its own and records what the client reports, so that
 * a test can compare it later. Handlers and the log callback append to lists under one lock, and
 * the list properties return copies taken under the same lock. JoinAsync gives a player already in
 * its room, and Read fetches client state through the context's thread. Disposal also fails the
 * test if any posted work threw.
 */
using RoomClient;
using Services.Rooms;

namespace Tests.Rooms;

/// <summary>A room client for tests with its own main thread, recording what its handlers and log receive.</summary>
internal sealed class TestPlayer : IAsyncDisposable
{
    private readonly Lock gate = new();
    private readonly List<string> log = [];
    private readonly List<(byte Id, RoomProperties Data, int Sender)> events = [];
    private readonly List<string> news = [];
    private readonly List<string> timeline = [];

    public TestPlayer(string url, string userId, string appId = TestRoomServer.AppId, string appKey = TestRoomServer.AppKey,
        string gameVersion = "0.0.1", SignalRRoomClientFactory? factory = null)
    {
        Factory = factory ?? new SignalRRoomClientFactory();
        // Set before Create, so that anything logged while the client is built is recorded too. It
        // replaces a handler that a passed-in factory already had.
        Factory.LogHandler = (level, text) =>
        {
            lock (gate) log.Add($"{level}: {text}");
        };
        Client = Factory.Create(new RoomClientSettings
        {
            AppId = appId, AppKey = appKey, UserId = userId, GameVersion = gameVersion, RoomServer = url,
        }, Context);
        Client.CustomEventReceived += (id, data, sender) =>
        {
            lock (gate)
            {
                // Both lists are updated under one hold of the lock, so no snapshot falls between
                // them. The timeline keeps the data as text, fixed at the moment of arrival.
                events.Add((id, data, sender));
                timeline.Add($"event {id} from {sender} {data}");
            }
        };
        Client.PlayerJoined += p => Note($"joined {p.UserId}");
        Client.PlayerLeft += p => Note($"left {p.ActorId}");
        Client.PlayerPropertiesChanged += (p, changed) => Note($"props {p.ActorId} {changed}");
    }

    /// <summary>
    /// Initialized before the constructor body runs, so the context is ready when it is passed to
    /// Create.
    /// </summary>
    public SerialContext Context { get; } = new();

    public SignalRRoomClientFactory Factory { get; }

    public IRoomClient Client { get; }

    public string[] Log
    {
        get
        {
            lock (gate) return [.. log];
        }
    }

    public (byte Id, RoomProperties Data, int Sender)[] Events
    {
        get
        {
            lock (gate) return [.. events];
        }
    }

    /// <summary>Events and news in the order the handlers got them.</summary>
    public string[] Timeline
    {
        get
        {
            lock (gate) return [.. timeline];
        }
    }

    public string[] News
    {
        get
        {
            lock (gate) return [.. news];
        }
    }

    public static async Task<TestPlayer> JoinAsync(string url, string userId, string room, SignalRRoomClientFactory? factory = null)
    {
        var player = new TestPlayer(url, userId, factory: factory);
        await player.Client.ConnectAsync();
        await player.Client.JoinOrCreateRoomAsync(room);
        return player;
    }

    /// <summary>Reads client state on the client's main thread.</summary>
    public Task<T> Read<T>(Func<IRoomClient, T> read)
    {
        // Continuations run elsewhere; otherwise the awaiting test could resume inside SetResult
        // on the client's main thread and hold up its queue. If the read throws, the exception
        // lands in Context.Faults and the caller gets a timeout after 10 seconds.
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Context.Post(_ => done.SetResult(read(Client)), null);
        return done.Task.WaitAsync(TimeSpan.FromSeconds(10));
    }

    private void Note(string line)
    {
        lock (gate)
        {
            news.Add(line);
            timeline.Add(line);
        }
    }

    public async ValueTask DisposeAsync()
    {
        // The client goes first, while its context can still run what it posts. Disposing the
        // context then waits up to 5 seconds for the queue to drain, so the fault check comes
        // last.
        await Client.DisposeAsync();
        Context.Dispose();
        Assert.Empty(Context.Faults);
    }
}

using System.Diagnostics;
using System.Net;
using RoomProtocol;

namespace RoomLoad;

/// <summary>
/// Players read by a few threads of their own, each waiting on one Linux readiness queue for all its
/// sockets and sending its players' events on their schedule: no task, no thread-pool hop and no
/// WebSocket object per message, so the generator takes a small share of the machine it measures.
/// </summary>
internal sealed class PolledSwarm : ILoadSwarm
{
    private const int JoinsAtOnce = 256;
    private static readonly TimeSpan JoinTimeout = TimeSpan.FromSeconds(60);

    private readonly PolledClient[] players;
    private readonly Poller[] pollers;
    private readonly IReadOnlyList<Uri> servers;
    private int settled;

    public PolledSwarm(int count, int roomSize, IReadOnlyList<Uri> servers, string appId, string appKey, LoadTotals totals, int threads)
    {
        this.servers = servers;
        players = [.. Enumerable.Range(0, count).Select(i => new PolledClient(i, $"load-{i / roomSize}", appId, appKey, totals, () => Interlocked.Increment(ref settled)))];
        pollers = [.. Enumerable.Range(0, threads).Select(k => new Poller(players, k, threads))];
    }

    public IReadOnlyList<ILoadPlayer> Players => players;

    public Task StartAsync(CancellationToken stop) => Task.Factory.StartNew(() =>
    {
        foreach (Poller p in pollers) p.Start();
        var clock = Stopwatch.StartNew();
        int connected = 0;
        foreach (PolledClient player in players)
        {
            while (connected - Volatile.Read(ref settled) >= JoinsAtOnce && clock.Elapsed < JoinTimeout) Thread.Sleep(1);
            if (stop.IsCancellationRequested || clock.Elapsed >= JoinTimeout) break;
            Uri server = servers[player.Index % servers.Count];
            connected++;
            if (player.Connect(new IPEndPoint(IPAddress.Parse(server.Host), server.Port), RoomWire.HubPath))
                pollers[player.Index % pollers.Length].Watch(player);
        }
        while (Volatile.Read(ref settled) < connected && clock.Elapsed < JoinTimeout) Thread.Sleep(10);
    }, stop, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    public void StartSending(int rate)
    {
        foreach (Poller p in pollers) p.StartSending(rate);
    }

    public async Task StopSendingAsync()
    {
        foreach (Poller p in pollers) p.StopSending();
        while (pollers.Any(p => p.IsSending)) await Task.Delay(10);
    }

    public async Task CloseAsync()
    {
        foreach (PolledClient player in players) player.BeginClose();
        var clock = Stopwatch.StartNew();
        while (players.Any(p => !p.Closed) && clock.Elapsed < TimeSpan.FromSeconds(5)) await Task.Delay(50);
        Dispose();
    }

    public void Dispose()
    {
        foreach (Poller p in pollers) p.Dispose();
        foreach (PolledClient player in players) player.Dispose();
    }

    /// <summary>One thread, its readiness queue, and every <c>threads</c>-th player.</summary>
    private sealed class Poller(PolledClient[] all, int first, int step) : IDisposable
    {
        private readonly int epoll = Epoll.Create();
        private volatile bool stopping;
        private volatile bool sending;
        private volatile bool isSending;
        private long sliceTicks;
        private Thread? running;

        public bool IsSending => isSending;

        public void Start()
        {
            running = new Thread(Run) { IsBackground = true, Name = $"poller {first}" };
            running.Start();
        }

        public void Watch(PolledClient player) => Epoll.Watch(epoll, player.Fd, (ulong)player.Index);

        public void StartSending(int rate)
        {
            // Each player sends once a period; the period's players are spread over ten slices of it.
            sliceTicks = Stopwatch.Frequency / rate / 10;
            sending = true;
        }

        public void StopSending() => sending = false;

        public void Dispose()
        {
            if (stopping) return; // the queue's number may already belong to another file
            stopping = true;
            running?.Join(TimeSpan.FromSeconds(5));
            Epoll.Close(epoll);
        }

        private void Run()
        {
            var events = new byte[Epoll.EventSize * 512];
            Span<ulong> ready = stackalloc ulong[512];
            PolledClient[]? mine = null;
            long next = 0, tick = 0;
            while (!stopping)
            {
                int timeout = 50;
                if (sending)
                {
                    if (mine is null)
                    {
                        mine = [.. all.Where(p => p.Index % step == first && p.InRoom)];
                        next = Stopwatch.GetTimestamp();
                        isSending = true;
                    }
                    timeout = (int)Math.Clamp((next - Stopwatch.GetTimestamp()) * 1000 / Stopwatch.Frequency, 0, 50);
                }
                else if (mine is not null)
                {
                    isSending = false;
                }
                int n = Epoll.Wait(epoll, events, ready, timeout);
                for (int i = 0; i < n; i++)
                {
                    PolledClient player = all[(int)ready[i]];
                    if (!player.OnReadable()) Epoll.Forget(epoll, player.Fd);
                }
                if (!sending || mine is null) continue;
                long now = Stopwatch.GetTimestamp();
                if (now < next) continue;
                // Behind by a whole period (the thread was held up): go on from now rather than send a burst.
                // Less than that: the next slice goes at once, one slice a pass, so the rate holds.
                if (now - next > 10 * sliceTicks) next = now;
                for (int j = (int)(tick % 10); j < mine.Length; j += 10) mine[j].SendEvent();
                tick++;
                next += sliceTicks;
            }
            isSending = false;
        }
    }
}

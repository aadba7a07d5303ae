namespace RoomLoad;

/// <summary>
/// Players each on a <see cref="System.Net.WebSockets.ClientWebSocket"/> with a receiving task of its
/// own, sent for by a few timer tasks: the portable generator, and a heavier one (a task and a
/// thread-pool hop for every message).
/// </summary>
internal sealed class TaskSwarm(int count, int roomSize, IReadOnlyList<Uri> servers, string appId, string appKey, LoadTotals totals) : ILoadSwarm
{
    // senderCount: each client sends once per period, spread over the period in ten slices.
    private const int SenderCount = 32;
    private readonly LoadClient[] clients = new LoadClient[count];
    private readonly CancellationTokenSource sending = new();
    private Task[] senders = [];

    public IReadOnlyList<ILoadPlayer> Players => clients;

    public async Task StartAsync(CancellationToken stop)
    {
        using var gate = new SemaphoreSlim(256);
        await Task.WhenAll(Enumerable.Range(0, count).Select(async i =>
        {
            await gate.WaitAsync(stop);
            try
            {
                Uri hub = new UriBuilder(servers[i % servers.Count]) { Scheme = "ws", Path = RoomProtocol.RoomWire.HubPath }.Uri;
                clients[i] = new LoadClient(i, hub, appId, appKey, totals);
                await clients[i].StartAsync($"load-{i / roomSize}", stop);
            }
            finally
            {
                gate.Release();
            }
        }));
    }

    public void StartSending(int rate)
    {
        TimeSpan slice = TimeSpan.FromSeconds(1.0 / rate / 10);
        senders = [.. Enumerable.Range(0, SenderCount).Select(k => Task.Run(async () =>
        {
            LoadClient[] mine = [.. clients.Where((c, i) => i % SenderCount == k && c.InRoom)];
            using var timer = new PeriodicTimer(slice);
            for (long tick = 0; await timer.WaitForNextTickAsync(CancellationToken.None) && !sending.IsCancellationRequested; tick++)
            {
                int part = (int)(tick % 10);
                await Task.WhenAll(mine.Where((_, j) => j % 10 == part).Select(c => c.SendEventAsync()));
            }
        }))];
    }

    public async Task StopSendingAsync()
    {
        await sending.CancelAsync();
        await Task.WhenAll(senders);
    }

    public Task CloseAsync() => Task.WhenAll(clients.Select(c => c.CloseAsync()));

    public void Dispose()
    {
        sending.Dispose();
        foreach (LoadClient c in clients) c?.Dispose();
    }
}

namespace RoomServer.Hubs;

/// <summary>
/// Serialises the work on one room in this process (a fixed set of striped locks, so nothing grows
/// with the number of rooms): a change and its broadcast happen together, so every receiver sees
/// a room's messages in one order.
/// </summary>
public sealed class RoomLocks
{
    private readonly SemaphoreSlim[] stripes = [.. Enumerable.Range(0, 256).Select(_ => new SemaphoreSlim(1, 1))];

    public async Task<IDisposable> EnterAsync(string roomKey)
    {
        SemaphoreSlim s = stripes[(StringComparer.Ordinal.GetHashCode(roomKey) & int.MaxValue) % stripes.Length];
        await s.WaitAsync();
        return new Release(s);
    }

    private sealed class Release(SemaphoreSlim s) : IDisposable
    {
        private int done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref done, 1) == 0) s.Release();
        }
    }
}

using System.Collections.Concurrent;

namespace Platform.Runtime;

/// <summary>
/// Synchronisation context of the engine's main thread: work posted from any thread (a service's
/// completion, an awaited task) runs at the start of the next fixed step, on the main thread.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> posted = new();

    public override void Post(SendOrPostCallback d, object? state) => posted.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("Send would block the main thread; use Post.");

    public override SynchronizationContext CreateCopy() => this;

    public bool HasPending => !posted.IsEmpty;

    /// <summary>Runs what was posted before this call; later posts wait for the next pump.</summary>
    internal void Pump(Action<SendOrPostCallback, object?> invoke)
    {
        int count = posted.Count;
        for (int i = 0; i < count && posted.TryDequeue(out var item); i++)
            invoke(item.Callback, item.State);
    }
}

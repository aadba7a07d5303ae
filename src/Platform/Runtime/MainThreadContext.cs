using System.Collections.Concurrent;

namespace Platform.Runtime;

/// <summary>
/// Synchronisation context of the engine's main thread: work posted from any thread (a service's
/// completion, an awaited task) runs at the start of the next fixed step, on the main thread. Work
/// posted on behalf of a behaviour or a scene is dropped once that owner has gone.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<Posted> posted = new();

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        posted.Enqueue(new Posted(d, state, null));
    }

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("Send would block the main thread; use Post.");

    public override SynchronizationContext CreateCopy() => this;

    public bool HasPending => !posted.IsEmpty;

    internal void Enqueue(SendOrPostCallback d, object? state, Lifetime owner) => posted.Enqueue(new Posted(d, state, owner));

    /// <summary>Runs what was posted before this call; later posts wait for the next pump. Work of ended owners is dropped.</summary>
    internal void Pump(Action<SendOrPostCallback, object?, Lifetime?> invoke)
    {
        int count = posted.Count;
        for (int i = 0; i < count && posted.TryDequeue(out Posted item); i++)
            if (item.Owner is not { Ended: true }) invoke(item.Callback, item.State, item.Owner);
    }

    private readonly record struct Posted(SendOrPostCallback Callback, object? State, Lifetime? Owner);
}

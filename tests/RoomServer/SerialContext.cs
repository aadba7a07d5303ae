using System.Collections.Concurrent;

namespace Tests.Rooms;

/// <summary>A main thread for room clients outside an engine: posted work runs one at a time, in order, on one thread.</summary>
internal sealed class SerialContext : SynchronizationContext, IDisposable
{
    private readonly BlockingCollection<(SendOrPostCallback, object?)> queue = [];
    private readonly Thread thread;

    public SerialContext()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "test main thread" };
        thread.Start();
    }

    /// <summary>Exceptions thrown by posted work; a test asserts there are none.</summary>
    public ConcurrentBag<Exception> Faults { get; } = [];

    public override void Post(SendOrPostCallback d, object? state)
    {
        if (!queue.IsAddingCompleted) queue.TryAdd((d, state));
    }

    public override SynchronizationContext CreateCopy() => this;

    private void Run()
    {
        SetSynchronizationContext(this);
        foreach (var (callback, state) in queue.GetConsumingEnumerable())
        {
            try
            {
                callback(state);
            }
            catch (Exception e)
            {
                Faults.Add(e);
            }
        }
    }

    public void Dispose()
    {
        queue.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(5));
    }
}

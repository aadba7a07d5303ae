using System.Diagnostics.CodeAnalysis;
using Microsoft.AspNetCore.SignalR;

namespace RoomServer.Delivery;

/// <summary>
/// The messages on their way to one client, in order. A message is written at once when the
/// connection takes it without waiting (the usual case); otherwise it waits in a bounded queue that
/// a drain writes out. Sending never waits, so no room waits on a slow client; a client that lets
/// the queue fill has stopped reading and is dropped.
/// </summary>
[SuppressMessage("Reliability", "CA1001:Types that own disposable fields should be disposable",
    Justification = "The token source has no timer and no wait handle is ever taken from it: it is only cancelled, as the connection goes")]
public sealed class ClientOutbox(HubConnectionContext connection, int capacity, ILogger log)
{
    private readonly Lock gate = new();
    private readonly Queue<SerializedHubMessage> waiting = new();
    // Cancels the write a stalled client holds up, so that the connection can close at once.
    private readonly CancellationTokenSource stop = new();
    // A write has not completed: later messages wait behind it, to keep their order.
    private bool draining;
    private bool closed;
    private int dropped;

    /// <summary>Called when the outbox overflows, before the connection is aborted.</summary>
    public Action? OnOverflow { get; set; }

    public void Send(SerializedHubMessage message)
    {
        lock (gate)
        {
            if (closed) return;
            if (draining)
            {
                if (waiting.Count < capacity)
                {
                    waiting.Enqueue(message);
                    return;
                }
                closed = true;
                waiting.Clear();
            }
            else
            {
                // The connection's write only copies into its pipe unless the pipe is full or another write is under way.
                ValueTask write = Write(message);
                if (write.IsCompletedSuccessfully) return;
                draining = true;
                _ = DrainAsync(write);
                return;
            }
        }
        Overflow();
    }

    public void Complete()
    {
        lock (gate)
        {
            closed = true;
            waiting.Clear();
        }
        stop.Cancel();
    }

    private ValueTask Write(SerializedHubMessage message)
    {
        try
        {
            return connection.WriteAsync(message, stop.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            // The connection went while a message was on its way.
            return ValueTask.CompletedTask;
        }
    }

    private async Task DrainAsync(ValueTask write)
    {
        try
        {
            while (true)
            {
                await write.ConfigureAwait(false);
                lock (gate)
                {
                    if (closed || !waiting.TryDequeue(out SerializedHubMessage? next))
                    {
                        draining = false;
                        return;
                    }
                    write = Write(next);
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            // The connection went while a message was on its way.
            lock (gate)
            {
                closed = true;
                waiting.Clear();
            }
        }
    }

    private void Overflow()
    {
        if (Interlocked.Exchange(ref dropped, 1) != 0) return;
        ServerLog.DroppedNotReading(log, connection.ConnectionId, capacity);
        OnOverflow?.Invoke();
        stop.Cancel();
        connection.Abort();
        // The transport's own write to a client that reads nothing would hold on for its send timeout: cut the socket.
        connection.GetHttpContext()?.Abort();
    }
}

using System.Diagnostics.CodeAnalysis;
using System.Threading.Channels;
using Microsoft.AspNetCore.SignalR;

namespace RoomServer.Delivery;

/// <summary>
/// The messages on their way to one client, in order. Queuing never waits, so no room waits on a
/// slow client; a client that lets its bounded queue fill has stopped reading and is dropped.
/// </summary>
[SuppressMessage("Reliability", "CA1001:Types that own disposable fields should be disposable",
    Justification = "The token source has no timer and no wait handle is ever taken from it: it is only cancelled, as the connection goes")]
public sealed class ClientOutbox
{
    private readonly HubConnectionContext connection;
    private readonly Channel<SerializedHubMessage> queue;
    private readonly int capacity;
    private readonly ILogger log;
    // Cancels the write a stalled client holds up, so that the connection can close at once.
    private readonly CancellationTokenSource stop = new();
    private int dropped;

    public ClientOutbox(HubConnectionContext connection, int capacity, ILogger log)
    {
        this.connection = connection;
        this.capacity = capacity;
        this.log = log;
        queue = Channel.CreateBounded<SerializedHubMessage>(new BoundedChannelOptions(capacity)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
        _ = Task.Run(PumpAsync);
    }

    /// <summary>Set when the outbox overflowed; the connection is being dropped.</summary>
    public bool Overflowed => Volatile.Read(ref dropped) != 0;

    /// <summary>Called when the outbox overflows, before the connection is aborted.</summary>
    public Action? OnOverflow { get; set; }

    public void Send(SerializedHubMessage message)
    {
        if (queue.Writer.TryWrite(message) || queue.Reader.Completion.IsCompleted) return;
        if (Interlocked.Exchange(ref dropped, 1) != 0) return;
        ServerLog.DroppedNotReading(log, connection.ConnectionId, capacity);
        OnOverflow?.Invoke();
        queue.Writer.TryComplete();
        stop.Cancel();
        connection.Abort();
        // The transport's own write to a client that reads nothing would hold on for its send timeout: cut the socket.
        connection.GetHttpContext()?.Abort();
    }

    public void Complete()
    {
        queue.Writer.TryComplete();
        stop.Cancel();
    }

    private async Task PumpAsync()
    {
        ChannelReader<SerializedHubMessage> reader = queue.Reader;
        try
        {
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
                while (reader.TryRead(out SerializedHubMessage? message))
                    await connection.WriteAsync(message, stop.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            // The connection went while a message was on its way.
        }
    }
}

/*
 * Runs one simulated player over ClientWebSocket, from connecting to closing, and reports failures
 * and delivery times to the shared LoadTotals. StartAsync sends the handshake, starts the Receive
 * loop in the background, then sends the sign-in and the join, waiting after each for the loop to
 * complete the matching task. After that SendEventAsync and the loop run side by side: one stamps
 * events with the Stopwatch clock, the other subtracts the stamps found in incoming events.
 * Outgoing frames take turns through one semaphore. CloseAsync comes last, because disposing the
 * socket is what finally ends the loop.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using RoomProtocol;

namespace RoomLoad;

/// <summary>
/// One player over a raw WebSocket speaking the hub's JSON protocol: signs in, joins its room, then
/// sends timed events to the others and times the ones it receives.
/// </summary>
internal sealed class LoadClient(int index, Uri hub, string appId, string appKey, LoadTotals totals) : ILoadPlayer, IDisposable
{
    private readonly ClientWebSocket socket = new();
    /// <summary>
    /// Completed by Receive: null means the hub accepted, a string is the reason it did not.
    /// Continuations run asynchronously so that StartAsync never resumes inside the receiving loop
    /// and holds up its reading.
    /// </summary>
    private readonly TaskCompletionSource<string?> signedIn = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<string?> joined = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task? receiving;
    /// <summary>
    /// Counts successful sends only; the next event carries sequence + 1, so a number whose send
    /// failed is used again.
    /// </summary>
    private int sequence;
    private long received;

    public bool InRoom { get; private set; }

    /// <summary>Events this client has sent.</summary>
    public int Sent => sequence;

    /// <summary>Events of the others this client has received (counted by its one receiving loop).</summary>
    public long Received => Volatile.Read(ref received);

    public async Task<bool> StartAsync(string room, CancellationToken stop)
    {
        try
        {
            // Zero turns off the client's own keep-alive frames, leaving just the hub traffic on
            // the connection.
            socket.Options.KeepAliveInterval = TimeSpan.Zero;
            await socket.ConnectAsync(hub, stop);
            await Send(HubText.Handshake, stop);
            // The loop must be running before the sign-in is awaited, since nothing else reads the
            // answer. It gets no token: cancelling stop ends the waits here, not the loop.
            receiving = Task.Run(Receive, CancellationToken.None);
            await Send(HubText.Hello(index, appId, appKey), stop);
            // The pattern matches only a non-null string, so a null result, meaning success, falls
            // through to the join.
            if (await signedIn.Task.WaitAsync(TimeSpan.FromSeconds(30), stop) is string refusal) return Fail("sign-in", refusal);
            await Send(HubText.Join(room), stop);
            if (await joined.Task.WaitAsync(TimeSpan.FromSeconds(30), stop) is string no) return Fail("join", no);
            InRoom = true;
            return true;
        }
        catch (Exception e) when (e is WebSocketException or TimeoutException or OperationCanceledException)
        {
            // Timeouts and cancellations during sign-in or join also land here and are noted under
            // "connect".
            return Fail("connect", e.Message);
        }
    }

    /// <summary>One event to the others of the room, stamped with the time it left; written into this client's own buffer, so sending allocates nothing.</summary>
    public async Task SendEventAsync()
    {
        // The frame is filled before the semaphore is taken, so a client's calls must follow one
        // another, each awaited before the next. The stamp therefore includes any wait for the
        // semaphore in the measured delivery time.
        int length = HubText.WriteEvent(eventFrame, Stopwatch.GetTimestamp(), sequence + 1);
        await sending.WaitAsync();
        try
        {
            await socket.SendAsync(eventFrame.AsMemory(0, length), WebSocketMessageType.Text, true, CancellationToken.None);
            sequence++;
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or InvalidOperationException or ObjectDisposedException)
        {
            Interlocked.Increment(ref totals.SendFailures);
        }
        finally
        {
            sending.Release();
        }
    }

    private readonly byte[] eventFrame = new byte[HubText.MaxEventLength];

    public async Task CloseAsync()
    {
        try
        {
            // Five seconds cover both the leave record and the closing handshake together.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            if (InRoom) await Send(HubText.Leave, timeout.Token);
            await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", timeout.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or InvalidOperationException)
        {
        }
        // Disposing makes a receive that is still pending fail, which lets the loop finish. The
        // empty continuation below swallows a timeout or fault, so closing does not throw for it.
        Dispose();
        if (receiving is not null) await receiving.WaitAsync(TimeSpan.FromSeconds(5)).ContinueWith(_ => { }, TaskScheduler.Default);
    }

    public void Dispose()
    {
        socket.Dispose();
        sending.Dispose();
    }

    private bool Fail(string what, string reason)
    {
        Interlocked.Increment(ref totals.StartFailures);
        totals.NoteFailure($"{what}: {reason}");
        return false;
    }

    /// <summary>
    /// ClientWebSocket allows one outstanding send at a time, so events and protocol records share
    /// this gate.
    /// </summary>
    private readonly SemaphoreSlim sending = new(1, 1);

    private async Task Send(string frame, CancellationToken stop)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(frame + "\u001e");
        await sending.WaitAsync(stop);
        try
        {
            await socket.SendAsync(bytes, WebSocketMessageType.Text, true, stop);
        }
        finally
        {
            sending.Release();
        }
    }

    // No cancellation token per call: ten thousand loops registering on one token contend for its lock.
    // A run ends by closing the sockets.
    private async Task Receive()
    {
        var buffer = new byte[2048];
        var message = new GrowingBuffer();
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                ValueWebSocketReceiveResult r = await socket.ReceiveAsync(buffer.AsMemory(), CancellationToken.None);
                if (r.MessageType == WebSocketMessageType.Close) break;
                // A message that fits one read is parsed straight from the buffer without copying.
                // A longer one, say 5000 bytes read as 2048, 2048 and 904, is gathered first and
                // parsed when its last part arrives.
                if (r.EndOfMessage && message.Length == 0)
                {
                    OnMessage(buffer.AsSpan(0, r.Count));
                    continue;
                }
                message.Append(buffer.AsSpan(0, r.Count));
                if (!r.EndOfMessage) continue;
                OnMessage(message.Bytes);
                message.Clear();
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        // Releases a StartAsync still waiting, rather than leaving it to its 30-second timeout;
        // this has no effect on a task already completed.
        signedIn.TrySetResult("the connection closed");
        joined.TrySetResult("the connection closed");
    }

    // One WebSocket message holds one or more records, each ended by the separator.
    private void OnMessage(ReadOnlySpan<byte> message)
    {
        for (int end; (end = message.IndexOf(HubText.Separator)) >= 0; message = message[(end + 1)..]) OnRecord(message[..end]);
    }

    private void OnRecord(ReadOnlySpan<byte> record)
    {
        if (HubText.TryReadEventStamp(record, out long sent))
        {
            received++;
            // The stamp is a raw Stopwatch value, so the result means something only when the
            // sender used the same clock as this process.
            totals.Received(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
            return;
        }
        if (!HubText.TryReadCompletion(record, out string? invocation, out string? error)) return;
        if (invocation == "h") signedIn.TrySetResult(error);
        else if (invocation == "j") joined.TrySetResult(error);
        else if (error is not null) totals.NoteFailure(error);
    }
}

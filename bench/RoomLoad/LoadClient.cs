using System.Buffers.Text;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using RoomProtocol;

namespace RoomLoad;

/// <summary>
/// One player over a raw WebSocket speaking the hub's JSON protocol: signs in, joins its room, then
/// sends timed events to the others and times the ones it receives.
/// </summary>
internal sealed class LoadClient(int index, Uri hub, string appId, string appKey, LoadTotals totals) : IDisposable
{
    private static readonly byte[] Separator = [0x1e];
    private static readonly byte[] EventTarget = Encoding.UTF8.GetBytes("\"target\":\"" + nameof(IRoomHubClient.Event) + "\"");
    private static readonly byte[] StampKey = Encoding.UTF8.GetBytes("\"t\":\"");
    private readonly ClientWebSocket socket = new();
    private readonly TaskCompletionSource<string?> signedIn = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<string?> joined = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task? receiving;
    private int sequence;

    public bool InRoom { get; private set; }

    /// <summary>Events this client has sent.</summary>
    public int Sent => sequence;

    public async Task<bool> StartAsync(string room, CancellationToken stop)
    {
        try
        {
            socket.Options.KeepAliveInterval = TimeSpan.Zero;
            await socket.ConnectAsync(hub, stop);
            await Send("""{"protocol":"json","version":1}""", stop);
            receiving = Task.Run(Receive, CancellationToken.None);
            await Send($$"""{"type":1,"invocationId":"h","target":"{{RoomHubMethods.Hello}}","arguments":[{"appId":"{{appId}}","appKey":"{{appKey}}","userId":"load{{index}}","gameVersion":"0.0.1"}]}""", stop);
            if (await signedIn.Task.WaitAsync(TimeSpan.FromSeconds(30), stop) is string refusal) return Fail("sign-in", refusal);
            await Send($$"""{"type":1,"invocationId":"j","target":"{{RoomHubMethods.JoinOrCreate}}","arguments":["{{room}}",null]}""", stop);
            if (await joined.Task.WaitAsync(TimeSpan.FromSeconds(30), stop) is string no) return Fail("join", no);
            InRoom = true;
            return true;
        }
        catch (Exception e) when (e is WebSocketException or TimeoutException or OperationCanceledException)
        {
            return Fail("connect", e.Message);
        }
    }

    /// <summary>One event to the others of the room, stamped with the time it left.</summary>
    public async Task SendEventAsync()
    {
        long now = Stopwatch.GetTimestamp();
        try
        {
            await Send($$"""{"type":1,"target":"{{RoomHubMethods.RaiseEvent}}","arguments":[1,{"t":"{{now}}","s":{{sequence + 1}}},0]}""", CancellationToken.None);
            sequence++;
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or InvalidOperationException)
        {
            Interlocked.Increment(ref totals.SendFailures);
        }
    }

    public async Task CloseAsync()
    {
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            if (InRoom) await Send($$"""{"type":1,"target":"{{RoomHubMethods.Leave}}","arguments":[]}""", timeout.Token);
            await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", timeout.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or InvalidOperationException)
        {
        }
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
        var buffer = new byte[8192];
        var message = new MemoryStreamSlim();
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                ValueWebSocketReceiveResult r = await socket.ReceiveAsync(buffer.AsMemory(), CancellationToken.None);
                if (r.MessageType == WebSocketMessageType.Close) break;
                message.Append(buffer.AsSpan(0, r.Count));
                if (!r.EndOfMessage) continue;
                foreach (ReadOnlyMemory<byte> record in message.Records()) OnRecord(record.Span);
                message.Clear();
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        signedIn.TrySetResult("the connection closed");
        joined.TrySetResult("the connection closed");
    }

    private void OnRecord(ReadOnlySpan<byte> record)
    {
        if (record.IndexOf(EventTarget) >= 0)
        {
            int at = record.IndexOf(StampKey);
            if (at >= 0 && Utf8Parser.TryParse(record[(at + StampKey.Length)..], out long sent, out _))
            {
                totals.Received(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
                return;
            }
        }
        // A completion: {"type":3,"invocationId":"h"...} with an "error" when refused.
        if (record.IndexOf("\"type\":3"u8) < 0) return;
        string text = Encoding.UTF8.GetString(record);
        string? error = text.Contains("\"error\"", StringComparison.Ordinal) ? text : null;
        if (text.Contains("\"invocationId\":\"h\"", StringComparison.Ordinal)) signedIn.TrySetResult(error);
        else if (text.Contains("\"invocationId\":\"j\"", StringComparison.Ordinal)) joined.TrySetResult(error);
        else if (error is not null) totals.NoteFailure(error);
    }

    /// <summary>A growing buffer for one WebSocket message, split into the protocol's records.</summary>
    private sealed class MemoryStreamSlim
    {
        private byte[] data = new byte[8192];
        private int length;

        public void Append(ReadOnlySpan<byte> bytes)
        {
            if (length + bytes.Length > data.Length) Array.Resize(ref data, Math.Max(data.Length * 2, length + bytes.Length));
            bytes.CopyTo(data.AsSpan(length));
            length += bytes.Length;
        }

        public IEnumerable<ReadOnlyMemory<byte>> Records()
        {
            int start = 0;
            for (int i = 0; i < length; i++)
            {
                if (data[i] != Separator[0]) continue;
                yield return data.AsMemory(start, i - start);
                start = i + 1;
            }
        }

        public void Clear() => length = 0;
    }
}

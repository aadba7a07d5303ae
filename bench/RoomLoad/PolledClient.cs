/*
 * Drives one simulated player as a state machine over a raw TCP socket, doing its own WebSocket
 * framing. Connect sends the upgrade request; from then on each OnReadable call reads once, cuts
 * the buffered bytes into frames, and passes them through OnFrame and OnText to OnRecord, whose
 * answers move the stage from sign-in to joined. The settled callback runs at most once, when the
 * join succeeds or the start fails. OnReadable must stay on one thread because the input and
 * record buffers have no lock, while SendFrame may be called from others.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace RoomLoad;

/// <summary>
/// One player on a plain socket that a <see cref="PolledSwarm"/> thread reads when it is ready: it
/// upgrades to a WebSocket itself, speaks the hub's JSON protocol, signs in, joins its room, then
/// sends the events it is given and times the ones it receives. Only its poller reads it; sends take
/// a lock of its own.
/// </summary>
internal sealed class PolledClient(int index, string room, string appId, string appKey, LoadTotals totals, Action settled) : ILoadPlayer, IDisposable
{
    /// <summary>
    /// The order matters: Gone treats every stage below InRoom as a failed start. Upgrading is
    /// zero, so a new client begins there.
    /// </summary>
    private enum Stage { Upgrading, SigningIn, Joining, InRoom, Done }

    /// <summary>
    /// WebSocket opcodes, carried in the low four bits of a frame's first byte.
    /// </summary>
    private const byte Text = 0x1, Close = 0x8, Ping = 0x9, Pong = 0xA;

    /// <summary>
    /// Holds the beginning of a record whose separator has not arrived yet; empty between whole
    /// records.
    /// </summary>
    private readonly GrowingBuffer record = new();
    private readonly Lock sending = new();
    private readonly byte[] mask = RandomNumberGenerator.GetBytes(4);
    /// <summary>
    /// The first inputLength bytes are received but not yet consumed: part of the upgrade response
    /// or an unfinished frame.
    /// </summary>
    private byte[] input = new byte[16 * 1024];
    private int inputLength;
    private byte[] output = new byte[1024];
    private volatile Stage stage;
    private volatile bool closed;
    private volatile bool joined;
    private int sent;
    private long received;
    private Socket? socket;

    public int Index => index;

    /// <summary>
    /// Set by Connect, and what OnReadable receives from; it has no meaning before that.
    /// </summary>
    public int Fd { get; private set; }

    /// <summary>It joined its room (and stays counted as a member after it closed).</summary>
    public bool InRoom => joined;

    /// <summary>The server closed the connection, or it broke.</summary>
    public bool Closed => closed;

    public int Sent => Volatile.Read(ref sent);

    public long Received => Volatile.Read(ref received);

    /// <summary>Opens the connection and asks for the WebSocket; the rest follows as the answers are read.</summary>
    public bool Connect(IPEndPoint server, string path)
    {
        try
        {
            // The socket is IPv4, so the endpoint must be too. NoDelay sends small frames at once
            // instead of holding them back to be merged, which would distort the delivery times.
            socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            socket.Connect(server);
            Fd = (int)socket.Handle;
            string key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
            SendAll(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: {server}\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n" +
                $"Sec-WebSocket-Key: {key}\r\nSec-WebSocket-Version: 13\r\n\r\n"));
            return true;
        }
        catch (SocketException e)
        {
            Fail("connect", e.Message);
            return false;
        }
    }

    /// <summary>Reads what is waiting; false once the connection is over.</summary>
    public bool OnReadable()
    {
        if (closed) return false;
        // A full buffer means one unfinished frame or header fills it. Without growing, the
        // receive would get an empty span and return 0, which reads as a closed connection.
        if (inputLength == input.Length) Array.Resize(ref input, input.Length * 2);
        int n = Epoll.Receive(Fd, input.AsSpan(inputLength));
        // -1 only means nothing could be read this time, so the connection stays in use.
        if (n == -1) return true;
        if (n <= 0)
        {
            Gone(n == 0 ? "the server closed the connection" : "the connection broke");
            return false;
        }
        inputLength += n;
        int at = 0;
        // ReadUpgrade returns false both for an incomplete header and for a refusal; closed tells
        // them apart. On success, frames that came in the same read are handled just below.
        if (stage == Stage.Upgrading && !ReadUpgrade(ref at)) return !closed;
        while (!closed && TryFrame(input.AsSpan(at, inputLength - at), out int length, out byte opcode, out int payloadAt, out int payloadLength))
        {
            // The payload is a slice of input that is overwritten later, so handlers must use or
            // copy it before returning.
            OnFrame(opcode, input.AsSpan(at + payloadAt, payloadLength));
            at += length;
        }
        // Moves the unfinished rest to the front. With 300 bytes buffered and whole frames of 120
        // and 150, at is 270 and 30 bytes remain for the next read.
        input.AsSpan(at, inputLength - at).CopyTo(input);
        inputLength -= at;
        return !closed;
    }

    /// <summary>One event to the others of the room, stamped with the time it leaves.</summary>
    public void SendEvent()
    {
        Span<byte> text = stackalloc byte[HubText.MaxEventLength];
        // The number is sent + 1 and sent rises only on success, so one thread at a time may call
        // this for a client.
        int length = HubText.WriteEvent(text, Stopwatch.GetTimestamp(), sent + 1);
        if (SendFrame(Text, text[..length])) Volatile.Write(ref sent, sent + 1);
        else Interlocked.Increment(ref totals.SendFailures);
    }

    /// <summary>Leaves the room and starts the WebSocket's closing handshake; the server's answer closes it.</summary>
    public void BeginClose()
    {
        if (closed) return;
        // The leave record has to go first, as no data frame may follow a close frame.
        if (InRoom) SendRecords(HubText.Leave);
        SendFrame(Close, [0x03, 0xE8]); // 1000, normal closure
    }

    public void Dispose()
    {
        // Set before the descriptor is released, so a later OnReadable returns early instead of
        // reading a number the system may have given to another socket.
        closed = true;
        socket?.Dispose();
    }

    private bool ReadUpgrade(ref int at)
    {
        ReadOnlySpan<byte> head = input.AsSpan(0, inputLength);
        int end = head.IndexOf("\r\n\r\n"u8);
        // The header may come in several reads; its bytes stay in input until the blank line
        // arrives.
        if (end < 0) return false;
        if (!head.StartsWith("HTTP/1.1 101"u8))
        {
            // A line end is certain to be found, because the blank line matched above contains
            // one. The status line becomes the failure text.
            int line = head.IndexOf("\r\n"u8);
            Fail("upgrade", Encoding.ASCII.GetString(head[..line]));
            return false;
        }
        at = end + 4;
        stage = Stage.SigningIn;
        SendRecords(HubText.Handshake, HubText.Hello(index, appId, appKey));
        return true;
    }

    // A frame from the server: never masked; the length in 7, 16 or 64 bits.
    private static bool TryFrame(ReadOnlySpan<byte> bytes, out int length, out byte opcode, out int payloadAt, out int payloadLength)
    {
        // False means more bytes are needed, and the out values must then be ignored.
        length = payloadAt = payloadLength = 0;
        opcode = 0;
        if (bytes.Length < 2) return false;
        opcode = (byte)(bytes[0] & 0x0f);
        long size = bytes[1] & 0x7f;
        payloadAt = 2;
        // 126 and 127 announce a longer length field. Bytes 126, 0x01, 0x2C after the first give a
        // size of 300, a payload at 4 and a frame length of 304.
        if (size == 126)
        {
            if (bytes.Length < 4) return false;
            size = BinaryPrimitives.ReadUInt16BigEndian(bytes[2..]);
            payloadAt = 4;
        }
        else if (size == 127)
        {
            if (bytes.Length < 10) return false;
            size = (long)BinaryPrimitives.ReadUInt64BigEndian(bytes[2..]);
            payloadAt = 10;
        }
        if (bytes.Length < payloadAt + size) return false;
        payloadLength = (int)size;
        length = payloadAt + payloadLength;
        return true;
    }

    private void OnFrame(byte opcode, ReadOnlySpan<byte> payload)
    {
        switch (opcode)
        {
            case Close:
                Gone("the server closed the WebSocket");
                break;
            case Ping:
                // A pong has to carry the ping's payload back unchanged.
                SendFrame(Pong, payload);
                break;
            case Pong:
                break;
            // Continuation frames, opcode 0, come here as well as text, so a message split over
            // frames is joined record by record in OnText.
            default:
                OnText(payload);
                break;
        }
    }

    // The records of a text frame, each ended by the separator; one may go on in the next frame.
    private void OnText(ReadOnlySpan<byte> text)
    {
        for (int end; (end = text.IndexOf(HubText.Separator)) >= 0; text = text[(end + 1)..])
        {
            // A record lying wholly in this frame is parsed in place. Otherwise this separator
            // ends the one begun earlier: "ab" kept from the last frame and "c" before the
            // separator give "abc".
            if (record.Length == 0)
            {
                OnRecord(text[..end]);
                continue;
            }
            record.Append(text[..end]);
            OnRecord(record.Bytes);
            record.Clear();
        }
        if (!text.IsEmpty) record.Append(text);
    }

    private void OnRecord(ReadOnlySpan<byte> text)
    {
        if (HubText.TryReadEventStamp(text, out long stamp))
        {
            // The receiving thread is the only writer, so a plain add is enough; the volatile
            // write publishes it to readers of Received.
            Volatile.Write(ref received, received + 1);
            totals.Received(Stopwatch.GetElapsedTime(stamp).TotalMilliseconds);
            return;
        }
        if (!HubText.TryReadCompletion(text, out string? invocation, out string? error)) return;
        // An answer counts only in the stage that waits for it. A repeated or early one falls to
        // the last branch, where just its error is noted.
        if (invocation == "h" && stage == Stage.SigningIn)
        {
            if (error is not null)
            {
                Fail("sign-in", error);
                return;
            }
            stage = Stage.Joining;
            SendRecords(HubText.Join(room));
        }
        else if (invocation == "j" && stage == Stage.Joining)
        {
            if (error is not null)
            {
                Fail("join", error);
                return;
            }
            stage = Stage.InRoom;
            // Set before settled runs, so that the callback already sees InRoom as true.
            joined = true;
            settled();
        }
        else if (error is not null)
        {
            totals.NoteFailure(error);
        }
    }

    private bool SendRecords(params string[] records)
    {
        // Ends each record, the last included, so several can share one frame.
        byte[] text = Encoding.UTF8.GetBytes(string.Join("\u001e", records) + "\u001e");
        return SendFrame(Text, text);
    }

    // A client's frame: final, masked, with a 7- or 16-bit length.
    private bool SendFrame(byte opcode, ReadOnlySpan<byte> payload)
    {
        // Covers building and sending, as output is shared and the bytes of two frames must not
        // mix on the stream.
        lock (sending)
        {
            // Two header bytes up to 125 payload bytes, four from 126 on, then four for the mask:
            // a payload of 200 makes a frame of 208. Payloads must not exceed 65,535 bytes.
            int head = payload.Length < 126 ? 2 : 4;
            int length = head + 4 + payload.Length;
            if (output.Length < length) Array.Resize(ref output, Math.Max(length, output.Length * 2));
            output[0] = (byte)(0x80 | opcode);
            if (head == 2)
            {
                output[1] = (byte)(0x80 | payload.Length);
            }
            else
            {
                output[1] = 0x80 | 126;
                BinaryPrimitives.WriteUInt16BigEndian(output.AsSpan(2), (ushort)payload.Length);
            }
            mask.CopyTo(output, head);
            // The four mask bytes repeat over the payload, i & 3 giving 0, 1, 2, 3, 0 and so on.
            // The result goes to output, leaving the caller's bytes unchanged.
            for (int i = 0; i < payload.Length; i++) output[head + 4 + i] = (byte)(payload[i] ^ mask[i & 3]);
            return SendAll(output.AsSpan(0, length));
        }
    }

    private bool SendAll(ReadOnlySpan<byte> bytes)
    {
        // A send may take only part of the bytes, so the loop goes on with the rest. A broken or
        // disposed socket gives false rather than an exception.
        try
        {
            while (!bytes.IsEmpty) bytes = bytes[socket!.Send(bytes)..];
            return true;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            return false;
        }
    }

    private void Gone(string reason)
    {
        // Before the join, losing the connection is a failed start and must settle the client;
        // afterwards it only marks the end.
        if (stage < Stage.InRoom) Fail("connect", reason);
        closed = true;
        stage = Stage.Done;
    }

    private void Fail(string what, string reason)
    {
        // Keeps a client from being counted or settled twice, for example when the connection
        // drops after a refused sign-in.
        if (stage is Stage.InRoom or Stage.Done) return;
        stage = Stage.Done;
        closed = true;
        Interlocked.Increment(ref totals.StartFailures);
        totals.NoteFailure($"{what}: {reason}");
        settled();
    }
}

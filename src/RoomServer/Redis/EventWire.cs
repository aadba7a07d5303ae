using System.Buffers.Binary;
using System.Text;
using Microsoft.AspNetCore.SignalR;
using RoomServer.Rooms;

namespace RoomServer.Redis;

/// <summary>
/// Events as they travel between servers: each with its room, sender and receivers, and its message
/// already serialised in every protocol the servers speak, so that a receiving server neither parses
/// nor serialises it; several events of one news channel go in one batch, in their order. The other
/// news travels as JSON (<see cref="RedisJson"/>), which never starts with one of these markers.
/// </summary>
public static class EventWire
{
    public const byte Marker = 0x01;

    public const byte BatchMarker = 0x02;

    public static bool IsBatch(ReadOnlySpan<byte> bytes) => bytes.Length > 0 && bytes[0] == BatchMarker;

    /// <summary>Batch marker, count (int32), then each encoded event with its length (int32).</summary>
    public static byte[] Batch(IReadOnlyList<byte[]> events)
    {
        int size = 1 + 4;
        foreach (byte[] e in events) size += 4 + e.Length;
        var bytes = new byte[size];
        Span<byte> at = bytes;
        at[0] = BatchMarker;
        BinaryPrimitives.WriteInt32LittleEndian(at[1..], events.Count);
        at = at[5..];
        foreach (byte[] e in events)
        {
            BinaryPrimitives.WriteInt32LittleEndian(at, e.Length);
            e.CopyTo(at[4..]);
            at = at[(4 + e.Length)..];
        }
        return bytes;
    }

    /// <summary>The events of a batch, in its order; a malformed batch is refused whole with <see cref="FormatException"/>.</summary>
    public static List<RoomNews> Unbatch(ReadOnlyMemory<byte> bytes)
    {
        var reader = new Reader(bytes);
        if (reader.Byte() != BatchMarker) throw new FormatException("not a batch of events");
        int count = reader.Int32();
        if (count < 0 || count > bytes.Length) throw new FormatException("a batch of events with a wrong count");
        var events = new List<RoomNews>(count);
        for (int i = 0; i < count; i++) events.Add(Decode(reader.Bytes(reader.Int32())));
        if (!reader.AtEnd) throw new FormatException("a batch of events with bytes after its end");
        return events;
    }

    /// <summary>Marker, sender (int32), receivers (byte), room key (uint16 length, UTF-8), then per protocol: name (byte length, ASCII) and message (int32 length).</summary>
    public static byte[] Encode(string roomKey, int actorId, int receivers, IReadOnlyList<SerializedMessage> messages)
    {
        int keyBytes = Encoding.UTF8.GetByteCount(roomKey);
        if (keyBytes > ushort.MaxValue || messages.Count > byte.MaxValue) throw new ArgumentException("the room key or the list of protocols is too long");
        int size = 1 + 4 + 1 + 2 + keyBytes + 1;
        foreach (SerializedMessage m in messages) size += 1 + Encoding.ASCII.GetByteCount(m.ProtocolName) + 4 + m.Serialized.Length;
        var bytes = new byte[size];
        Span<byte> at = bytes;
        at[0] = Marker;
        BinaryPrimitives.WriteInt32LittleEndian(at[1..], actorId);
        at[5] = checked((byte)receivers);
        BinaryPrimitives.WriteUInt16LittleEndian(at[6..], (ushort)keyBytes);
        at = at[8..];
        at = at[Encoding.UTF8.GetBytes(roomKey, at)..];
        at[0] = (byte)messages.Count;
        at = at[1..];
        foreach (SerializedMessage m in messages)
        {
            at[0] = checked((byte)Encoding.ASCII.GetByteCount(m.ProtocolName));
            at = at[(1 + Encoding.ASCII.GetBytes(m.ProtocolName, at[1..]))..];
            BinaryPrimitives.WriteInt32LittleEndian(at, m.Serialized.Length);
            m.Serialized.Span.CopyTo(at[4..]);
            at = at[(4 + m.Serialized.Length)..];
        }
        return bytes;
    }

    /// <summary>The event as news for the rooms here; a malformed one is refused with <see cref="FormatException"/>.</summary>
    public static RoomNews Decode(ReadOnlyMemory<byte> bytes)
    {
        var reader = new Reader(bytes);
        if (reader.Byte() != Marker) throw new FormatException("not an event");
        int actorId = reader.Int32();
        int receivers = reader.Byte();
        string roomKey = Encoding.UTF8.GetString(reader.Bytes(reader.UInt16()).Span);
        int count = reader.Byte();
        var messages = new List<SerializedMessage>(count);
        for (int i = 0; i < count; i++)
        {
            string protocol = Encoding.ASCII.GetString(reader.Bytes(reader.Byte()).Span);
            messages.Add(new SerializedMessage(protocol, reader.Bytes(reader.Int32())));
        }
        if (!reader.AtEnd) throw new FormatException("an event with bytes after its end");
        return new RoomNews
        {
            Kind = NewsKind.Event, RoomKey = roomKey, ActorId = actorId, Receivers = receivers, Message = new SerializedHubMessage(messages),
        };
    }

    private struct Reader(ReadOnlyMemory<byte> bytes)
    {
        private int at;

        public readonly bool AtEnd => at == bytes.Length;

        public byte Byte() => Take(1).Span[0];

        public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4).Span);

        public ushort UInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2).Span);

        public ReadOnlyMemory<byte> Bytes(int length) => Take(length);

        private ReadOnlyMemory<byte> Take(int length)
        {
            if (length < 0 || length > bytes.Length - at) throw new FormatException("a truncated event");
            ReadOnlyMemory<byte> part = bytes.Slice(at, length);
            at += length;
            return part;
        }
    }
}

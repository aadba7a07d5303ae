namespace RoomLoad;

/// <summary>Bytes that arrive in parts and are read once whole; keeps its array between uses.</summary>
internal sealed class GrowingBuffer
{
    private byte[] data = [];
    private int length;

    public void Append(ReadOnlySpan<byte> bytes)
    {
        if (length + bytes.Length > data.Length) Array.Resize(ref data, Math.Max(Math.Max(data.Length * 2, 2048), length + bytes.Length));
        bytes.CopyTo(data.AsSpan(length));
        length += bytes.Length;
    }

    public int Length => length;

    public ReadOnlySpan<byte> Bytes => data.AsSpan(0, length);

    public void Clear() => length = 0;
}

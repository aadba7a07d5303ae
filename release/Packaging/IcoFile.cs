using System.Buffers.Binary;

namespace Packaging;

/// <summary>A Windows icon file: a directory of square images, each stored as a PNG (read by Windows Vista and later).</summary>
internal static class IcoFile
{
    private const int HeaderSize = 6, EntrySize = 16;

    /// <summary>The sizes the Windows shell and window frames ask for.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    public static byte[] Encode(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        int offset = HeaderSize + EntrySize * images.Count;
        var file = new byte[offset + images.Sum(i => i.Png.Length)];
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(2), 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), (ushort)images.Count);
        for (int n = 0; n < images.Count; n++)
        {
            (int size, byte[] png) = images[n];
            if (size is < 1 or > 256) throw new ArgumentOutOfRangeException(nameof(images), size, "An icon image is 1 to 256 pixels across.");
            Span<byte> entry = file.AsSpan(HeaderSize + EntrySize * n, EntrySize);
            entry[0] = (byte)(size % 256); // 0 stands for 256
            entry[1] = (byte)(size % 256);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);  // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            png.CopyTo(file, offset);
            offset += png.Length;
        }
        return file;
    }
}

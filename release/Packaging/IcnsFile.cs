using System.Buffers.Binary;
using System.Text;

namespace Packaging;

/// <summary>A macOS icon file: typed PNG images, each type naming its pixel size (and whether it is the double-density one).</summary>
internal static class IcnsFile
{
    /// <summary>The image types of the set, with their sizes in pixels (macOS 10.7 and later read PNG in each).</summary>
    public static readonly (string Type, int Size)[] Types =
    [
        ("icp4", 16), ("ic11", 32), ("icp5", 32), ("ic12", 64), ("icp6", 64), ("ic07", 128),
        ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024),
    ];

    public static byte[] Encode(Func<int, byte[]> pngOfSize)
    {
        using var file = new MemoryStream();
        file.Write("icns"u8);
        file.Write(new byte[4]); // total length, filled in below
        Span<byte> length = stackalloc byte[4];
        foreach ((string type, int size) in Types)
        {
            byte[] png = pngOfSize(size);
            file.Write(Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(length, png.Length + 8);
            file.Write(length);
            file.Write(png);
        }
        byte[] bytes = file.ToArray();
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), bytes.Length);
        return bytes;
    }
}

using System.Buffers.Binary;
using System.Security.Cryptography;
using Raylib_cs;

namespace Desktop.Drawing;

/// <summary>
/// The glyph atlas of the last run, kept in the data folder ("font-atlas.cache") so that a start whose
/// font and sizes match skips the rasterising. The file names the font by its length and SHA-256, the
/// atlas size and padding and the code points it holds, and ends with a SHA-256 of all that came
/// before it; a file that is missing, cut short, damaged or made for another font is not used (the
/// reason is logged) and is replaced by the next atlas baked. Nothing here stops the game from starting.
/// </summary>
internal static class AtlasCache
{
    public const string FileName = "font-atlas.cache";

    private const int Version = 1;
    private const int HashSize = 32;
    private const int GlyphRecordSize = 4 * 4 + 4 * 4;
    private const long MaxFileSize = 64L * 1024 * 1024;
    private static ReadOnlySpan<byte> Magic => "ITDATLAS"u8;

    /// <summary>The atlas stored at <paramref name="path"/> when it was made from this font and holds every code point of <paramref name="needed"/>; null otherwise.</summary>
    public static AtlasBake? TryRead(string path, byte[] fontHash, long fontLength, IReadOnlySet<int> needed, Action<string> log)
    {
        byte[] file;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > MaxFileSize)
            {
                log($"Font atlas cache {path} not used: {info.Length} bytes is more than an atlas takes.");
                return null;
            }
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Font atlas cache {path} not used: {e.Message}");
            return null;
        }
        string? why = Check(file, fontHash, fontLength, out int[] codepoints, out int width, out int height, out int tableAt, out int pixelsAt);
        if (why is null && !needed.IsSubsetOf(codepoints)) why = "the text shown now has characters it lacks";
        if (why is not null)
        {
            log($"Font atlas cache {path} not used: {why}.");
            return null;
        }
        int n = codepoints.Length;
        var glyphs = new GlyphInfo[n];
        var recs = new Rectangle[n];
        ReadOnlySpan<byte> table = file.AsSpan(tableAt, n * GlyphRecordSize);
        for (int i = 0; i < n; i++)
        {
            ReadOnlySpan<byte> g = table.Slice(i * GlyphRecordSize, GlyphRecordSize);
            glyphs[i] = new GlyphInfo { Value = Int(g, 0), OffsetX = Int(g, 4), OffsetY = Int(g, 8), AdvanceX = Int(g, 12) };
            recs[i] = new Rectangle(Float(g, 16), Float(g, 20), Float(g, 24), Float(g, 28));
        }
        return AtlasBake.FromParts(codepoints, glyphs, recs, width, height, file.AsSpan(pixelsAt, width * height * 2));
    }

    /// <summary>The atlas as the file holds it.</summary>
    public static byte[] Serialise(AtlasBake atlas, byte[] fontHash, long fontLength)
    {
        ReadOnlySpan<byte> pixels = atlas.Pixels;
        int n = atlas.Codepoints.Length, area = atlas.Width * atlas.Height * 2;
        int headerSize = Magic.Length + 4 + 8 + HashSize + 4 * 5;
        var bytes = new byte[headerSize + n * 4 + n * GlyphRecordSize + area + HashSize];
        Span<byte> o = bytes;
        Magic.CopyTo(o);
        int at = Magic.Length;
        Put(o, ref at, Version);
        BinaryPrimitives.WriteInt64LittleEndian(o[at..], fontLength);
        at += 8;
        fontHash.CopyTo(o[at..]);
        at += HashSize;
        Put(o, ref at, FontAtlas.BaseSize);
        Put(o, ref at, AtlasBake.Padding);
        Put(o, ref at, atlas.Width);
        Put(o, ref at, atlas.Height);
        Put(o, ref at, n);
        foreach (int cp in atlas.Codepoints) Put(o, ref at, cp);
        ReadOnlySpan<GlyphInfo> glyphs = atlas.Glyphs;
        ReadOnlySpan<Rectangle> recs = atlas.Recs;
        for (int i = 0; i < n; i++)
        {
            Put(o, ref at, glyphs[i].Value);
            Put(o, ref at, glyphs[i].OffsetX);
            Put(o, ref at, glyphs[i].OffsetY);
            Put(o, ref at, glyphs[i].AdvanceX);
            PutFloat(o, ref at, recs[i].X);
            PutFloat(o, ref at, recs[i].Y);
            PutFloat(o, ref at, recs[i].Width);
            PutFloat(o, ref at, recs[i].Height);
        }
        pixels.CopyTo(o[at..]);
        at += area;
        SHA256.HashData(o[..at], o[at..]);
        return bytes;
    }

    /// <summary>Why <paramref name="file"/> is not an atlas of this font, or null with where its parts lie.</summary>
    private static string? Check(byte[] file, byte[] fontHash, long fontLength, out int[] codepoints, out int width, out int height, out int tableAt, out int pixelsAt)
    {
        codepoints = [];
        width = height = tableAt = pixelsAt = 0;
        int headerSize = Magic.Length + 4 + 8 + HashSize + 4 * 5;
        if (file.Length < headerSize + HashSize || !file.AsSpan(0, Magic.Length).SequenceEqual(Magic)) return "not an atlas file";
        Span<byte> sum = stackalloc byte[HashSize];
        SHA256.HashData(file.AsSpan(0, file.Length - HashSize), sum);
        if (!sum.SequenceEqual(file.AsSpan(file.Length - HashSize))) return "its checksum does not match (damaged)";
        int at = Magic.Length;
        if (Int(file, at) != Version) return "written by another version";
        if (BinaryPrimitives.ReadInt64LittleEndian(file.AsSpan(at + 4)) != fontLength || !file.AsSpan(at + 12, HashSize).SequenceEqual(fontHash))
            return "made from another font";
        at += 12 + HashSize;
        if (Int(file, at) != FontAtlas.BaseSize || Int(file, at + 4) != AtlasBake.Padding) return "made at another size";
        width = Int(file, at + 8);
        height = Int(file, at + 12);
        int n = Int(file, at + 16);
        at += 20;
        long expected = (long)headerSize + 4L * n + (long)GlyphRecordSize * n + 2L * width * height + HashSize;
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384 || n <= 0 || n > 1 << 20 || expected != file.Length) return "its sizes do not add up";
        codepoints = new int[n];
        for (int i = 0; i < n; i++) codepoints[i] = Int(file, at + 4 * i);
        for (int i = 1; i < n; i++)
            if (codepoints[i] <= codepoints[i - 1]) return "its code points are out of order";
        tableAt = at + 4 * n;
        pixelsAt = tableAt + GlyphRecordSize * n;
        for (int i = 0; i < n; i++)
        {
            ReadOnlySpan<byte> g = file.AsSpan(tableAt + i * GlyphRecordSize, GlyphRecordSize);
            float x = Float(g, 16), y = Float(g, 20), w = Float(g, 24), h = Float(g, 28);
            if (Int(g, 0) != codepoints[i] || !(x >= 0 && y >= 0 && w >= 0 && h >= 0 && x + w <= width && y + h <= height)) return "a glyph lies outside the atlas";
        }
        return null;
    }

    /// <summary>The SHA-256 of the font file's bytes.</summary>
    public static byte[] Hash(byte[] font) => SHA256.HashData(font);

    private static int Int(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadInt32LittleEndian(b[at..]);

    private static float Float(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadSingleLittleEndian(b[at..]);

    private static void Put(Span<byte> b, ref int at, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(b[at..], value);
        at += 4;
    }

    private static void PutFloat(Span<byte> b, ref int at, float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(b[at..], value);
        at += 4;
    }
}

/*
 * Collects the code points for which a font's 'cmap' table gives a nonzero glyph. ReadCodepoints
 * finds the table through FindTable, walks its encoding records and hands each distinct subtable
 * of format 4 or 12 to its reader; both readers add to the one result set. Positions are absolute
 * offsets into the font's bytes, read big-endian, and a read past the end throws.
 */
using System.Buffers.Binary;

namespace Tests.Desktop;

/// <summary>Reads the code points an OpenType/TrueType font maps to a glyph, from its 'cmap' formats 4 and 12.</summary>
internal static class CmapReader
{
    public static HashSet<int> ReadCodepoints(byte[] font)
    {
        ReadOnlySpan<byte> data = font;
        int cmap = FindTable(data, "cmap");
        if (cmap < 0) throw new InvalidDataException("The font has no 'cmap' table.");
        var result = new HashSet<int>();
        int count = U16(data, cmap + 2);
        var seen = new HashSet<long>();
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + i * 8;
            long offset = cmap + (long)U32(data, record + 4);
            // Several encoding records may point to one subtable, which needs reading only once.
            if (!seen.Add(offset)) continue;
            int at = checked((int)offset);
            switch (U16(data, at))
            {
                case 4: ReadFormat4(data, at, result); break;
                case 12: ReadFormat12(data, at, result); break;
            }
        }
        return result;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> d, int at, HashSet<int> result)
    {
        int segments = U16(d, at + 6) / 2;
        int ends = at + 14;
        // The extra 2 bytes skip the padding word after the end codes. With 3 segments and at = 0,
        // ends is 14, starts 22, deltas 28 and rangeOffsets 34.
        int starts = ends + segments * 2 + 2;
        int deltas = starts + segments * 2;
        int rangeOffsets = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            int delta = (short)U16(d, deltas + s * 2);
            int rangeAt = rangeOffsets + s * 2;
            int rangeOffset = U16(d, rangeAt);
            // 0xFFFF is left out because the format's closing segment uses it as an end mark.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own position in the file, not from the
                    // subtable's start. A stored 0 means no glyph, so the delta must not be added
                    // to it.
                    int g = U16(d, rangeAt + rangeOffset + (c - start) * 2);
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                if (glyph != 0) result.Add(c);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> d, int at, HashSet<int> result)
    {
        long groups = U32(d, at + 12);
        for (long g = 0; g < groups; g++)
        {
            int group = checked(at + 16 + (int)g * 12);
            long start = U32(d, group), end = U32(d, group + 4), glyph = U32(d, group + 8);
            // The cap at the last Unicode code point bounds the loop and keeps the cast to int in
            // range.
            for (long c = start; c <= end && c <= 0x10FFFF; c++)
                if (glyph + (c - start) != 0) result.Add((int)c);
        }
    }

    private static int FindTable(ReadOnlySpan<byte> d, string tag)
    {
        int count = U16(d, 4);
        for (int i = 0; i < count; i++)
        {
            int record = 12 + i * 16;
            if (d[record] == tag[0] && d[record + 1] == tag[1] && d[record + 2] == tag[2] && d[record + 3] == tag[3])
                return checked((int)U32(d, record + 8));
        }
        return -1;
    }

    private static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d[at..]);

    private static long U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d[at..]);
}

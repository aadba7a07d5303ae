using System.Buffers.Binary;

namespace Desktop.Drawing;

/// <summary>
/// The vertical metrics of an OpenType font (from its 'head' and 'hhea' tables), which the glyph
/// rasteriser uses to size glyphs: a glyph baked at pixel height H spans ascender − descender = H.
/// </summary>
internal readonly record struct FontMetrics(int UnitsPerEm, int Ascender, int Descender, int LineGap)
{
    /// <summary>Height of one line box (ascender to descender) in ems.</summary>
    public float LineBoxPerEm => (Ascender - Descender) / (float)UnitsPerEm;

    /// <summary>Distance between baselines of successive lines in ems.</summary>
    public float LineAdvancePerEm => (Ascender - Descender + LineGap) / (float)UnitsPerEm;

    /// <summary>Metrics of a typical font, used when the file cannot be read.</summary>
    public static readonly FontMetrics Fallback = new(1000, 880, -120, 0);

    public static FontMetrics Read(ReadOnlySpan<byte> font)
    {
        int head = FindTable(font, "head");
        int hhea = FindTable(font, "hhea");
        if (head < 0 || hhea < 0 || head + 20 > font.Length || hhea + 10 > font.Length)
            throw new InvalidDataException("The font has no readable 'head' and 'hhea' tables.");
        int upm = BinaryPrimitives.ReadUInt16BigEndian(font[(head + 18)..]);
        short ascender = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 4)..]);
        short descender = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 6)..]);
        short gap = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 8)..]);
        if (upm <= 0 || ascender <= descender) throw new InvalidDataException("The font's vertical metrics are not usable.");
        return new FontMetrics(upm, ascender, descender, Math.Max((short)0, gap));
    }

    private static int FindTable(ReadOnlySpan<byte> font, string tag)
    {
        if (font.Length < 12) return -1;
        int count = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (int i = 0; i < count; i++)
        {
            int record = 12 + i * 16;
            if (record + 16 > font.Length) return -1;
            if (font[record] == tag[0] && font[record + 1] == tag[1] && font[record + 2] == tag[2] && font[record + 3] == tag[3])
            {
                long offset = BinaryPrimitives.ReadUInt32BigEndian(font[(record + 8)..]);
                return offset < font.Length ? (int)offset : -1;
            }
        }
        return -1;
    }
}

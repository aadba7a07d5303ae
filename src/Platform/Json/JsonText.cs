using System.Text;
using System.Text.Json;

namespace Platform.Json;

/// <summary>
/// The UTF-8 bytes being read and the mapping from byte offsets back to line and column of the
/// original text (which may be an element cut out of a larger text, hence the base position).
/// </summary>
internal sealed class JsonText
{
    private int scanOffset;
    private int scanLine;
    private int scanColumn;

    private JsonText(byte[] bytes, string? source, int baseLine, int baseColumn)
    {
        Bytes = bytes;
        Source = source;
        BaseLine = baseLine;
        BaseColumn = baseColumn;
    }

    public byte[] Bytes { get; }
    public string? Source { get; }
    public int BaseLine { get; }
    public int BaseColumn { get; }

    /// <summary>Encodes <paramref name="text"/>; a leading byte-order mark is dropped and not counted as a column.</summary>
    public static JsonText Create(string text, string? source, int baseLine = 1, int baseColumn = 1)
    {
        ArgumentNullException.ThrowIfNull(text);
        ReadOnlySpan<char> chars = text.AsSpan();
        if (chars.Length > 0 && chars[0] == '\uFEFF') chars = chars[1..];
        byte[] bytes = new byte[Encoding.UTF8.GetByteCount(chars)];
        Encoding.UTF8.GetBytes(chars, bytes);
        return new JsonText(bytes, source, baseLine, baseColumn);
    }

    public bool IsBlank()
    {
        foreach (byte b in Bytes)
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) return false;
        return true;
    }

    /// <summary>Line and column (both from 1) in the original text of the byte at <paramref name="offset"/>.</summary>
    public (int Line, int Column) PositionOf(long offset)
    {
        int target = (int)Math.Clamp(offset, 0, Bytes.Length);
        if (target < scanOffset)
        {
            scanOffset = 0;
            scanLine = 0;
            scanColumn = 0;
        }
        for (; scanOffset < target; scanOffset++)
        {
            byte b = Bytes[scanOffset];
            if (b == (byte)'\n')
            {
                scanLine++;
                scanColumn = 0;
            }
            else if ((b & 0xC0) != 0x80)
            {
                // A four-byte sequence is a surrogate pair: two UTF-16 characters.
                scanColumn += b >= 0xF0 ? 2 : 1;
            }
        }
        return scanLine == 0
            ? (BaseLine, BaseColumn + scanColumn)
            : (BaseLine + scanLine, 1 + scanColumn);
    }

    public JsonFormatException Fail(long offset, string detail)
    {
        (int line, int column) = PositionOf(offset);
        return new JsonFormatException(detail, line, column, Source);
    }

    /// <summary>Turns a syntax error of the reader (0-based line and byte in line) into a positioned error.</summary>
    public JsonFormatException Fail(JsonException error)
    {
        long lineNumber = error.LineNumber ?? 0;
        int lineStart = 0;
        for (long seen = 0; seen < lineNumber && lineStart < Bytes.Length; lineStart++)
            if (Bytes[lineStart] == (byte)'\n') seen++;
        long offset = lineStart + (error.BytePositionInLine ?? 0);

        string message = error.Message;
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0) message = message[..cut];
        // The reader places "ran out of text" on its last token; the fault is where the text stops.
        if (message.Contains("reached end of data", StringComparison.Ordinal)
            || message.Contains("at the end of the JSON payload", StringComparison.Ordinal))
            offset = ContentEnd();
        return Fail(offset, "invalid JSON: " + message);
    }

    /// <summary>Offset just after the last character that is not white space.</summary>
    private int ContentEnd()
    {
        int end = Bytes.Length;
        while (end > 0 && Bytes[end - 1] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') end--;
        return end;
    }
}

/*
 * Reads the whole library into memory and walks its section headers; each symbol table found there
 * links to the string section that holds its names, which Section slices out. A file of another
 * format gives an empty result, while a failure to read it reaches the caller. MouseButtonQueue
 * adds these offsets to the load address it works out from exported functions, to get addresses it
 * can call.
 */
using System.Buffers.Binary;
using System.Text;

namespace Desktop.Window;

/// <summary>
/// Reads function symbols from the full symbol table of a 64-bit little-endian ELF shared library
/// (the table a library keeps unless it is stripped), as offsets from the library's load address.
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;
    private const int FunctionType = 2;

    /// <summary>The offsets of the named functions that the file defines; names it lacks are left out.</summary>
    public static Dictionary<string, ulong> Functions(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] file = File.ReadAllBytes(path);
        ReadOnlySpan<byte> f = file;
        // The ELF64 header is 64 bytes, so this length check also covers the fixed-offset reads
        // below.
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1) return found;
        ulong sectionTable = BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        if (entrySize < 64 || sectionTable + (ulong)(entrySize * count) > (ulong)f.Length) return found;
        for (int s = 0; s < count; s++)
        {
            ReadOnlySpan<byte> header = f.Slice((int)sectionTable + s * entrySize, 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable) continue;
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            ulong symbolSize = BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            // A symbol entry takes 24 bytes; refusing smaller sizes also keeps the loop below
            // advancing, as a zero stride would never end.
            if (link >= count || symbolSize < 24 || offset + size > (ulong)f.Length) continue;
            ReadOnlySpan<byte> strings = Section(f, sectionTable, entrySize, link);
            for (ulong at = offset; at + 24 <= offset + size; at += symbolSize)
            {
                ReadOnlySpan<byte> symbol = f.Slice((int)at, 24);
                // The low four bits hold the type and the high four the binding: 0x12, a global
                // function, gives 2.
                if ((symbol[4] & 0xF) != FunctionType) continue;
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                // Value zero marks a symbol the library only imports, so it has no offset here.
                if (value == 0 || nameAt >= strings.Length) continue;
                ReadOnlySpan<byte> rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                string name = Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                // If a name occurs twice, the first entry wins.
                if (names.Contains(name)) found.TryAdd(name, value);
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> f, ulong table, int entrySize, int index)
    {
        ReadOnlySpan<byte> header = f.Slice((int)table + index * entrySize, 64);
        ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
        ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
        // An empty span makes the caller skip every symbol of that table, since no name offset is
        // below length 0.
        return offset + size > (ulong)f.Length ? [] : f.Slice((int)offset, (int)size);
    }
}

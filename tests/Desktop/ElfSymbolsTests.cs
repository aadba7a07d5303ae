using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Desktop.Window;

namespace Tests.Desktop;

/// <summary>The symbol table the window's button queue finds the renderer library's handler in.</summary>
public class ElfSymbolsTests
{
    /// <summary>The renderer library the package ships for this machine, or null where it ships none.</summary>
    internal static string? ShippedLibrary()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64) return null;
        string path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        return File.Exists(path) ? path : null;
    }

    /// <summary>
    /// Retypes the full symbol table of the library at <paramref name="path"/> as plain data: the loader
    /// reads no section headers, so the library still loads and runs, but its handlers can no longer be found.
    /// </summary>
    internal static void HideSymbolTable(string path)
    {
        byte[] f = File.ReadAllBytes(path);
        int table = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(f.AsSpan(0x28)));
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(0x3A));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(0x3C));
        int hidden = 0;
        for (int s = 0; s < count; s++)
        {
            Span<byte> type = f.AsSpan(table + s * entrySize + 4, 4);
            if (BinaryPrimitives.ReadUInt32LittleEndian(type) != 2) continue; // SHT_SYMTAB
            BinaryPrimitives.WriteUInt32LittleEndian(type, 1); // SHT_PROGBITS
            hidden++;
        }
        Assert.True(hidden > 0, $"{path} has no symbol table to hide.");
        File.WriteAllBytes(path, f);
    }

    private static readonly string[] QueueSymbols = ["glfwSetMouseButtonCallback", "MouseButtonCallback", "InitWindow", "CloseWindow", "GetMousePosition"];

    [Fact]
    public void The_shipped_renderer_library_still_has_every_symbol_the_button_queue_chains_through()
    {
        // Fails after a package upgrade that strips the library or renames its handler (see MouseButtonQueue).
        string? library = ShippedLibrary();
        if (library is null) return; // the queue is Linux x64 only; elsewhere input is read per frame
        Dictionary<string, ulong> found = ElfSymbols.Functions(library, QueueSymbols);
        Assert.Equal(QueueSymbols.Order(), found.Keys.Order());
        Assert.All(found.Values, offset => Assert.NotEqual(0UL, offset));
    }

    public static TheoryData<string> Unreadable => ["its symbol table hidden", "cut short", "not a library"];

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_file_without_a_readable_symbol_table_gives_no_symbols(string kind)
    {
        string? library = ShippedLibrary();
        if (library is null) return;
        string copy = Path.Combine(TestEngine.TempFolder(), "libraylib.so");
        switch (kind)
        {
            case "its symbol table hidden":
                File.Copy(library, copy);
                HideSymbolTable(copy);
                break;
            case "cut short":
                File.WriteAllBytes(copy, File.ReadAllBytes(library)[..4096]);
                break;
            default:
                File.WriteAllText(copy, "#!/bin/sh\necho not a library\n");
                break;
        }
        Assert.Empty(ElfSymbols.Functions(copy, QueueSymbols));
    }
}

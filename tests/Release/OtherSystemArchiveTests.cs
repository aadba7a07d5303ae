/*
 * Inspects the Windows and macOS archives byte by byte, without running their programs, and starts
 * the room server from its own archive. The zip tests pull whole entries into memory with Read,
 * then pass them to small parsers for the Windows executable, the Mach-O header and the property
 * list. Those parsers read only the fields the assertions need, and fail the test when a signature
 * or section is absent. The tests need the folder of prebuilt archives, so their attribute skips
 * them when none is given.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Xml;
using System.Xml.Linq;
using Packaging;
using Tests.Desktop;
using Engine = global::Platform.Runtime.Engine;

namespace Tests.Release;

/// <summary>Skipped unless TEST_RELEASE_ARCHIVES names the folder of all the archives (CI builds them before the tests).</summary>
public sealed class AllArchivesFactAttribute : FactAttribute
{
    public AllArchivesFactAttribute()
    {
        // Without the folder, ReleaseArchives.Of throws for every target but linux-x64, so the
        // tests are skipped before they reach it.
        if (ReleaseArchives.Given is null)
            Skip = $"Only the Linux archive is built here: run release/build.sh and set {ReleaseArchives.FolderVariable} to its folder (CI does).";
    }
}

/// <summary>The Windows and macOS archives, read as those systems read them; the room server's, started.</summary>
[Collection("Release")]
public class OtherSystemArchiveTests
{
    /// <summary>
    /// Numbers fixed by the Windows executable format: the subsystem value for a windowed program,
    /// and the resource types for a single icon image and for an icon group.
    /// </summary>
    private const int GuiSubsystem = 2, Icon = 3, IconGroup = 14;

    [AllArchivesFact]
    public void The_windows_program_is_a_gui_program_with_the_game_icon_in_it()
    {
        using ZipArchive zip = ZipFile.OpenRead(ReleaseArchives.Of("win-x64"));
        string top = $"IdleTowerDefence-{Engine.BuildVersion}-win-x64/";
        byte[] exe = Read(zip, top + "IdleTowerDefence.exe");
        Assert.StartsWith("MZ", System.Text.Encoding.ASCII.GetString(Read(zip, top + "raylib.dll"), 0, 2));

        // The four bytes at 0x3C give the offset of the PE signature, from which the later offsets
        // are counted.
        int pe = BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(0x3C));
        Assert.Equal("PE\0\0"u8.ToArray(), exe[pe..(pe + 4)]);
        // The signature takes 4 bytes and the file header 20, so the optional header starts at pe
        // + 24; its subsystem field is 68 bytes in.
        Assert.Equal(GuiSubsystem, BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(pe + 24 + 68)));
        // The resource section holds one icon group of every size of the .ico, and its images.
        Dictionary<int, int> resources = ResourceCounts(exe, pe);
        Assert.Equal(1, resources.GetValueOrDefault(IconGroup));
        Assert.Equal(IcoFile.Sizes.Length, resources.GetValueOrDefault(Icon));
    }

    [AllArchivesFact]
    public void Each_mac_archive_holds_an_app_bundle_for_its_processor_with_the_build_version()
    {
        // Mach-O processor types: 0x01000000 marks a 64-bit kind, added to 12 for ARM and 7 for
        // x86.
        foreach ((string rid, uint cpu) in new[] { ("osx-arm64", 0x0100000Cu), ("osx-x64", 0x01000007u) })
        {
            using ZipArchive zip = ZipFile.OpenRead(ReleaseArchives.Of(rid));
            string contents = $"IdleTowerDefence-{Engine.BuildVersion}-{rid}/挂机塔防.app/Contents/";
            Dictionary<string, string> plist = Plist(Read(zip, contents + "Info.plist"));

            Assert.Equal(Engine.AppVersion, plist["CFBundleShortVersionString"]);
            Assert.Contains(Engine.BuildVersion, plist["CFBundleGetInfoString"]);
            Assert.Equal("APPL", plist["CFBundlePackageType"]);
            ZipArchiveEntry program = zip.GetEntry(contents + "MacOS/" + plist["CFBundleExecutable"])!;
            Assert.NotNull(program);
            // The upper 16 bits of the attributes hold the Unix mode. The mask drops the file-type
            // bits and leaves rwxr-xr-x, without which the program could not be started after
            // unpacking.
            Assert.Equal(0b111_101_101, (program.ExternalAttributes >> 16) & 0b111_111_111);
            Assert.Equal(cpu, MachOCpu(Read(zip, program.FullName)));
            Assert.Equal(cpu, MachOCpu(Read(zip, contents + "MacOS/libraylib.dylib")));
            Assert.Equal("icns"u8.ToArray(), Read(zip, contents + "Resources/" + plist["CFBundleIconFile"] + ".icns")[..4]);
        }
    }

    [AllArchivesFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_unpacked_room_server_starts_without_dotnet_and_holds_no_development_pair()
    {
        string server = ReleaseArchives.Unpack(ReleaseArchives.Of("server"));
        Assert.False(File.Exists(Path.Combine(server, "appsettings.Development.json")));

        // Port 0 lets the system pick a free port, so the test cannot collide with a server
        // already running.
        var start = new ProcessStartInfo("/usr/bin/env", ["-i", "PATH=/usr/bin:/bin", $"HOME={TestEngine.TempFolder()}", "./RoomServer", "--urls", "http://127.0.0.1:0"])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = server,
        };
        using Process process = Process.Start(start)!;
        try
        {
            var clock = Stopwatch.StartNew();
            string? line;
            // ReadLine gives null once the server closes its output, so a server that exits early
            // ends the loop and reaches the failure below.
            while ((line = process.StandardOutput.ReadLine()) is not null && clock.Elapsed < TimeSpan.FromSeconds(30))
                if (line.Contains("No apps are configured", StringComparison.Ordinal)) return;
            Assert.Fail($"The server did not start: {process.StandardError.ReadToEnd()}");
        }
        finally
        {
            // The server runs until stopped, so it is killed on success as well: the return inside
            // the loop passes through here.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    private static byte[] Read(ZipArchive zip, string name)
    {
        ZipArchiveEntry entry = zip.GetEntry(name) ?? throw new Xunit.Sdk.XunitException($"{name} is not in the archive.");
        using Stream stream = entry.Open();
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }

    /// <summary>Resource type → number of resources, from the root and second levels of the PE resource directory.</summary>
    private static Dictionary<int, int> ResourceCounts(byte[] exe, int pe)
    {
        // The file header follows the 4-byte signature: its section count is at pe + 6 and the
        // optional header's size at pe + 20. That size is added because the section table begins
        // right after the optional header.
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(pe + 6));
        int table = pe + 24 + BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(pe + 20));
        for (int s = 0; s < sections; s++)
        {
            int header = table + 40 * s;
            if (!exe.AsSpan(header, 8).StartsWith(".rsrc"u8)) continue;
            // Offset 20 of a 40-byte section header is where the section's data starts in the
            // file. Directory offsets below are relative to that start.
            int raw = BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(header + 20));
            // A directory's 16-byte header ends with two counts, entries with names and entries
            // with numbers; their sum is the number of entries that follow.
            int Entries(int at) => BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(raw + at + 12)) + BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(raw + at + 14));
            var counts = new Dictionary<int, int>();
            for (int e = 0; e < Entries(0); e++)
            {
                int id = BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(raw + 16 + 8 * e));
                // An entry is 8 bytes, an id and then an offset. The top bit of the offset only
                // marks a subdirectory, so it is masked off: 0x80000030 means a directory at 0x30.
                int sub = BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(raw + 16 + 8 * e + 4)) & 0x7FFFFFFF;
                counts[id] = Entries(sub);
            }
            return counts;
        }
        throw new Xunit.Sdk.XunitException("The executable has no resource section.");
    }

    private static uint MachOCpu(byte[] file)
    {
        // This is the magic number of a 64-bit little-endian Mach-O file for one processor. A
        // universal file starts differently and fails here.
        Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(file));
        return BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(4));
    }

    /// <summary>The top dictionary's string values by key (true and false as those words).</summary>
    private static Dictionary<string, string> Plist(byte[] xml)
    {
        // Property lists usually carry a DOCTYPE, which the reader's default setting rejects with
        // an exception; Ignore skips it.
        using var reader = XmlReader.Create(new MemoryStream(xml), new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore });
        XElement dict = XDocument.Load(reader).Root!.Element("dict")!;
        var values = new Dictionary<string, string>();
        foreach (XElement key in dict.Elements("key"))
        {
            // A plist dictionary is a flat run of key, value, key, value, so a key's value is the
            // next element after it. Booleans are empty elements whose name is the value.
            XElement value = key.ElementsAfterSelf().First();
            values[key.Value] = value.Name.LocalName is "true" or "false" ? value.Name.LocalName : value.Value;
        }
        return values;
    }
}

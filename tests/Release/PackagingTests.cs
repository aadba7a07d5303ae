/*
 * Tests the packaging code in memory and on small temporary files, without needing a built
 * release. The icon is drawn as raw RGBA pixels, encoded as PNG, and those PNGs are wrapped into
 * the .ico and .icns containers; each test checks one of these stages. The container tests walk
 * the headers by hand and decode the embedded images with PngImage, so a wrong offset or length
 * shows up as an unreadable picture. The last test writes a real zip and checks its names and file
 * modes.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Game.Icon;
using Packaging;
using Tests.Desktop;

namespace Tests.Release;

/// <summary>The release tools: the game's icon and the files it is written as, and the zip archives.</summary>
public class PackagingTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    public void The_icon_is_the_archer_tower_on_a_rounded_tile(int size)
    {
        byte[] rgba = GameIcon.Draw(size);
        Assert.Equal(size * size * 4, rgba.Length);
        byte Alpha(int x, int y) => rgba[(y * size + x) * 4 + 3];
        (byte R, byte G, byte B) At(float u, float v)
        {
            // Pixels are stored row by row, four bytes each. For size 16, At(0.5, 0.3) is column 8
            // of row 4, so it starts at byte (4 × 16 + 8) × 4 = 288. Fractions let the same spots
            // be sampled at every size.
            int i = ((int)(v * size) * size + (int)(u * size)) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }

        // Rounded corners are see-through; the tile itself is opaque.
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, size - 1));
        Assert.Equal(255, Alpha(size / 2, size / 2));
        // The roof (the archer kind's yellow) above the wooden keep (brown), on grass (green).
        var roof = At(0.5f, 0.3f);
        // Ranges rather than exact colours leave room for shading and for the blending of edges at
        // small sizes.
        Assert.True(roof.R > 180 && roof.G > 150 && roof.B < 110, $"roof {roof}");
        var keep = At(0.5f, 0.6f);
        Assert.True(keep.R > keep.G && keep.G > keep.B && keep.R < 190, $"keep {keep}");
        var grass = At(0.15f, 0.4f);
        Assert.True(grass.G > grass.R && grass.G > grass.B, $"grass {grass}");
    }

    [Fact]
    public void A_png_holds_the_pixels_and_ends_with_the_standard_checksum()
    {
        byte[] rgba = GameIcon.Draw(40);
        byte[] png = PngFile.Encode(40, 40, rgba);

        PngImage image = PngImage.Read(png);
        Assert.Equal((40, 40), (image.Width, image.Height));
        for (int p = 0; p < 40 * 40; p++)
            Assert.Equal(BinaryPrimitives.ReadUInt32BigEndian(rgba.AsSpan(p * 4)), image.Pixels[p]);
        // The empty IEND chunk's checksum is the same in every PNG file.
        Assert.Equal([0, 0, 0, 0, .. "IEND"u8, 0xAE, 0x42, 0x60, 0x82], png[^12..]);
    }

    [Fact]
    public void The_ico_lists_each_size_with_its_png()
    {
        var images = IcoFile.Sizes.Select(s => (s, PngFile.Encode(s, s, GameIcon.Draw(s)))).ToList();
        byte[] ico = IcoFile.Encode(images);

        // Two zero bytes, then the type 1 for an icon, both as little-endian 16-bit numbers.
        Assert.Equal([0, 0, 1, 0], ico[..4]);
        Assert.Equal(images.Count, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        for (int n = 0; n < images.Count; n++)
        {
            // The list starts after the 6-byte header and has one 16-byte entry per image.
            ReadOnlySpan<byte> entry = ico.AsSpan(6 + 16 * n, 16);
            // The width is a single byte, which cannot hold 256, so the format writes that size as
            // 0.
            int size = entry[0] == 0 ? 256 : entry[0];
            // The offset counts from the start of the file, not from the end of the list.
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(images[n].s, size);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            PngImage image = PngImage.Read(ico[offset..(offset + length)]);
            Assert.Equal((size, size), (image.Width, image.Height));
        }
    }

    [Fact]
    public void The_icns_holds_every_type_at_its_size_and_states_its_length()
    {
        byte[] icns = IcnsFile.Encode(s => PngFile.Encode(s, s, GameIcon.Draw(s)));

        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var found = new List<(string, int)>();
        // Starts at 8 to pass the file's own type and length. Each chunk's length includes its
        // 8-byte header, so adding it lands exactly on the next chunk.
        for (int at = 8; at < icns.Length;)
        {
            string type = Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            PngImage image = PngImage.Read(icns[(at + 8)..(at + length)]);
            Assert.Equal(image.Width, image.Height);
            found.Add((type, image.Width));
            at += length;
        }
        // The comparison is in order, so a missing, extra or moved type fails as well as a wrong
        // size.
        Assert.Equal(IcnsFile.Types, found);
        Assert.Contains(("ic10", 1024), found);
    }

    [LinuxFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_zip_keeps_the_folder_name_in_utf8_and_the_executable_bit()
    {
        string dir = TestEngine.TempFolder();
        string app = Path.Combine(dir, "挂机塔防.app");
        Directory.CreateDirectory(Path.Combine(app, "MacOS"));
        string program = Path.Combine(app, "MacOS", "Game");
        File.WriteAllText(program, "#!/bin/sh\n");
        // Sets rwxr-xr-x, the mode the archive entry must carry below.
        File.SetUnixFileMode(program, (UnixFileMode)0b111_101_101);
        File.WriteAllText(Path.Combine(app, "Info.plist"), "<plist/>");
        string archive = Path.Combine(dir, "app.zip");

        ZipArchiveFile.Write(app, archive);

        using ZipArchive zip = ZipFile.OpenRead(archive);
        ZipArchiveEntry entry = zip.GetEntry("挂机塔防.app/MacOS/Game")!;
        Assert.NotNull(entry);
        Assert.Equal(0b111_101_101, (entry.ExternalAttributes >> 16) & 0b111_111_111);
        // The plain file must come out as rw-r--r--, which shows that the executable bit is not
        // given to every entry.
        Assert.Equal(0b110_100_100, (zip.GetEntry("挂机塔防.app/Info.plist")!.ExternalAttributes >> 16) & 0b111_111_111);
        // The UTF-8 flag (bit 11 of the general purpose flags) is set in the central directory.
        byte[] bytes = File.ReadAllBytes(archive);
        // Finds the first central directory header by its signature. The flags sit 8 bytes in,
        // after the 4-byte signature and two 2-byte version fields.
        int central = bytes.AsSpan().IndexOf("PK\u0001\u0002"u8);
        Assert.True((BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(central + 8)) & 0x800) != 0, "names not flagged as UTF-8");
    }
}

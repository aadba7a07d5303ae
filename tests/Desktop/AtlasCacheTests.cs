/*
 * Checks that a glyph atlas written to disk reads back equal to the baked one, and that a file
 * which does not match its checksum, the font or the needed characters gives null and one log
 * line. The font bytes, their hash and the codepoint list are static fields shared by the tests.
 * Most tests call AtlasCache directly with bytes from AtlasBake; the last runs
 * PreparedAtlas.Prepare twice on one path, so the first start writes what the second reads.
 */
using Desktop.Drawing;

namespace Tests.Desktop;

/// <summary>The glyph atlas kept from the last run: used when it fits, never trusted when it does not.</summary>
public class AtlasCacheTests
{
    /// <summary>
    /// Static initialisers run in textual order, so the path, the bytes and the hash must stay in
    /// this sequence.
    /// </summary>
    private static readonly string FontPath = Path.Combine(AppContext.BaseDirectory, "fonts", FontFiles.Primary);
    private static readonly byte[] Font = File.ReadAllBytes(FontPath);
    private static readonly byte[] FontHash = AtlasCache.Hash(Font);
    private static readonly int[] Codepoints = FontAtlas.StartSet("挂机塔防".EnumerateRunes().Select(r => r.Value));

    /// <summary>
    /// Returns the serialised bytes along with the path, so that a test can damage them and write
    /// them again.
    /// </summary>
    private static string Written(out byte[] file)
    {
        using AtlasBake bake = AtlasBake.Rasterise(Font, Codepoints)!;
        file = AtlasCache.Serialise(bake, FontHash, Font.Length);
        string path = Path.Combine(TestEngine.TempFolder(), AtlasCache.FileName);
        File.WriteAllBytes(path, file);
        return path;
    }

    [Fact]
    public void An_atlas_read_back_is_the_one_that_was_baked()
    {
        using AtlasBake baked = AtlasBake.Rasterise(Font, Codepoints)!;
        string path = Path.Combine(TestEngine.TempFolder(), AtlasCache.FileName);
        File.WriteAllBytes(path, AtlasCache.Serialise(baked, FontHash, Font.Length));
        // Only the first ten codepoints are asked for below, so an atlas holding more than is
        // needed must still be accepted.
        var log = new List<string>();

        using AtlasBake? read = AtlasCache.TryRead(path, FontHash, Font.Length, new HashSet<int>(Codepoints[..10]), log.Add);

        Assert.NotNull(read);
        Assert.Empty(log);
        Assert.Equal(baked.Codepoints, read.Codepoints);
        Assert.Equal((baked.Width, baked.Height), (read.Width, read.Height));
        Assert.True(baked.Pixels.SequenceEqual(read.Pixels));
        for (int i = 0; i < Codepoints.Length; i++)
        {
            Assert.Equal((baked.Glyphs[i].Value, baked.Glyphs[i].OffsetX, baked.Glyphs[i].OffsetY, baked.Glyphs[i].AdvanceX),
                (read.Glyphs[i].Value, read.Glyphs[i].OffsetX, read.Glyphs[i].OffsetY, read.Glyphs[i].AdvanceX));
            Assert.Equal(baked.Recs[i], read.Recs[i]);
        }
    }

    /// <summary>
    /// The first text picks a case of the switch below, the second is a piece of the expected log
    /// line. A name without its own case falls to the default and tests the lacking character.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "empty", "not an atlas file" },
        { "not an atlas", "not an atlas file" },
        { "cut short", "checksum" },
        { "a pixel changed", "checksum" },
        { "another font", "another font" },
        { "a character it lacks", "lacks" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_file_that_does_not_fit_is_not_used_and_says_why(string fault, string reason)
    {
        string path = Written(out byte[] file);
        byte[] hash = FontHash;
        var needed = new HashSet<int>(Codepoints);
        switch (fault)
        {
            case "empty": File.WriteAllBytes(path, []); break;
            case "not an atlas": File.WriteAllText(path, "{\"atlas\": true}"); break;
            case "cut short": File.WriteAllBytes(path, file[..(file.Length / 2)]); break;
            case "a pixel changed":
                // Flips one bit and keeps the length, so only the checksum can tell.
                file[file.Length - 100] ^= 0x40;
                File.WriteAllBytes(path, file);
                break;
            // The file stays intact here; the hash asked for differs from the one stored in it.
            case "another font": hash = [.. hash.Reverse()]; break;
            default: needed.Add('城'); break;
        }
        var log = new List<string>();

        Assert.Null(AtlasCache.TryRead(path, hash, Font.Length, needed, log.Add));
        // Assert.Single also fails when the refusal is logged twice or not at all.
        Assert.Contains(reason, Assert.Single(log));
    }

    [Fact]
    public void No_file_is_no_atlas_and_no_complaint()
    {
        var log = new List<string>();
        Assert.Null(AtlasCache.TryRead(Path.Combine(TestEngine.TempFolder(), AtlasCache.FileName), FontHash, Font.Length, new HashSet<int>(Codepoints), log.Add));
        Assert.Empty(log);
    }

    [Fact]
    public void A_start_keeps_its_atlas_and_the_next_start_reads_it_back()
    {
        string path = Path.Combine(TestEngine.TempFolder(), AtlasCache.FileName);
        var log = new List<string>();
        using (PreparedAtlas first = PreparedAtlas.Prepare(FontPath, Codepoints, path, log.Add))
            Assert.False(first.FromCache);
        // The file is written in the background.
        for (int i = 0; i < 100 && !File.Exists(path); i++) Thread.Sleep(50);

        using PreparedAtlas second = PreparedAtlas.Prepare(FontPath, Codepoints, path, log.Add);

        // The wait above allows 100 polls of 50 ms, about 5 s, for the file to appear; without it
        // this start could find nothing and bake again.
        Assert.True(second.FromCache);
        Assert.Empty(log);
    }
}

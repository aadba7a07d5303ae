/*
 * Compares the characters found in the source literals and content files with the code points that
 * CmapReader finds in the bundled font. CSharpLiterals gathers them from C# files and CollectJson
 * from JSON files, both into sets of non-ASCII code points. Further tests check the font against
 * ASCII and the GB2312 hanzi, and check the literal scanner itself, on which the first test
 * depends.
 */
using System.Text;
using System.Text.Json;
using Desktop.Drawing;

namespace Tests.Desktop;

/// <summary>Every character the game can show must be in the bundled font, or it would render as a box.</summary>
public class FontCoverageTests
{
    private static readonly string FontPath = Path.Combine(RepoPaths.Root, "src", "Desktop", "fonts", FontFiles.Primary);

    /// <summary>
    /// The font is parsed on first use and the set is then shared by the tests, which only read it.
    /// </summary>
    private static readonly Lazy<HashSet<int>> FontCodepoints = new(() => CmapReader.ReadCodepoints(File.ReadAllBytes(FontPath)));

    [Fact]
    public void Font_covers_every_character_of_the_code_literals_and_the_content_files()
    {
        var used = new Dictionary<int, string>(); // code point → first file using it
        string src = Path.Combine(RepoPaths.Root, "src");
        foreach (string file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            // Generated sources under bin and obj are not the game's own texts.
            if (IsBuildOutput(file)) continue;
            var set = new HashSet<int>();
            CSharpLiterals.CollectNonAscii(File.ReadAllText(file), set);
            // TryAdd keeps the first file that uses a character, so the failure message names one
            // place for each.
            foreach (int cp in set) used.TryAdd(cp, Path.GetRelativePath(RepoPaths.Root, file));
        }
        string[] content = Directory.GetFiles(Path.Combine(src, "Game", "content"), "*.json");
        // Without this, a moved content folder with no JSON files would let the test pass
        // unchecked.
        Assert.NotEmpty(content);
        foreach (string file in content)
        {
            var set = new HashSet<int>();
            CollectJson(File.ReadAllText(file), set);
            foreach (int cp in set) used.TryAdd(cp, Path.GetRelativePath(RepoPaths.Root, file));
        }

        Assert.Contains(used.Keys, cp => cp >= 0x4E00); // the scan does find the Chinese texts
        var missing = used.Where(u => !FontCodepoints.Value.Contains(u.Key)).OrderBy(u => u.Key).ToList();
        Assert.True(missing.Count == 0,
            $"{missing.Count} character(s) are not in {FontFiles.Primary} (regenerate the subset as fonts/README.md says): "
            + string.Join(", ", missing.Select(m => $"'{char.ConvertFromUtf32(m.Key)}' U+{m.Key:X4} ({m.Value})")));
    }

    [Fact]
    public void Font_covers_ascii_and_every_gb2312_hanzi_and_nothing_outside_its_subset()
    {
        HashSet<int> font = FontCodepoints.Value;
        var missing = new List<int>();
        // Printable ASCII, from the space to the tilde (0x7E). The scans above skip ASCII, so it
        // is checked here.
        for (int c = 0x20; c < 0x7F; c++)
            if (!font.Contains(c)) missing.Add(c);

        // .NET does not offer code page 936 until this provider is registered, so this must come
        // before GetEncoding.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        Encoding gb = Encoding.GetEncoding(936);
        int hanzi = 0;
        // Lead bytes B0 to F7 and trail bytes A1 to FE make 72 × 94 = 6768 cells. Five hold no
        // hanzi, which leaves the 6763 asserted below; that count also shows that the decoding
        // worked.
        for (int hi = 0xB0; hi <= 0xF7; hi++)
        {
            for (int lo = 0xA1; lo <= 0xFE; lo++)
            {
                string s = gb.GetString([(byte)hi, (byte)lo]);
                if (s.Length != 1 || s[0] < 0x4E00 || s[0] > 0x9FFF) continue; // unassigned cells of the last row
                hanzi++;
                if (!font.Contains(s[0])) missing.Add(s[0]);
            }
        }
        Assert.Equal(6763, hanzi);
        Assert.True(missing.Count == 0, "Missing: " + string.Join(" ", missing.Select(c => $"U+{c:X4}")));
        // A subset: a Hangul syllable and a rare ideograph outside GB2312 are not in it.
        Assert.DoesNotContain(0xD55C, font);
        Assert.DoesNotContain(0x9F98, font);
    }

    /// <summary>
    /// The cases cover comments, character literals, nested interpolation, verbatim and raw
    /// strings, Unicode escapes, and slashes inside a string that must not start a comment.
    /// </summary>
    [Theory]
    [InlineData("var s = \"金币\"; // 注释", "金币")]
    [InlineData("/* 注释 */ var c = '塔';", "塔")]
    [InlineData("var s = $\"第{wave}波{(a ? \"胜\" : \"负\")}\";", "第波胜负")]
    [InlineData("var s = @\"路径\"\"引号\"\"\";", "路径\"引号\"")]
    [InlineData("var s = \"\\u91d1\\u5e01\";", "金币")]
    [InlineData("var s = \"\"\"\n  原始 \"文本\"\n  \"\"\";", "原始 \"文本\"")]
    [InlineData("var url = \"http://x//y\"; var t = \"字\";", "字")]
    public void Literal_scanner_reads_literals_and_skips_comments(string source, string expectedNonAscii)
    {
        var set = new HashSet<int>();
        CSharpLiterals.CollectNonAscii(source, set);
        // ASCII is dropped from the expected text because the scanner collects only non-ASCII: the
        // quotes in the verbatim case do not count.
        var expected = expectedNonAscii.EnumerateRunes().Select(r => r.Value).Where(v => v > 0x7F).ToHashSet();
        Assert.Equal(expected.OrderBy(x => x), set.OrderBy(x => x));
    }

    private static bool IsBuildOutput(string path)
    {
        // One separator style lets the same two checks work on Windows paths too.
        string p = path.Replace('\\', '/');
        return p.Contains("/bin/", StringComparison.Ordinal) || p.Contains("/obj/", StringComparison.Ordinal);
    }

    private static void CollectJson(string text, HashSet<int> into)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            Walk(doc.RootElement, into);
        }
        catch (JsonException)
        {
            Add(text, into); // a broken file is another test's business; still check its characters
        }
    }

    /// <summary>
    /// Descends through arrays and objects to the strings. Numbers, booleans and nulls are passed
    /// over, as JSON writes them in ASCII.
    /// </summary>
    private static void Walk(JsonElement e, HashSet<int> into)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                Add(e.GetString() ?? "", into);
                break;
            case JsonValueKind.Array:
                foreach (JsonElement item in e.EnumerateArray()) Walk(item, into);
                break;
            case JsonValueKind.Object:
                foreach (JsonProperty p in e.EnumerateObject())
                {
                    // Property names are collected too, so a non-ASCII key must also be in the
                    // font.
                    Add(p.Name, into);
                    Walk(p.Value, into);
                }
                break;
        }
    }

    private static void Add(string s, HashSet<int> into)
    {
        // Runes join surrogate pairs, so a character above U+FFFF counts as one code point, as in
        // the font's set. U+FEFF is the byte order mark and needs no glyph.
        foreach (Rune r in s.EnumerateRunes())
            if (r.Value > 0x7F && r.Value != 0xFEFF) into.Add(r.Value);
    }
}

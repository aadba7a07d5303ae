/*
 * Exercises the settings file through loading, asking for values and saving, against a real
 * temporary folder. Load passes in a log that collects lines, an environment backed by a
 * dictionary and a fixed clock, so each outside influence can be set and checked. Read plays the
 * part of the program: it asks for three values with their defaults and rules, then saves. Most
 * tests prepare the file, call Read, and compare the values, the log and the text left on disk.
 * Asking matters, since a missing value enters the file only once it has been asked for.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.Time.Testing;
using Platform.Settings;

namespace Tests.Platform.Settings;

public class SettingsFileTests
{
    private static readonly TimeProvider Noon = new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 12, 0, 5, TimeSpan.Zero));

    /// <summary>
    /// xUnit creates a new instance of the class for each case, so folder, log and environment
    /// start fresh every time.
    /// </summary>
    private readonly string folder = TestEngine.TempFolder();
    private readonly List<string> log = [];
    private readonly Dictionary<string, string> environment = [];

    private string FilePath => Path.Combine(folder, SettingsFile.FileName);

    /// <summary>
    /// The lookup reads the dictionary when it is called, and a name that is not there comes back
    /// as null, meaning not set.
    /// </summary>
    private SettingsFile Load() => SettingsFile.Load(folder, log.Add, name => environment.GetValueOrDefault(name), Noon);

    private static (string Id, bool Debug, int Limit) Read(SettingsFile file)
    {
        SettingsSection online = file.Section("online");
        // The default has exactly 18 characters and passes its own rule; the last argument is the
        // wording the log uses when a value fails it.
        string id = online.GetString("clientId", "abcdefghijklmnopqr", s => s.Length == 18, "18 characters");
        bool debug = online.GetBool("debugMode", false);
        int limit = file.Section("compliance").GetInt("dailyPlayMinutes", 0, 0, 1440);
        file.SaveIfChanged();
        return (id, debug, limit);
    }

    [Fact]
    public void First_run_writes_the_defaults_and_a_second_run_reads_them_without_rewriting()
    {
        Assert.Equal(("abcdefghijklmnopqr", false, 0), Read(Load()));
        JsonNode written = JsonNode.Parse(File.ReadAllText(FilePath))!;
        Assert.Equal("abcdefghijklmnopqr", (string?)written["online"]!["clientId"]);
        Assert.False((bool)written["online"]!["debugMode"]!);
        Assert.Equal(0, (int)written["compliance"]!["dailyPlayMinutes"]!);

        // An old write time makes a needless rewrite visible even when it would put back the same
        // text.
        File.SetLastWriteTimeUtc(FilePath, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Assert.Equal(("abcdefghijklmnopqr", false, 0), Read(Load()));
        Assert.Equal(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc), File.GetLastWriteTimeUtc(FilePath));
        Assert.Empty(log);
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void Environment_overrides_win_without_being_written_and_bad_ones_are_named_and_ignored()
    {
        File.WriteAllText(FilePath, """{ "online": { "clientId": "fromthefile0000000", "debugMode": false }, "compliance": { "dailyPlayMinutes": 30 } }""");
        // A variable's name is the prefix, the section and the key in upper case with words split
        // by underscores: online.clientId becomes ONLINE_CLIENT_ID.
        environment["IDLETD_ONLINE_CLIENT_ID"] = "fromtheenvironment";
        environment["IDLETD_ONLINE_DEBUG_MODE"] = "true";
        // Below the range of 0 to 1440, so the file's 30 is used and not the default 0.
        environment["IDLETD_COMPLIANCE_DAILY_PLAY_MINUTES"] = "-5";

        Assert.Equal(("fromtheenvironment", true, 30), Read(Load()));
        Assert.Equal(["The environment variable IDLETD_COMPLIANCE_DAILY_PLAY_MINUTES is not a whole number from 0 to 1440; it is ignored."], log);
        Assert.Contains("fromthefile0000000", File.ReadAllText(FilePath));
        Assert.DoesNotContain("fromtheenvironment", File.ReadAllText(FilePath));
    }

    [Theory]
    [InlineData("{ \"online\": { \"clientId\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void An_unreadable_file_is_kept_aside_under_a_dated_name_and_replaced_by_the_defaults(string content)
    {
        // The three contents are JSON cut short, valid JSON whose root is an array, and an empty
        // file; each counts as unreadable as a whole.
        File.WriteAllText(FilePath, content);

        Assert.Equal(("abcdefghijklmnopqr", false, 0), Read(Load()));

        // Built from the same fixed clock the loader was given, so the name matches to the second.
        string kept = Path.Combine(folder, $"settings-unreadable-{Noon.GetLocalNow():yyyyMMdd-HHmmss}.json");
        Assert.Equal(content, File.ReadAllText(kept));
        string line = Assert.Single(log);
        // Only the start and end of the line are fixed; the reason in the brackets differs between
        // the three contents.
        Assert.StartsWith("settings.json could not be read (", line);
        Assert.EndsWith($"kept it as {Path.GetFileName(kept)} and using the defaults.", line);
        Assert.Equal("abcdefghijklmnopqr", (string?)JsonNode.Parse(File.ReadAllText(FilePath))!["online"]!["clientId"]);
    }

    [Fact]
    public void Values_of_the_wrong_form_are_named_without_their_text_and_the_player_s_file_is_left_alone()
    {
        // All three values break their rule: too long, null where true or false is wanted, and
        // 5000 where 1440 is the most.
        string content = """{ "online": { "clientId": "secret-looking-but-too-long-value", "debugMode": null }, "compliance": { "dailyPlayMinutes": 5000 } }""";
        File.WriteAllText(FilePath, content);

        Assert.Equal(("abcdefghijklmnopqr", false, 0), Read(Load()));

        Assert.Equal(
        [
            "settings.json: online.clientId is not 18 characters; using the default.",
            "settings.json: online.debugMode is not true or false; using the default.",
            "settings.json: compliance.dailyPlayMinutes is not a whole number from 0 to 1440; using the default.",
        ], log);
        // Read has saved by now, yet the defaults it used did not replace the rejected values, so
        // the player can still correct them.
        Assert.Equal(content, File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_section_that_is_not_an_object_uses_its_defaults_and_is_not_overwritten()
    {
        File.WriteAllText(FilePath, """{ "online": 5 }""");

        Assert.Equal(("abcdefghijklmnopqr", false, 0), Read(Load()));

        Assert.Contains("settings.json: \"online\" is not a JSON object; using the defaults of that section.", log);
        JsonNode written = JsonNode.Parse(File.ReadAllText(FilePath))!;
        // The 5 stays in place while the absent compliance section is added, so one bad section
        // does not stop the others from being saved.
        Assert.Equal(5, (int)written["online"]!);
        Assert.Equal(0, (int)written["compliance"]!["dailyPlayMinutes"]!);
    }

    [Fact]
    public void A_member_named_twice_keeps_its_last_value_and_is_named_in_the_log()
    {
        string content = """{ "online": { "clientId": "firstfirstfirst000", "debugMode": true, "clientId": "lastlastlastlast00" } }""";
        File.WriteAllText(FilePath, content);

        SettingsFile file = Load();

        // Asks for this one value instead of calling Read, which would add the missing compliance
        // entry and so rewrite the file.
        Assert.Equal("lastlastlastlast00", file.Section("online").GetString("clientId", "abcdefghijklmnopqr"));
        Assert.Equal(["settings.json: online.clientId appears more than once; the last one is used."], log);
        // True although the text stays as it was: the result does not tell whether anything was
        // written.
        Assert.True(file.SaveIfChanged());
        Assert.Equal(content, File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_value_set_again_unchanged_does_not_rewrite_the_file_and_a_changed_one_does()
    {
        File.WriteAllText(FilePath, """{ "game": { "speed": 2 } }""");
        DateTime old = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(FilePath, old);
        SettingsFile file = Load();
        SettingsSection game = file.Section("game");

        game.Set("speed", 2);
        Assert.True(file.SaveIfChanged());
        Assert.Equal(old, File.GetLastWriteTimeUtc(FilePath));

        game.Set("speed", 4);
        game.Set("offlineCapHours", 2.5);
        Assert.True(file.SaveIfChanged());
        // Two fresh loads read from disk what was saved. The 4 equals the upper limit given to
        // GetInt, so limits are inclusive.
        Assert.Equal((4, 2.5), (Load().Section("game").GetInt("speed", 1, 1, 4), Load().Section("game").GetNumber("offlineCapHours", 8, 0, 72)));
        // JSON has no way to write NaN, so it is refused when set and not later while saving.
        Assert.Throws<ArgumentOutOfRangeException>(() => game.Set("offlineCapHours", double.NaN));
    }

    [Theory]
    [InlineData("""{ "online": { "clientId": "zyxwvutsrqponmlkji", "debugMode": true } }""", "zyxwvutsrqponmlkji", true, null)]
    [InlineData("not json", "abcdefghijklmnopqr", false, "not valid JSON")]
    [InlineData("[1, 2]", "abcdefghijklmnopqr", false, "it is not one JSON object")]
    public void Settings_from_text_are_read_like_a_file_and_never_written(string json, string id, bool debug, string? fault)
    {
        SettingsFile file = SettingsFile.FromText(json, log.Add);

        Assert.Equal((id, debug, 0), Read(file)); // Read asks for a value the text lacks, then saves
        // Settings from text have no file behind them, so both ways of saving report false, even
        // after Read has added a default.
        Assert.False(file.SaveIfChanged());
        Assert.False(file.Rewrite());
        if (fault is null) Assert.Empty(log);
        else Assert.Contains(fault, Assert.Single(log), StringComparison.Ordinal);
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
    }
}

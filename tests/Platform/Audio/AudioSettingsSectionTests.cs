/*
 * Checks that audio settings survive a trip through the settings file, and that damaged files or
 * values give way to usable ones. The tests put text or saved settings in a temporary folder and
 * call Start to read the file afresh, so what they assert comes from disk and not from an object
 * still in memory. xunit builds a new instance for each test and each theory row, so the folder
 * and the log lines collected by Start begin empty every time.
 */
using System.Text.Json.Nodes;
using Platform.Audio;
using Platform.Settings;

namespace Tests.Platform.Audio;

public class AudioSettingsSectionTests
{
    private readonly string folder = TestEngine.TempFolder();
    private readonly List<string> log = [];

    private string FilePath => Path.Combine(folder, SettingsFile.FileName);

    /// <summary>One start of the game: the file read afresh.</summary>
    private SettingsFile Start() => SettingsFile.Load(folder, log.Add, _ => null);

    [Fact]
    public void Saved_settings_load_back_and_other_sections_are_kept()
    {
        // No file exists yet, so this load has to give the defaults without logging anything; the
        // log is checked at the end.
        Assert.Equal(AudioSettings.Default, AudioSettingsSection.Load(Start()));
        File.WriteAllText(FilePath, """{ "online": { "clientId": "abc" } }""");

        var chosen = new AudioSettings { EffectsVolume = 0.25f, MusicVolume = 0f, Muted = true, MusicEnabled = false };
        Assert.True(AudioSettingsSection.Save(Start(), chosen));

        Assert.Equal(chosen, AudioSettingsSection.Load(Start()));
        JsonNode root = JsonNode.Parse(File.ReadAllText(FilePath))!;
        Assert.Equal("abc", (string?)root["online"]!["clientId"]);
        // The settings file must be the sole file left, which shows that saving leaves no
        // temporary or set-aside copy behind.
        Assert.Equal([SettingsFile.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.Empty(log);
    }

    [Fact]
    public void A_new_file_gets_the_default_volumes_as_a_person_would_write_them()
    {
        SettingsFile file = Start();
        AudioSettingsSection.Load(file);
        Assert.True(file.SaveIfChanged());
        JsonNode audio = JsonNode.Parse(File.ReadAllText(FilePath))![AudioSettingsSection.Name]!;
        // The JSON text is compared, not the number: 0.8f widened to a double would be written as
        // 0.800000011920929.
        Assert.Equal("0.8", audio["effectsVolume"]!.ToJsonString());
        Assert.Equal("0.5", audio["musicVolume"]!.ToJsonString());
    }

    [Fact]
    public void An_unreadable_file_is_set_aside_under_a_dated_name_on_each_start_that_finds_one()
    {
        // The first text is cut off in mid-token; the second is valid JSON, but its root is an
        // array where an object is needed.
        foreach (string broken in new[] { "{ \"audio\": { \"muted\": tru", "[1, 2]" })
        {
            File.WriteAllText(FilePath, broken);
            Assert.Equal(AudioSettings.Default, AudioSettingsSection.Load(Start()));
            Assert.False(File.Exists(FilePath));
        }
        // Sorting the contents makes the check independent of the order in which the directory
        // lists the files.
        string[] aside = [.. Directory.GetFiles(folder, "settings-unreadable-*.json").Select(f => File.ReadAllText(f)).Order()];
        Assert.Equal(["[1, 2]", "{ \"audio\": { \"muted\": tru"], aside);
        Assert.Equal(2, log.Count(l => l.Contains("kept it as settings-unreadable-", StringComparison.Ordinal)));

        Assert.True(AudioSettingsSection.Save(Start(), AudioSettings.Default with { Muted = true }));
        Assert.True(AudioSettingsSection.Load(Start()).Muted);
    }

    [Theory]
    [InlineData("""{ "effectsVolume": "loud" }""", "audio.effectsVolume", 0.8f, 0.5f, false)]
    [InlineData("""{ "effectsVolume": 1.7, "musicVolume": -2 }""", "audio.effectsVolume", 1f, 0f, false)]
    [InlineData("""{ "musicVolume": null, "muted": 1 }""", "audio.muted", 0.8f, 0.5f, false)]
    [InlineData("""{ "muted": true, "musicVolume": 0.3 }""", null, 0.8f, 0.3f, true)]
    public void Bad_values_are_named_in_the_log_and_defaulted_or_held_in_range(string audio, string? named, float effects, float music, bool muted)
    {
        string content = $$"""{ "audio": {{audio}} }""";
        File.WriteAllText(FilePath, content);

        AudioSettings loaded = AudioSettingsSection.Load(Start());

        // Numbers out of range go to the nearest bound (1.7 to 1, -2 to 0), while a wrong type or
        // null gives the default.
        Assert.Equal((effects, music, muted), (loaded.EffectsVolume, loaded.MusicVolume, loaded.Muted));
        if (named is null) Assert.Empty(log);
        else Assert.Contains(log, l => l.Contains(named, StringComparison.Ordinal));
        // Loading must not rewrite the file, so a person's mistyped value stays there to be
        // corrected.
        Assert.Equal(content, File.ReadAllText(FilePath));
    }
}

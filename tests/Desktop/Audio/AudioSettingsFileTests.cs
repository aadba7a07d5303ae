/*
 * Runs the audio settings file against real JSON in a temporary folder. Make supplies the settings
 * file, its folder and the list that collects log lines; the tests write raw text to FilePath,
 * call Load or Save, then compare the result with the disk and the log. Two kinds of damage are
 * kept apart: a file that is no JSON object is moved aside, while one with bad single values stays
 * in place and only those values are replaced.
 */
using System.Text.Json.Nodes;
using Desktop.Audio;
using Platform.Audio;

namespace Tests.Desktop.Audio;

public class AudioSettingsFileTests
{
    private static (AudioSettingsFile File, string Folder, List<string> Log) Make()
    {
        string folder = TestEngine.TempFolder();
        var log = new List<string>();
        return (new AudioSettingsFile(folder, log.Add), folder, log);
    }

    [Fact]
    public void Saved_settings_load_back_and_other_sections_are_kept()
    {
        (AudioSettingsFile file, string folder, List<string> log) = Make();
        Assert.Equal(AudioSettings.Default, file.Load());
        // A section unknown to the audio settings, which Save must carry over instead of rewriting
        // the whole file.
        File.WriteAllText(file.FilePath, """{ "online": { "clientId": "abc" } }""");

        // Volumes and mute differ from the defaults of 0.8, 0.5 and false, so a Save that stored
        // nothing would show.
        var chosen = new AudioSettings { EffectsVolume = 0.25f, MusicVolume = 0f, Muted = true, MusicEnabled = false };
        Assert.True(file.Save(chosen));

        Assert.Equal(chosen, file.Load());
        JsonNode root = JsonNode.Parse(File.ReadAllText(file.FilePath))!;
        Assert.Equal("abc", (string?)root["online"]!["clientId"]);
        // The settings file must be alone in the folder, so Save may leave no temporary file
        // behind.
        Assert.Equal([AudioSettingsFile.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.Empty(log);
    }

    [Fact]
    public void An_unreadable_file_is_set_aside_under_a_dated_name_and_the_defaults_apply()
    {
        (AudioSettingsFile file, string folder, List<string> log) = Make();
        // The first text is cut off; the second is valid JSON but an array, which must count as
        // unreadable too.
        foreach (string broken in new[] { "{ \"audio\": { \"muted\": tru", "[1, 2]" })
        {
            File.WriteAllText(file.FilePath, broken);
            Assert.Equal(AudioSettings.Default, file.Load());
            Assert.False(File.Exists(file.FilePath));
        }
        // Both copies must survive although they are made moments apart, so their names may not
        // collide. Sorting removes the dependence on directory order.
        string[] aside = [.. Directory.GetFiles(folder, "settings-unreadable-*.json").Select(f => File.ReadAllText(f)).Order()];
        Assert.Equal(["[1, 2]", "{ \"audio\": { \"muted\": tru"], aside);
        Assert.Equal(2, log.Count(l => l.Contains("kept as settings-unreadable-", StringComparison.Ordinal)));

        Assert.True(file.Save(AudioSettings.Default with { Muted = true }));
        Assert.True(file.Load().Muted);
    }

    /// <summary>
    /// Out-of-range numbers are clamped (1.7 becomes 1, -2 becomes 0), while a wrong type gives the
    /// default: "loud" becomes 0.8, null 0.5, and a muted of 1 stays false.
    /// </summary>
    [Theory]
    [InlineData("""{ "effectsVolume": "loud" }""", "audio.effectsVolume", 0.8f, 0.5f, false)]
    [InlineData("""{ "effectsVolume": 1.7, "musicVolume": -2 }""", "audio.effectsVolume", 1f, 0f, false)]
    [InlineData("""{ "musicVolume": null, "muted": 1 }""", "audio.muted", 0.8f, 0.5f, false)]
    [InlineData("""{ "muted": true, "musicVolume": 0.3 }""", null, 0.8f, 0.3f, true)]
    public void Bad_values_are_named_in_the_log_and_defaulted_or_held_in_range(string audio, string? named, float effects, float music, bool muted)
    {
        (AudioSettingsFile file, _, List<string> log) = Make();
        File.WriteAllText(file.FilePath, $$"""{ "audio": {{audio}} }""");

        AudioSettings loaded = file.Load();

        Assert.Equal((effects, music, muted), (loaded.EffectsVolume, loaded.MusicVolume, loaded.Muted));
        if (named is null) Assert.Empty(log);
        else Assert.Contains(log, l => l.Contains(named, StringComparison.Ordinal));
        Assert.True(File.Exists(file.FilePath), "A file with bad values is still readable and stays where it is.");
    }
}

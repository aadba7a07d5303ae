/*
 * Checks how IdleSettings reads, repairs and writes the settings file in a data folder. Each test
 * puts a file in a fresh temporary folder or leaves it missing, loads it through the Load helper,
 * and looks at the typed values, the log lines and sometimes the JSON on disk. Three rules run
 * through them: a bad value falls back alone and is named in the log, a file that cannot be parsed
 * is moved aside whole, and saving keeps keys the game does not know. Environment variables take
 * part only where a test passes them in.
 */
using System.Text.Json.Nodes;
using Game.Idle;
using Platform.Settings;

namespace Tests.Game.Idle;

public class IdleSettingsTests
{
    /// <summary>
    /// The environment defaults to an empty lookup, so variables set on the machine that runs the
    /// tests cannot change a result.
    /// </summary>
    private static IdleSettings Load(string folder, Action<string>? log = null, Func<string, string?>? environment = null) =>
        IdleSettings.Load(SettingsFile.Load(folder, log ?? (_ => { }), environment ?? (_ => null)));

    [Fact]
    public void Sections_round_trip_and_other_sections_are_kept()
    {
        string folder = TestEngine.TempFolder();
        string path = Path.Combine(folder, SettingsFile.FileName);
        // The online section and window.extra are not part of the typed settings; they are here to
        // prove that Save merges into the file and does not write it anew.
        File.WriteAllText(path, """{"online":{"appId":"abc"},"game":{"speed":1},"window":{"width":1280.0,"extra":7}}""");

        IdleSettings file = Load(folder);
        Assert.Equal(1280, file.Window.Width);
        file.Window.Width = 1600;
        file.Window.Height = 900;
        file.Window.X = -20;
        file.Window.Y = 40;
        file.Window.Fullscreen = true;
        file.Window.AntiAliasing = true;
        file.Window.UiScale = 125;
        file.Game.Speed = 4;
        file.Game.OfflineCapHours = 2.5;
        Assert.True(file.Save());

        IdleSettings back = Load(folder);
        Assert.Equal((1600, 900, -20, 40, true, true, 125), (back.Window.Width, back.Window.Height, back.Window.X, back.Window.Y,
            back.Window.Fullscreen, back.Window.AntiAliasing, back.Window.UiScale));
        Assert.Equal((4, 2.5), (back.Game.Speed, back.Game.OfflineCapHours));
        JsonNode root = JsonNode.Parse(File.ReadAllText(path))!;
        Assert.Equal("abc", root["online"]!["appId"]!.GetValue<string>());
        Assert.Equal(7, (int)root["window"]!["extra"]!);
        // A leftover temporary file would mean that the save had not been completed by replacing
        // the real file.
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// A missing file and an explicit 0 both give the automatic scale, while a stored 100 is a
    /// choice and stays 100.
    /// </summary>
    [Theory]
    [InlineData(null, WindowSettings.AutoUiScale)]                       // new settings scale with the window
    [InlineData("""{"window":{"uiScale":100}}""", 100)]                // an existing choice is kept
    [InlineData("""{"window":{"uiScale":0}}""", WindowSettings.AutoUiScale)]
    public void New_settings_scale_the_ui_automatically_and_existing_files_keep_their_scale(string? text, int expected)
    {
        string folder = TestEngine.TempFolder();
        if (text is not null) File.WriteAllText(Path.Combine(folder, SettingsFile.FileName), text);
        Assert.Equal(expected, Load(folder).Window.UiScale);
    }

    [Fact]
    public void The_amount_format_and_the_hint_flag_round_trip_and_a_bad_format_is_the_exponent_form()
    {
        string folder = TestEngine.TempFolder();
        IdleSettings file = Load(folder);
        Assert.Equal((GameSettings.ExponentAmounts, false), (file.Game.AmountFormat, file.Game.PlacementHintSeen));
        file.Game.AmountFormat = GameSettings.GroupedAmounts;
        file.Game.PlacementHintSeen = true;
        Assert.True(file.Save());
        IdleSettings back = Load(folder);
        Assert.Equal((GameSettings.GroupedAmounts, true), (back.Game.AmountFormat, back.Game.PlacementHintSeen));

        // An unknown format name must not fail the load: the value becomes the exponent form and
        // the log names the key.
        File.WriteAllText(Path.Combine(folder, SettingsFile.FileName), """{"game":{"amountFormat":"roman"}}""");
        var lines = new List<string>();
        Assert.Equal(GameSettings.ExponentAmounts, Load(folder, lines.Add).Game.AmountFormat);
        Assert.Contains(lines, l => l.Contains("game.amountFormat", StringComparison.Ordinal));
    }

    /// <summary>
    /// Broken text, valid JSON that is not an object, and an empty file are treated alike: none
    /// holds settings that could be kept one by one.
    /// </summary>
    [Theory]
    [InlineData("not json at all {")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void An_unreadable_file_is_kept_aside_and_defaults_are_used(string text)
    {
        string folder = TestEngine.TempFolder();
        string path = Path.Combine(folder, SettingsFile.FileName);
        File.WriteAllText(path, text);
        var lines = new List<string>();

        IdleSettings file = Load(folder, lines.Add);

        Assert.Equal(1, file.Game.Speed);
        Assert.Equal(GameSettings.DefaultOfflineCapHours, file.Game.OfflineCapHours);
        Assert.False(File.Exists(path));
        // The player's text must survive byte for byte under the new name, and the log has to give
        // that name so that it can be found.
        string kept = Assert.Single(Directory.GetFiles(folder, "settings-unreadable-*.json"));
        Assert.Equal(text, File.ReadAllText(kept));
        Assert.Contains(lines, l => l.Contains(Path.GetFileName(kept), StringComparison.Ordinal));
    }

    [Fact]
    public void Bad_values_are_named_in_the_log_and_defaulted_while_good_ones_stay()
    {
        string folder = TestEngine.TempFolder();
        // Good and bad values are mixed within a section to show that each is judged alone: width
        // 300 becomes 1280 while height 800 stays, and x 12.5 becomes null while y -30 stays, so a
        // negative position is valid but a fractional one is not.
        File.WriteAllText(Path.Combine(folder, SettingsFile.FileName),
            """{"window":{"width":300,"height":800,"uiScale":133,"fullscreen":"yes","x":12.5,"y":-30},"game":{"speed":3,"offlineCapHours":-1}}""");
        var lines = new List<string>();

        IdleSettings file = Load(folder, lines.Add);

        Assert.Equal((1280, 800, WindowSettings.AutoUiScale, false), (file.Window.Width, file.Window.Height, file.Window.UiScale, file.Window.Fullscreen));
        Assert.Equal(((int?)null, (int?)-30), (file.Window.X, file.Window.Y));
        Assert.Equal((1, 8.0), (file.Game.Speed, file.Game.OfflineCapHours));
        foreach (string key in new[] { "window.width", "window.uiScale", "window.fullscreen", "window.x", "game.speed", "game.offlineCapHours" })
            Assert.Contains(lines, l => l.Contains(key, StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("window.height", StringComparison.Ordinal) || l.Contains("window.y", StringComparison.Ordinal));
    }

    [Fact]
    public void The_environment_overrides_a_window_value_and_a_later_save_leaves_the_file_s_value()
    {
        string folder = TestEngine.TempFolder();
        string path = Path.Combine(folder, SettingsFile.FileName);
        File.WriteAllText(path, """{"window":{"uiScale":100},"game":{"speed":2}}""");
        // 4294967297 is 2^32 + 1, which would turn into a valid speed of 1 if it were cut to 32
        // bits. It has to be refused, leaving the file's speed of 2.
        var environment = new Dictionary<string, string> { ["IDLETD_WINDOW_UI_SCALE"] = "150", ["IDLETD_GAME_SPEED"] = "4294967297" };
        var lines = new List<string>();

        IdleSettings file = Load(folder, lines.Add, environment.GetValueOrDefault);
        Assert.Equal((150, 2), (file.Window.UiScale, file.Game.Speed));
        // Comparing the whole list also shows that the accepted UI scale override logs nothing.
        Assert.Equal(["The environment variable IDLETD_GAME_SPEED is not one of 1, 2, 4; it is ignored."], lines);

        file.Window.UiScale = 125;
        file.Game.Speed = 4;
        Assert.True(file.Save());

        JsonNode root = JsonNode.Parse(File.ReadAllText(path))!;
        // The UI scale on disk stays 100 although 125 was set, because an override is in force for
        // it; the speed's variable was ignored, so its new value 4 is written.
        Assert.Equal((100, 4), ((int)root["window"]!["uiScale"]!, (int)root["game"]!["speed"]!));
    }
}

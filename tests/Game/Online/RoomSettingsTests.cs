/*
 * Checks how the "rooms" section of the settings file becomes a RoomSettings value. Files are
 * written to a temporary folder, read through SettingsFile.Load and handed to RoomSettings.Load,
 * with complaints collected in a list. A missing section gives defaults silently, while a broken
 * file or a bad value gives defaults and one line that names the trouble. The app key must stay
 * out of complaints, out of the settings text and, when it comes from the environment, out of the
 * file.
 */
using Game.Online;
using Platform.Settings;

namespace Tests.Game.Online;

public sealed class RoomSettingsTests
{
    /// <summary>
    /// The accepted id is 24 letters, a hyphen and 8 digits, and the accepted key is 24 letters.
    /// The bad values further down each depart from these shapes.
    /// </summary>
    private const string GoodId = "Abcdefghijklmnopqrstuvwx-12345678";
    private const string GoodKey = "AbcdefghijklmnopqrstuvWX";

    [Fact]
    public void A_full_section_is_read()
    {
        (RoomSettings s, _) = Load($$"""{ "window": {}, "rooms": { "appId": "{{GoodId}}", "appKey": "{{GoodKey}}", "gameVersion": "0.0.2", "secureConnection": false, "roomServer": "http://127.0.0.1:6000" } }""");
        Assert.Equal(new RoomSettings { AppId = GoodId, AppKey = GoodKey, GameVersion = "0.0.2", SecureConnection = false, RoomServer = "http://127.0.0.1:6000" }, s);
    }

    /// <summary>
    /// A null text means no file at all. That and a file without "rooms" are normal and must be
    /// silent, whereas cut-off JSON, a root that is an array or a section that is a number must be
    /// reported.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("{ \"online\": {} }", null)]
    [InlineData("{ \"rooms\": ", "could not be read")]
    [InlineData("[1]", "could not be read")]
    [InlineData("{ \"rooms\": 3 }", "\"rooms\" is not a JSON object")]
    public void A_missing_or_broken_file_gives_the_defaults_and_says_why(string? text, string? said)
    {
        (RoomSettings s, List<string> log) = Load(text);
        Assert.Equal(new RoomSettings(), s);
        // The defaults are spelled out as well, since comparing with a new RoomSettings alone
        // would still pass if a default were changed.
        Assert.Equal(("", "", "0.0.1", true, (string?)null), (s.AppId, s.AppKey, s.GameVersion, s.SecureConnection, s.RoomServer));
        if (said is null) Assert.Empty(log);
        else Assert.Contains(said, Assert.Single(log));
    }

    [Fact]
    public void Missing_values_are_written_with_their_defaults_and_read_back_without_complaint()
    {
        string folder = TestEngine.TempFolder();
        var log = new List<string>();
        // The first load writes the missing values to the file and the second reads them back.
        // Both share one log, so a complaint from either fails the last check.
        RoomSettings.Load(SettingsFile.Load(folder, log.Add, _ => null));

        Assert.Equal(new RoomSettings(), RoomSettings.Load(SettingsFile.Load(folder, log.Add, _ => null)));
        Assert.Contains("\"appKey\": \"\"", File.ReadAllText(Path.Combine(folder, SettingsFile.FileName)));
        Assert.Empty(log);
    }

    [Fact]
    public void The_environment_overrides_the_key_and_it_is_not_written_to_the_file()
    {
        string folder = TestEngine.TempFolder();
        var environment = new Dictionary<string, string> { ["IDLETD_ROOMS_APP_KEY"] = GoodKey, ["IDLETD_ROOMS_APP_ID"] = GoodId };

        // The folder holds no file yet, so this load writes one while the override is in force,
        // which is when the key could leak into it. GetValueOrDefault returns null for variables
        // that are not set.
        RoomSettings s = RoomSettings.Load(SettingsFile.Load(folder, _ => { }, environment.GetValueOrDefault));

        Assert.Equal((GoodId, GoodKey), (s.AppId, s.AppKey));
        Assert.DoesNotContain(GoodKey, File.ReadAllText(Path.Combine(folder, SettingsFile.FileName)));
    }

    [Theory]
    [InlineData("appId", "\"Abcdefghijklmnopqrstuvwx_12345678\"", "rooms.appId is not")]
    [InlineData("appId", "\"short-1\"", "rooms.appId is not")]
    [InlineData("appKey", "\"Abcdefghijklmnopqrstuv!X\"", "rooms.appKey is not")]
    [InlineData("appKey", "12", "rooms.appKey is not")]
    [InlineData("secureConnection", "\"yes\"", "rooms.secureConnection is not true or false")]
    [InlineData("roomServer", "\"not a url\"", "rooms.roomServer is not")]
    [InlineData("gameVersion", "\"\"", "rooms.gameVersion is not")]
    [InlineData("gameVersion", "\"1.2.beta\"", "rooms.gameVersion is not")]
    [InlineData("gameVersion", "\"1.2.3.4.5\"", "rooms.gameVersion is not")]
    public void A_bad_value_is_named_and_defaulted_without_showing_it(string name, string json, string said)
    {
        var values = new Dictionary<string, string> { ["appId"] = $"\"{GoodId}\"", ["appKey"] = $"\"{GoodKey}\"" };
        // The bad value replaces a good one or adds a further setting. The id and key are
        // otherwise valid, so the single complaint can only concern the named value.
        values[name] = json;
        (RoomSettings s, List<string> log) = Load($$"""{ "rooms": { {{string.Join(", ", values.Select(v => $"\"{v.Key}\": {v.Value}"))}} } }""");
        string line = Assert.Single(log);
        Assert.Contains(said, line);
        // An empty value is contained in any text, so the check is left out for the empty
        // gameVersion.
        if (json.Trim('"').Length > 0) Assert.DoesNotContain(json.Trim('"'), line);
        var expected = new RoomSettings { AppId = GoodId, AppKey = GoodKey };
        // Only the id and the key need changing here: the other settings already stand at their
        // defaults in the expected value.
        if (name == "appId") expected = expected with { AppId = "" };
        if (name == "appKey") expected = expected with { AppKey = "" };
        Assert.Equal(expected, s);
    }

    [Fact]
    public void The_key_never_appears_in_the_settings_text()
    {
        var s = new RoomSettings { AppId = GoodId, AppKey = GoodKey };
        Assert.DoesNotContain(GoodKey, s.ToString());
    }

    /// <summary>
    /// Null leaves the folder without a file, and the environment lookup answers null for any name,
    /// so variables of the machine cannot change a result.
    /// </summary>
    private static (RoomSettings, List<string>) Load(string? text)
    {
        string folder = TestEngine.TempFolder();
        if (text is not null) File.WriteAllText(Path.Combine(folder, SettingsFile.FileName), text);
        var lines = new List<string>();
        return (RoomSettings.Load(SettingsFile.Load(folder, lines.Add, _ => null)), lines);
    }
}

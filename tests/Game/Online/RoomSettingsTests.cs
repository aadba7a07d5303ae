using Game.Online;
using Platform.Diagnostics;

namespace Tests.Game.Online;

public sealed class RoomSettingsTests
{
    private const string GoodId = "Abcdefghijklmnopqrstuvwx-12345678";
    private const string GoodKey = "AbcdefghijklmnopqrstuvWX";

    [Fact]
    public void A_full_section_is_read()
    {
        (RoomSettings s, _) = Load($$"""{ "window": {}, "rooms": { "appId": "{{GoodId}}", "appKey": "{{GoodKey}}", "gameVersion": "0.0.2", "secureConnection": false, "roomServer": "http://127.0.0.1:6000" } }""");
        Assert.Equal(new RoomSettings { AppId = GoodId, AppKey = GoodKey, GameVersion = "0.0.2", SecureConnection = false, RoomServer = "http://127.0.0.1:6000" }, s);
    }

    [Theory]
    [InlineData(null, "not found")]
    [InlineData("{ \"online\": {} }", "no \"rooms\" section")]
    [InlineData("{ \"rooms\": ", "cannot be read")]
    [InlineData("[1]", "no \"rooms\" section")]
    [InlineData("{ \"rooms\": 3 }", "\"rooms\" is not an object")]
    public void A_missing_or_broken_file_gives_the_defaults_and_says_why(string? text, string said)
    {
        (RoomSettings s, List<string> log) = Load(text);
        Assert.Equal(new RoomSettings(), s);
        Assert.Equal(("", "", "0.0.1", true, (string?)null), (s.AppId, s.AppKey, s.GameVersion, s.SecureConnection, s.RoomServer));
        Assert.Contains(said, Assert.Single(log));
    }

    [Theory]
    [InlineData("appId", "\"Abcdefghijklmnopqrstuvwx_12345678\"", "rooms.appId must be")]
    [InlineData("appId", "\"short-1\"", "rooms.appId must be")]
    [InlineData("appKey", "\"Abcdefghijklmnopqrstuv!X\"", "rooms.appKey must be")]
    [InlineData("appKey", "12", "rooms.appKey must be")]
    [InlineData("secureConnection", "\"yes\"", "rooms.secureConnection must be true or false")]
    [InlineData("roomServer", "\"not a url\"", "rooms.roomServer must be")]
    [InlineData("gameVersion", "\"\"", "rooms.gameVersion must be")]
    public void A_bad_value_is_named_and_defaulted_without_showing_it(string name, string json, string said)
    {
        (RoomSettings s, List<string> log) = Load($$"""{ "rooms": { "appId": "{{GoodId}}", "appKey": "{{GoodKey}}", "{{name}}": {{json}} } }""");
        string line = Assert.Single(log);
        Assert.Contains(said, line);
        if (json.Trim('"').Length > 0) Assert.DoesNotContain(json.Trim('"'), line);
        var expected = new RoomSettings { AppId = GoodId, AppKey = GoodKey };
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

    private static (RoomSettings, List<string>) Load(string? text)
    {
        string folder = TestEngine.TempFolder();
        if (text is not null) File.WriteAllText(Path.Combine(folder, RoomSettings.FileName), text);
        var lines = new List<string>();
        using var log = new EngineLog { WriteToConsole = false };
        log.AddListener(lines.Add);
        return (RoomSettings.Load(folder, log), lines);
    }
}

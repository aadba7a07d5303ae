using Platform.Settings;

namespace Game.Online;

/// <summary>
/// The room client's settings: the "rooms" section of settings.json in the data folder, each value
/// overridable by IDLETD_ROOMS_*. Bad values are named in the log (never a key's value) and take their
/// defaults; nothing here is built in except those defaults (an empty app ID and key: not set up).
/// </summary>
public sealed record RoomSettings
{
    public const string Section = "rooms";

    /// <summary>24 letters and digits, a hyphen, 8 letters and digits; empty when not set up.</summary>
    public string AppId { get; init; } = "";

    /// <summary>24 letters and digits; empty when not set up.</summary>
    public string AppKey { get; init; } = "";

    public string GameVersion { get; init; } = "0.0.1";

    public bool SecureConnection { get; init; } = true;

    /// <summary>Null: the room client's default server.</summary>
    public string? RoomServer { get; init; }

    /// <summary>Reads the section from the shared settings file; missing values are added with their defaults.</summary>
    public static RoomSettings Load(SettingsFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        SettingsSection s = file.Section(Section);
        var d = new RoomSettings();
        var settings = new RoomSettings
        {
            AppId = s.GetString("appId", d.AppId, v => v.Length == 0 || IsAppId(v), "24 letters and digits, '-', 8 letters and digits"),
            AppKey = s.GetString("appKey", d.AppKey, v => v.Length == 0 || IsAppKey(v), "24 letters and digits"),
            GameVersion = s.GetString("gameVersion", d.GameVersion, IsGameVersion, "one to four numbers joined by dots, like 0.0.1"),
            SecureConnection = s.GetBool("secureConnection", d.SecureConnection),
            RoomServer = s.GetOptionalString("roomServer", v => Uri.TryCreate(v, UriKind.Absolute, out _), "an absolute URL"),
        };
        file.SaveIfChanged();
        return settings;
    }

    /// <summary>The form the room server accepts: one to four numbers of up to six digits, joined by dots.</summary>
    private static bool IsGameVersion(string v) =>
        System.Text.RegularExpressions.Regex.IsMatch(v, "^[0-9]{1,6}(\\.[0-9]{1,6}){0,3}$");

    private static bool IsAppId(string v) =>
        v.Length == 33 && v[24] == '-' && v[..24].All(char.IsAsciiLetterOrDigit) && v[25..].All(char.IsAsciiLetterOrDigit);

    private static bool IsAppKey(string v) => v.Length == 24 && v.All(char.IsAsciiLetterOrDigit);

    public override string ToString() => $"RoomSettings {{ AppId = {AppId}, GameVersion = {GameVersion}, Secure = {SecureConnection}, RoomServer = {RoomServer ?? "(default)"} }}";
}

/*
 * Gathers the game scene's online values from its own section, separate from the login scene's, so
 * the two can use different client ids. Load checks the id and channel here, leaves the token and
 * server address to SettingForms, and returns them as one record.
 */
using Platform.Settings;

namespace Game.Online;

/// <summary>The game scene's own online settings: section "online" of settings.json, each value overridable by IDLETD_ONLINE_*.</summary>
public sealed record OnlineSettings(string ClientId, string ClientToken, string ServerUrl, string Channel, bool DebugMode)
{
    public const string Section = "online";

    /// <summary>
    /// Has capitals, so Load tests for letters of either case; the lower-case rule of LoginSettings
    /// would refuse it.
    /// </summary>
    public const string DefaultClientId = "IdleTowerDefence02";
    public const string DefaultChannel = "desktop";

    public static OnlineSettings Load(SettingsFile file)
    {
        SettingsSection s = file.Section(Section);
        // An empty channel is refused, as are control characters such as a line break.
        var settings = new OnlineSettings(
            s.GetString("clientId", DefaultClientId, id => id.Length == SettingForms.ClientIdLength && SettingForms.IsAlphanumeric(id),
                "18 letters and digits"),
            SettingForms.ClientToken(s),
            SettingForms.ServerUrl(s),
            s.GetString("channel", DefaultChannel, c => c.Length is > 0 and <= 64 && !c.Any(char.IsControl), "a label of 1 to 64 characters"),
            s.GetBool("debugMode", false));
        // Kept after the reads so that values they add are included.
        file.SaveIfChanged();
        return settings;
    }

    /// <summary>The text form leaves the token out.</summary>
    public override string ToString() => $"online settings: client {ClientId}, server {ServerUrl}, channel {Channel}, token {(ClientToken.Length > 0 ? "set" : "not set")}";
}

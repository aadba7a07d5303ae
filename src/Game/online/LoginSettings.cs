/*
 * Gathers the login scene's four values from the shared settings file into a record whose
 * properties cannot be reassigned after creation. Load checks the client id and the chat link
 * itself and leaves the token and server address to SettingForms; a later change to the file needs
 * another Load.
 */
using Platform.Settings;

namespace Game.Online;

/// <summary>The login scene's own settings: section "login" of settings.json, each value overridable by IDLETD_LOGIN_*.</summary>
public sealed record LoginSettings(string ClientId, string ClientToken, string ServerUrl, string GroupChatLink)
{
    public const string Section = "login";

    /// <summary>
    /// Must itself meet the rule in Load: 18 characters, with no capitals.
    /// </summary>
    public const string DefaultClientId = "idletowerdefence01";
    public const string DefaultGroupChatLink = "https://example.com/idle-tower-defence/players";

    public static LoginSettings Load(SettingsFile file)
    {
        SettingsSection s = file.Section(Section);
        var settings = new LoginSettings(
            s.GetString("clientId", DefaultClientId, id => id.Length == SettingForms.ClientIdLength && SettingForms.IsLowerAlphanumeric(id),
                "18 lower-case letters and digits"),
            SettingForms.ClientToken(s),
            SettingForms.ServerUrl(s),
            s.GetString("groupChatLink", DefaultGroupChatLink, SettingForms.IsWebLink, "an http(s) link"));
        // Comes after the last read, so one call covers whatever the reads added to the file.
        file.SaveIfChanged();
        return settings;
    }

    /// <summary>The text form leaves the token out.</summary>
    public override string ToString() => $"login settings: client {ClientId}, server {ServerUrl}, token {(ClientToken.Length > 0 ? "set" : "not set")}";
}

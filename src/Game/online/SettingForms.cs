using Platform.Hosting;
using Platform.Settings;

namespace Game.Online;

/// <summary>The forms the online settings must have; a value of another form is named in the log and defaulted.</summary>
internal static class SettingForms
{
    /// <summary>The cloud server both scenes' clients use unless the settings name another.</summary>
    public const string DefaultServerUrl = "https://cloud.idle-tower-defence.invalid";

    /// <summary>A client token: empty (none) or 40 letters and digits.</summary>
    public static string ClientToken(SettingsSection s) =>
        s.GetString("clientToken", "", IsClientToken, "empty or 40 letters and digits");

    /// <summary>The cloud server's https address.</summary>
    public static string ServerUrl(SettingsSection s) =>
        s.GetString("serverUrl", DefaultServerUrl, IsSecureWebAddress, "an https address");

    public const int ClientIdLength = 18;
    public const int ClientTokenLength = 40;

    public static bool IsLowerAlphanumeric(string s) => s.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c));

    public static bool IsAlphanumeric(string s) => s.All(char.IsAsciiLetterOrDigit);

    /// <summary>An empty token means "not configured": the local services work without one.</summary>
    public static bool IsClientToken(string s) => s.Length == 0 || (s.Length == ClientTokenLength && IsAlphanumeric(s));

    public static bool IsSecureWebAddress(string s) => Uri.TryCreate(s, UriKind.Absolute, out Uri? uri) && uri.Scheme == Uri.UriSchemeHttps;

    public static bool IsWebLink(string s) => LinkPolicy.IsWebLink(s);
}

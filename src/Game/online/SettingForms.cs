using Platform.Services;

namespace Game.Online;

/// <summary>The forms the online settings must have; a value of another form is named in the log and defaulted.</summary>
internal static class SettingForms
{
    public const int ClientIdLength = 18;
    public const int ClientTokenLength = 40;

    public static bool IsLowerAlphanumeric(string s) => s.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c));

    public static bool IsAlphanumeric(string s) => s.All(char.IsAsciiLetterOrDigit);

    /// <summary>An empty token means "not configured": the local services work without one.</summary>
    public static bool IsClientToken(string s) => s.Length == 0 || (s.Length == ClientTokenLength && IsAlphanumeric(s));

    public static bool IsSecureWebAddress(string s) => Uri.TryCreate(s, UriKind.Absolute, out Uri? uri) && uri.Scheme == Uri.UriSchemeHttps;

    public static bool IsWebLink(string s) => LinkPolicy.IsWebLink(s);
}

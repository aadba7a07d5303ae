using System.Runtime.InteropServices;
using System.Text.Json;

namespace RoomServer.Rooms;

/// <summary>Checks of everything a client sends; each returns the reason it refuses, or null.</summary>
public sealed class InputRules(RoomServerOptions options)
{
    /// <summary>Names (user ids, room names, versions): letters, digits, '_', '-', '.', of bounded length.</summary>
    public string? CheckName(string what, string? value)
    {
        if (string.IsNullOrEmpty(value)) return $"{what} is missing";
        if (value.Length > options.MaxNameLength) return $"{what} is longer than {options.MaxNameLength} characters";
        foreach (char c in value)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
                return $"{what} may hold only letters, digits, '_', '-' and '.'";
        return null;
    }

    /// <summary>A game version of numbers and dots, not below the oldest the server still supports.</summary>
    public string? CheckGameVersion(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "game version is missing";
        if (!GameVersion.TryParse(value, out GameVersion version)) return "game version must be one to four numbers joined by dots, like 0.0.1";
        if (GameVersion.TryParse(options.MinimumGameVersion, out GameVersion minimum) && version.IsOlderThan(minimum))
            return $"game version {version} is no longer supported: {minimum} or later is needed";
        return null;
    }

    /// <summary>A property set or event payload: bounded entries, keys of letters, digits and '_', values 32-bit integers or bounded texts.</summary>
    public string? CheckEntries(Dictionary<string, JsonElement>? entries)
    {
        if (entries is null) return "entries are missing";
        if (entries.Count > options.MaxPropertyEntries) return $"more than {options.MaxPropertyEntries} entries";
        foreach (var (key, value) in entries)
        {
            if (key.Length == 0 || key.Length > options.MaxKeyLength) return $"an entry's key must be 1 to {options.MaxKeyLength} characters";
            foreach (char c in key)
                if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return $"entry key \"{Shorten(key)}\" may hold only letters, digits and '_'";
            switch (value.ValueKind)
            {
                case JsonValueKind.Number when value.TryGetInt32(out _):
                    break;
                case JsonValueKind.String when FitsText(value, options.MaxTextLength):
                    break;
                case JsonValueKind.String:
                    return $"entry \"{key}\" is longer than {options.MaxTextLength} characters";
                default:
                    return $"entry \"{key}\" must be a 32-bit integer or a text";
            }
        }
        return null;
    }

    // Most texts are checked without making their string: the raw UTF-8 between the quotes, escapes
    // included, is never shorter than the text's length in UTF-16 characters.
    private static bool FitsText(JsonElement text, int maxLength) =>
        JsonMarshal.GetRawUtf8Value(text).Length - 2 <= maxLength || text.GetString()!.Length <= maxLength;

    private static string Shorten(string s) => s.Length <= 32 ? s : s[..32] + "…";
}

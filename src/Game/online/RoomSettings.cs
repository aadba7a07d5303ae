using System.Text.Json;
using Platform.Diagnostics;

namespace Game.Online;

/// <summary>
/// The room client's settings: the "rooms" section of settings.json in the data folder. Missing or
/// bad values are named in the log (never a key's value) and take their defaults; nothing here is
/// built in except those defaults.
/// </summary>
public sealed record RoomSettings
{
    public const string FileName = "settings.json";
    public const string Section = "rooms";

    /// <summary>24 letters and digits, a hyphen, 8 letters and digits.</summary>
    public string AppId { get; init; } = "";

    /// <summary>24 letters and digits.</summary>
    public string AppKey { get; init; } = "";

    public string GameVersion { get; init; } = "0.0.1";

    public bool SecureConnection { get; init; } = true;

    /// <summary>Null: the room client's default server.</summary>
    public string? RoomServer { get; init; }

    /// <summary>Reads the section; a missing file or section gives the defaults.</summary>
    public static RoomSettings Load(string dataFolder, EngineLog log)
    {
        string path = Path.Combine(dataFolder, FileName);
        var result = new RoomSettings();
        if (!File.Exists(path))
        {
            log.Write($"{FileName}: not found; the room settings take their defaults");
            return result;
        }
        JsonElement section;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(Section, out JsonElement found))
            {
                log.Write($"{FileName}: no \"{Section}\" section; the room settings take their defaults");
                return result;
            }
            section = found.Clone();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Write($"{FileName}: cannot be read ({e.Message}); the room settings take their defaults");
            return result;
        }
        if (section.ValueKind != JsonValueKind.Object)
        {
            log.Write($"{FileName}: \"{Section}\" is not an object; the room settings take their defaults");
            return result;
        }

        return result with
        {
            AppId = Text(section, "appId", result.AppId, log, IsAppId, "24 letters and digits, '-', 8 letters and digits") ?? "",
            AppKey = Text(section, "appKey", result.AppKey, log, v => v.Length == 24 && v.All(char.IsAsciiLetterOrDigit), "24 letters and digits") ?? "",
            GameVersion = Text(section, "gameVersion", result.GameVersion, log, v => v.Length > 0, "a non-empty text") ?? result.GameVersion,
            SecureConnection = Flag(section, "secureConnection", result.SecureConnection, log),
            RoomServer = Text(section, "roomServer", null, log, v => Uri.TryCreate(v, UriKind.Absolute, out _), "an absolute URL, or null"),
        };
    }

    private static bool IsAppId(string v) =>
        v.Length == 33 && v[24] == '-' && v[..24].All(char.IsAsciiLetterOrDigit) && v[25..].All(char.IsAsciiLetterOrDigit);

    // Values are not quoted in the log: the section holds a key.
    private static string? Text(JsonElement section, string name, string? fallback, EngineLog log, Func<string, bool> valid, string form)
    {
        if (!section.TryGetProperty(name, out JsonElement value) || value.ValueKind == JsonValueKind.Null) return fallback;
        if (value.ValueKind == JsonValueKind.String && valid(value.GetString()!)) return value.GetString();
        log.Write($"{FileName}: {Section}.{name} must be {form}; using the default");
        return fallback;
    }

    private static bool Flag(JsonElement section, string name, bool fallback, EngineLog log)
    {
        if (!section.TryGetProperty(name, out JsonElement value)) return fallback;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
        log.Write($"{FileName}: {Section}.{name} must be true or false; using the default");
        return fallback;
    }

    public override string ToString() => $"RoomSettings {{ AppId = {AppId}, GameVersion = {GameVersion}, Secure = {SecureConnection}, RoomServer = {RoomServer ?? "(default)"} }}";
}

using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Files;

namespace Game.Idle;

/// <summary>
/// "session.json" in the data folder: the wall-clock instant (UTC) that the saved record has been played
/// up to. Written after every save, so after a crash the missed time counts from the last save.
/// </summary>
public sealed class SessionFile(string dataFolder)
{
    public const string FileName = "session.json";

    public string FilePath { get; } = Path.Combine(dataFolder, FileName);

    /// <summary>The saved instant, or null when there is none or it cannot be read.</summary>
    public DateTime? ReadPlayedUpTo()
    {
        try
        {
            if (!File.Exists(FilePath)) return null;
            if (JsonNode.Parse(File.ReadAllText(FilePath, Encoding.UTF8))?["playedUpTo"] is JsonValue v
                && v.TryGetValue(out string? text)
                && DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime t))
                return DateTime.SpecifyKind(t, DateTimeKind.Utc);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    /// <summary>Stores <paramref name="utc"/> atomically.</summary>
    public void Write(DateTime utc) => DataFile.WriteAtomically(FilePath, Serialise(utc));

    /// <summary>The file's bytes for <paramref name="utc"/>.</summary>
    public static byte[] Serialise(DateTime utc)
    {
        var doc = new JsonObject { ["playedUpTo"] = utc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture) };
        return Encoding.UTF8.GetBytes(doc.ToJsonString());
    }
}

using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Files;

namespace Game.Idle;

/// <summary>
/// "session.json" in the data folder: the wall-clock instant (UTC) that the saved record has been played
/// up to. Written after every save, so after a crash the missed time counts from the last save. A file
/// that cannot be read is kept aside as "session-unreadable-yyyyMMdd-HHmmss.json", with one log line.
/// </summary>
/// <param name="log">Where an unreadable file is reported; nowhere when null.</param>
/// <param name="clock">Dates a file kept aside.</param>
public sealed class SessionFile(string dataFolder, Action<string>? log = null, TimeProvider? clock = null)
{
    public const string FileName = "session.json";

    public string FilePath { get; } = Path.Combine(dataFolder, FileName);

    /// <summary>The saved instant, or null when there is none or it cannot be read.</summary>
    public DateTime? ReadPlayedUpTo()
    {
        string reason;
        try
        {
            if (!File.Exists(FilePath)) return null;
            if (JsonNode.Parse(File.ReadAllText(FilePath, Encoding.UTF8)) is not JsonObject o) reason = "it is not one JSON object";
            else if (o["playedUpTo"] is JsonValue v && v.TryGetValue(out string? text)
                && DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime t))
                return DateTime.SpecifyKind(t, DateTimeKind.Utc);
            else reason = "it holds no playedUpTo date";
        }
        catch (JsonException e)
        {
            reason = "not valid JSON: " + e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
        }
        string? kept = KeepAside();
        log?.Invoke(kept is null
            ? $"{FileName} could not be read ({reason}) nor moved aside; the offline time counts from the save's last write."
            : $"{FileName} could not be read ({reason}); kept it as {kept}; the offline time counts from the save's last write.");
        return null;
    }

    private string? KeepAside()
    {
        try
        {
            return Path.GetFileName(DataFile.KeepAside(FilePath, "unreadable", clock ?? TimeProvider.System));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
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

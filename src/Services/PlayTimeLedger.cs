using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Files;

namespace Services;

/// <summary>
/// Today's play time of the local profile, "playtime.json" in the data folder. A session runs from
/// <see cref="StartSession"/> to <see cref="EndSession"/>; a new day starts from zero. With a data
/// folder guard, the file is written only while this game holds the folder.
/// </summary>
public sealed class PlayTimeLedger(string dataFolder, TimeProvider clock, Action<string> log, IDataFolderGuard? folderGuard = null)
{
    public const string FileName = "playtime.json";

    private DateTimeOffset? sessionStart;
    private string? sessionUser;

    public string FilePath { get; } = Path.Combine(dataFolder, FileName);

    /// <summary>Seconds <paramref name="userId"/> has played today, the running session included.</summary>
    public double SecondsToday(string userId)
    {
        double seconds = Stored(userId);
        if (sessionStart is DateTimeOffset start && sessionUser == userId) seconds += Elapsed(start);
        return seconds;
    }

    public void StartSession(string userId)
    {
        if (sessionStart is not null) EndSession();
        sessionStart = clock.GetLocalNow();
        sessionUser = userId;
    }

    /// <summary>Adds the running session to today's total and writes it.</summary>
    public void EndSession()
    {
        if (sessionStart is not DateTimeOffset start || sessionUser is not string user) return;
        double total = Stored(user) + Elapsed(start);
        sessionStart = null;
        sessionUser = null;
        var o = new JsonObject { ["userId"] = user, ["date"] = Today(), ["seconds"] = Math.Round(total, 1) };
        if (folderGuard?.Check() == DataFolderState.Lost)
        {
            log($"{FileName} was not written: another instance of the game holds the data folder; today's play time was not recorded.");
            return;
        }
        try
        {
            DataFile.WriteAtomically(FilePath, o.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"{FileName} could not be written ({e.Message}); today's play time was not recorded.");
        }
    }

    private double Elapsed(DateTimeOffset start)
    {
        DateTimeOffset now = clock.GetLocalNow();
        DateTimeOffset from = now.Date > start.Date ? new DateTimeOffset(now.Date, now.Offset) : start;
        return Math.Max(0, (now - from).TotalSeconds);
    }

    private string Today() => clock.GetLocalNow().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private double Stored(string userId)
    {
        if (!File.Exists(FilePath)) return 0;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(FilePath)) is JsonObject o
                && (string?)o["userId"] == userId && (string?)o["date"] == Today()
                && o["seconds"] is JsonValue v && v.TryGetValue(out double seconds) && double.IsFinite(seconds))
                return Math.Max(0, seconds);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            log($"{FileName} could not be read ({e.Message}); today's play time counts from zero.");
        }
        return 0;
    }
}

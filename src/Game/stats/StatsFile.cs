/*
 * Turns the statistics timeline and its records into JSON bytes and back, holding no state and
 * touching no disk. StatsStore calls Serialise after each change, and again after each coarsening
 * while the result is too long, and calls Parse once when it loads. Serialise writes a bucket
 * through WriteRow and Parse reads it through ReadRow; the two share nothing but the order of the
 * cells, so a change to one needs the same change in the other. On reading, small typed helpers
 * check each value and throw StatsFileException with the place of the fault, which StatsStore
 * answers by setting the file aside.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Text.Json;

namespace Game.Stats;

/// <summary>
/// The bytes of "stats.json": a version, the records, and the buckets as rows of numbers in time
/// order, [start (minutes since 1970, UTC), length in minutes, stage, best stage, player level, money,
/// player experience, tower experience, won, lost, online seconds, offline seconds, [damage by kind],
/// [kills by kind]]. Amounts are written as single-precision numbers, which is all a chart needs and
/// keeps a week of minutes small.
/// </summary>
public static class StatsFile
{
    public const string FileName = "stats.json";
    public const int Version = 1;
    /// <summary>
    /// Twelve plain numbers plus the two nested lists. Cells have no names, so a row of any other
    /// length is refused instead of being read shifted.
    /// </summary>
    private const int RowLength = 14;

    public static byte[] Serialise(IReadOnlyList<StatsBucket> buckets, StatsRecords records)
    {
        ArgumentNullException.ThrowIfNull(buckets);
        ArgumentNullException.ThrowIfNull(records);
        using var stream = new MemoryStream();
        // The writer buffers its output, so it has its own block: disposing it flushes the last
        // bytes into the stream before ToArray copies them.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("records");
            w.WriteNumber("bestStage", records.BestStage);
            WriteTime(w, "bestStageAt", records.BestStageAt);
            w.WriteNumber("longestWinRun", records.LongestWinRun);
            w.WriteNumber("winRun", records.WinRun);
            // Rounding to hundredths shortens the text: 12.3456 is written as 12.35.
            w.WriteNumber("onlineSeconds", Math.Round(records.OnlineSeconds, 2));
            w.WriteNumber("offlineSeconds", Math.Round(records.OfflineSeconds, 2));
            w.WriteNumber("kills", records.Kills);
            w.WriteNumber("largestHit", records.LargestHit);
            w.WriteNumber("largestHitKind", records.LargestHitKind);
            WriteTime(w, "largestHitAt", records.LargestHitAt);
            WriteTime(w, "playedUpTo", records.PlayedUpTo);
            w.WriteEndObject();
            w.WriteStartArray("buckets");
            foreach (StatsBucket b in buckets) WriteRow(w, b);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    private static void WriteRow(Utf8JsonWriter w, StatsBucket b)
    {
        w.WriteStartArray();
        // Start counts ticks from year 1, so the minutes up to 1970 are taken off: midnight of 2
        // January 1970 becomes 1440. ReadRow adds them back.
        w.WriteNumberValue(b.Start.Ticks / TimeSpan.TicksPerMinute - UnixEpochMinutes);
        w.WriteNumberValue(b.Minutes);
        w.WriteNumberValue(b.Stage);
        w.WriteNumberValue(b.BestStage);
        w.WriteNumberValue(b.PlayerLevel);
        w.WriteNumberValue((float)b.Money);
        w.WriteNumberValue((float)b.PlayerExp);
        w.WriteNumberValue((float)b.TowerExp);
        w.WriteNumberValue(b.Won);
        w.WriteNumberValue(b.Lost);
        // Rounded to tenths before the cast, so 12.34 takes four characters as 12.3.
        w.WriteNumberValue((float)Math.Round(b.OnlineSeconds, 1));
        w.WriteNumberValue((float)Math.Round(b.OfflineSeconds, 1));
        w.WriteStartArray();
        foreach (double d in b.Damage) w.WriteNumberValue((float)d);
        w.WriteEndArray();
        w.WriteStartArray();
        foreach (long k in b.Kills) w.WriteNumberValue(k);
        w.WriteEndArray();
        w.WriteEndArray();
    }

    /// <summary>
    /// A missing time is written as an explicit null, which Time turns back into null. The "O"
    /// format keeps the time to the tick, so it survives the round trip.
    /// </summary>
    private static void WriteTime(Utf8JsonWriter w, string name, DateTime? utc)
    {
        if (utc is DateTime t) w.WriteString(name, t.ToString("O", CultureInfo.InvariantCulture));
        else w.WriteNull(name);
    }

    /// <summary>
    /// Whole minutes from year 1 to 1970: 719,162 days of 1,440 minutes, or 1,035,593,280.
    /// </summary>
    private static readonly long UnixEpochMinutes = DateTime.UnixEpoch.Ticks / TimeSpan.TicksPerMinute;

    /// <summary>Reads the file's bytes; throws <see cref="StatsFileException"/> naming the fault when they are not a statistics file.</summary>
    public static (StatsHistory History, StatsRecords Records) Parse(ReadOnlyMemory<byte> bytes)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            // StatsStore.Load catches StatsFileException around Parse and not JsonException, so
            // the syntax error has to change type here.
            throw new StatsFileException($"not JSON ({e.Message})");
        }
        // Elements can be read only while the document is open, so everything returned must be
        // copied out of it inside this block.
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new StatsFileException("not a JSON object");
            // The kind is tested first because TryGetInt32 throws on an element that is not a
            // number. A fraction such as 1.5 fails the conversion and counts as no version.
            if (!root.TryGetProperty("version", out JsonElement version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out int v) || v != Version)
                throw new StatsFileException($"no version {Version}");
            // Missing records give empty ones, whereas a missing bucket list is a fault.
            StatsRecords records = root.TryGetProperty("records", out JsonElement r) ? ReadRecords(r) : new StatsRecords();
            if (!root.TryGetProperty("buckets", out JsonElement rows) || rows.ValueKind != JsonValueKind.Array)
                throw new StatsFileException("no list of buckets");
            var buckets = new List<StatsBucket>(rows.GetArrayLength());
            int i = 0;
            foreach (JsonElement row in rows.EnumerateArray())
            {
                StatsBucket b = ReadRow(row, i);
                // StatsHistory takes its list unchecked, so order and overlap are enforced here.
                // After an hour starting at 10:00, a bucket at 10:59 is refused and one at 11:00
                // accepted; gaps are allowed.
                if (buckets.Count > 0 && b.Start < buckets[^1].End)
                    throw new StatsFileException($"bucket {i} starts before the one before it ends");
                buckets.Add(b);
                i++;
            }
            return (new StatsHistory(buckets), records);
        }
    }

    private static StatsBucket ReadRow(JsonElement row, int i)
    {
        if (row.ValueKind != JsonValueKind.Array || row.GetArrayLength() != RowLength)
            throw new StatsFileException($"bucket {i} is not a row of {RowLength} values");
        var cells = new JsonElement[RowLength];
        int c = 0;
        foreach (JsonElement cell in row.EnumerateArray()) cells[c++] = cell;
        long startMinute = Long(cells[0], i, "start");
        int minutes = Int(cells[1], i, "length");
        // Int lets 0 through, so this test also keeps the remainder below from dividing by zero.
        if (minutes is not (StatsBucket.MinuteLength or StatsBucket.HourLength or StatsBucket.DayLength))
            throw new StatsFileException($"bucket {i} is {minutes} minutes long");
        // The latest start that leaves room for a whole day before DateTime's maximum, so that
        // neither the start nor the end of a bucket can overflow.
        long maxMinute = DateTime.MaxValue.Ticks / TimeSpan.TicksPerMinute - UnixEpochMinutes - StatsBucket.DayLength;
        // An hour bucket at minute 120 passes, while one at 125 leaves a remainder of 5 and is
        // refused. Long has already turned away negative starts.
        if (startMinute > maxMinute || startMinute % minutes != 0)
            throw new StatsFileException($"bucket {i} does not start on a whole span of its length");
        // The two lists may have any length, even different ones, since StatsRange checks the kind
        // against each. The spreads run the lazy Select at once, while the document is still open.
        return new StatsBucket
        {
            Start = new DateTime((startMinute + UnixEpochMinutes) * TimeSpan.TicksPerMinute, DateTimeKind.Utc),
            Minutes = minutes,
            Stage = Int(cells[2], i, "stage"),
            BestStage = Int(cells[3], i, "best stage"),
            PlayerLevel = Int(cells[4], i, "player level"),
            Money = Amount(cells[5], i, "money"),
            PlayerExp = Amount(cells[6], i, "player experience"),
            TowerExp = Amount(cells[7], i, "tower experience"),
            Won = Int(cells[8], i, "won"),
            Lost = Int(cells[9], i, "lost"),
            OnlineSeconds = Amount(cells[10], i, "online seconds"),
            OfflineSeconds = Amount(cells[11], i, "offline seconds"),
            Damage = [.. List(cells[12], i, "damage").Select(e => Amount(e, i, "damage"))],
            Kills = [.. List(cells[13], i, "kills").Select(e => Long(e, i, "kills"))],
        };
    }

    /// <summary>
    /// An absent record takes its default, but one that is present and malformed fails the whole
    /// file, except largestHitKind.
    /// </summary>
    private static StatsRecords ReadRecords(JsonElement r)
    {
        if (r.ValueKind != JsonValueKind.Object) throw new StatsFileException("the records are not an object");
        // A negative index makes Where name a record instead of a bucket.
        const int at = -1;
        // LargestHitKind does not go through Int, which would refuse the -1 that StatsRecords
        // starts with; anything that is not a 32-bit integer becomes -1.
        return new StatsRecords
        {
            BestStage = r.TryGetProperty("bestStage", out JsonElement e) ? Int(e, at, "bestStage") : 0,
            BestStageAt = r.TryGetProperty("bestStageAt", out e) ? Time(e, "bestStageAt") : null,
            LongestWinRun = r.TryGetProperty("longestWinRun", out e) ? Int(e, at, "longestWinRun") : 0,
            WinRun = r.TryGetProperty("winRun", out e) ? Int(e, at, "winRun") : 0,
            OnlineSeconds = r.TryGetProperty("onlineSeconds", out e) ? Amount(e, at, "onlineSeconds") : 0,
            OfflineSeconds = r.TryGetProperty("offlineSeconds", out e) ? Amount(e, at, "offlineSeconds") : 0,
            Kills = r.TryGetProperty("kills", out e) ? Long(e, at, "kills") : 0,
            LargestHit = r.TryGetProperty("largestHit", out e) ? Amount(e, at, "largestHit") : 0,
            LargestHitKind = r.TryGetProperty("largestHitKind", out e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int kind) ? kind : -1,
            LargestHitAt = r.TryGetProperty("largestHitAt", out e) ? Time(e, "largestHitAt") : null,
            PlayedUpTo = r.TryGetProperty("playedUpTo", out e) ? Time(e, "playedUpTo") : null,
        };
    }

    /// <summary>
    /// Index 3 with "won" gives "bucket 3's won"; index -1 with "kills" gives "the record kills".
    /// </summary>
    private static string Where(int i, string what) => i < 0 ? $"the record {what}" : $"bucket {i}'s {what}";

    /// <summary>
    /// Checks only that the element is an array; the caller checks the entries.
    /// </summary>
    private static JsonElement.ArrayEnumerator List(JsonElement e, int i, string what) => e.ValueKind == JsonValueKind.Array
        ? e.EnumerateArray()
        : throw new StatsFileException($"{Where(i, what)} is not a list");

    /// <summary>
    /// Refuses negatives, fractions and numbers beyond 32 bits, such as 3000000000.
    /// </summary>
    private static int Int(JsonElement e, int i, string what) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) && v >= 0 ? v : throw new StatsFileException($"{Where(i, what)} is not a count");

    private static long Long(JsonElement e, int i, string what) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long v) && v >= 0 ? v : throw new StatsFileException($"{Where(i, what)} is not a count");

    /// <summary>
    /// A literal too large for a double, such as 1e999, can parse as infinity, hence the test for a
    /// finite value.
    /// </summary>
    private static double Amount(JsonElement e, int i, string what) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double v) && double.IsFinite(v) && v >= 0
            ? v
            : throw new StatsFileException($"{Where(i, what)} is not an amount");

    private static DateTime? Time(JsonElement e, string what)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        // Text without an offset is taken as UTC and text with one is converted, so 12:00+02:00
        // becomes 10:00 UTC.
        if (e.ValueKind == JsonValueKind.String && DateTime.TryParse(e.GetString(), CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime t))
            return DateTime.SpecifyKind(t, DateTimeKind.Utc);
        throw new StatsFileException($"the record {what} is not a time");
    }
}

using System.Globalization;
using System.Text.RegularExpressions;
using Platform.Files;

namespace Game.Data;

/// <summary>
/// Rotating generations of the save in the "backups" folder of the data folder, one file per
/// generation, numbered in the order they were written and dated by the UTC clock of the moment
/// ("PlayerData-0000000042-20261223-081500.json"). Age is the number, never the date, so a clock
/// that jumps ahead or back changes no order. Kept: the newest <see cref="RecentKept"/>, and the newest
/// of each of the <see cref="DaysKept"/> latest days, a day being a run of generations, in the order they
/// were written, that carry the same date (a clock once ahead then put right starts new days, it never
/// merges them with older ones); the rest are deleted after every new generation. Generations of earlier versions ("PlayerData-20261223-081500-1234567.json")
/// count as older than every numbered one.
/// </summary>
public sealed partial class SaveBackups
{
    public const string FolderName = "backups";
    public const int RecentKept = 3;
    public const int DaysKept = 7;

    private const string Prefix = "PlayerData-";
    private const string Suffix = ".json";

    private readonly TimeProvider clock;

    public SaveBackups(string dataFolder, TimeProvider? clock = null)
    {
        Folder = Path.Combine(dataFolder, FolderName);
        this.clock = clock ?? TimeProvider.System;
    }

    public string Folder { get; }

    /// <summary>Writes a new generation (temporary file, flush, rename), then prunes; returns its path.</summary>
    public string Add(ReadOnlySpan<byte> bytes)
    {
        // The backups folder is made inside the data folder, never the data folder itself (that is the host's, with its lock).
        string dataFolder = Path.GetDirectoryName(Folder)!;
        if (!Directory.Exists(dataFolder)) throw new DirectoryNotFoundException($"The data folder {dataFolder} is gone.");
        Directory.CreateDirectory(Folder);
        List<Generation> existing = Generations();
        long number = existing.Count > 0 ? existing[0].Number + 1 : 1;
        DateTime now = clock.GetUtcNow().UtcDateTime;
        string path = Path.Combine(Folder, string.Create(CultureInfo.InvariantCulture, $"{Prefix}{number:D10}-{now:yyyyMMdd-HHmmss}{Suffix}"));
        DataFile.WriteAtomically(path, bytes);
        existing.Insert(0, new Generation(path, number, now.Date));
        Prune(existing);
        return path;
    }

    /// <summary>Paths of the generations, newest first.</summary>
    public List<string> NewestFirst() => [.. Generations().Select(g => g.Path)];

    /// <summary>Removes temporary files left by an interrupted write.</summary>
    public void DeleteTemporaryFiles()
    {
        if (!Directory.Exists(Folder)) return;
        foreach (string temp in Directory.EnumerateFiles(Folder, "*" + DataFile.TempSuffix)) File.Delete(temp);
    }

    private List<Generation> Generations()
    {
        if (!Directory.Exists(Folder)) return [];
        var found = new List<(Generation Generation, DateTime Stamp)>();
        foreach (string path in Directory.EnumerateFiles(Folder, Prefix + "*" + Suffix))
            if (Parse(path) is { } generation) found.Add(generation);
        // Numbered generations by number; those of earlier versions (number 0) after them, by their time.
        return [.. found.OrderByDescending(g => g.Generation.Number).ThenByDescending(g => g.Stamp).Select(g => g.Generation)];
    }

    private static void Prune(List<Generation> newestFirst)
    {
        int days = 0;
        for (int i = 0; i < newestFirst.Count; i++)
        {
            bool newestOfItsDay = (i == 0 || newestFirst[i].Day != newestFirst[i - 1].Day) && ++days <= DaysKept;
            if (i < RecentKept || newestOfItsDay) continue;
            File.Delete(newestFirst[i].Path);
        }
    }

    private static (Generation, DateTime)? Parse(string path)
    {
        string name = Path.GetFileName(path);
        Match numbered = NumberedName().Match(name);
        if (numbered.Success
            && long.TryParse(numbered.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out long number)
            && TryTime(numbered.Groups[2].Value, "yyyyMMdd-HHmmss", out DateTime time))
            return (new Generation(path, number, time.Date), time);
        Match earlier = EarlierName().Match(name);
        if (earlier.Success && TryTime(earlier.Groups[1].Value, "yyyyMMdd-HHmmss-fffffff", out DateTime old))
            return (new Generation(path, 0, old.Date), old);
        return null;
    }

    private static bool TryTime(string text, string format, out DateTime time) =>
        DateTime.TryParseExact(text, format, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out time);

    [GeneratedRegex(@"^PlayerData-(\d{10})-(\d{8}-\d{6})\.json$", RegexOptions.CultureInvariant)]
    private static partial Regex NumberedName();

    [GeneratedRegex(@"^PlayerData-(\d{8}-\d{6}-\d{7})\.json$", RegexOptions.CultureInvariant)]
    private static partial Regex EarlierName();

    /// <summary>One generation: its file, its number (0 for an earlier version's) and the UTC date it carries.</summary>
    private sealed record Generation(string Path, long Number, DateTime Day);
}

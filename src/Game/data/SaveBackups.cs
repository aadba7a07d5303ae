using System.Globalization;
using Platform.Files;

namespace Game.Data;

/// <summary>
/// Rotating generations of the save in the "backups" folder of the data folder, one file per
/// generation named by its UTC time ("PlayerData-20261223-081500-1234567.json", so names sort by
/// age). Kept: the newest <see cref="RecentKept"/>, and the newest of each of the last
/// <see cref="DaysKept"/> days; the rest are deleted after every new generation.
/// </summary>
public sealed class SaveBackups
{
    public const string FolderName = "backups";
    public const int RecentKept = 3;
    public const int DaysKept = 7;

    private const string Prefix = "PlayerData-";
    private const string Suffix = ".json";
    private const string StampFormat = "yyyyMMdd-HHmmss-fffffff";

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
        Directory.CreateDirectory(Folder);
        DateTime stamp = clock.GetUtcNow().UtcDateTime;
        List<string> existing = NewestFirst();
        if (existing.Count > 0 && TimeOf(existing[0]) is DateTime newest && stamp <= newest) stamp = newest.AddTicks(1);
        string path = Path.Combine(Folder, Prefix + stamp.ToString(StampFormat, CultureInfo.InvariantCulture) + Suffix);
        DataFile.WriteAtomically(path, bytes);
        existing.Insert(0, path);
        Prune(existing, stamp);
        return path;
    }

    /// <summary>Paths of the generations, newest first.</summary>
    public List<string> NewestFirst()
    {
        if (!Directory.Exists(Folder)) return [];
        var paths = new List<string>();
        foreach (string path in Directory.EnumerateFiles(Folder, Prefix + "*" + Suffix))
            if (TimeOf(path) is not null) paths.Add(path);
        paths.Sort(StringComparer.Ordinal);
        paths.Reverse();
        return paths;
    }

    /// <summary>Removes temporary files left by an interrupted write.</summary>
    public void DeleteTemporaryFiles()
    {
        if (!Directory.Exists(Folder)) return;
        foreach (string temp in Directory.EnumerateFiles(Folder, "*" + DataFile.TempSuffix)) File.Delete(temp);
    }

    private static void Prune(List<string> newestFirst, DateTime now)
    {
        var daysSeen = new HashSet<DateTime>();
        DateTime oldestDay = now.Date.AddDays(-(DaysKept - 1));
        for (int i = 0; i < newestFirst.Count; i++)
        {
            DateTime day = TimeOf(newestFirst[i])!.Value.Date;
            bool firstOfDay = daysSeen.Add(day);
            if (i < RecentKept || (firstOfDay && day >= oldestDay)) continue;
            File.Delete(newestFirst[i]);
        }
    }

    private static DateTime? TimeOf(string path)
    {
        string name = Path.GetFileName(path);
        if (!name.StartsWith(Prefix, StringComparison.Ordinal) || !name.EndsWith(Suffix, StringComparison.Ordinal)) return null;
        string stamp = name[Prefix.Length..^Suffix.Length];
        return DateTime.TryParseExact(stamp, StampFormat, CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out DateTime time) ? time : null;
    }
}

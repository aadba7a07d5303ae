using System.Text;
using Platform.Json;

namespace Game.Data;

/// <summary>
/// The save file "PlayerData.json" in the data folder. A save writes a temporary file in the same
/// folder, flushes it to disk and renames it over the old file, so the file on disk is always a
/// whole save; the save it replaces is kept as "PlayerData.backup.json". A file that cannot be read
/// is never overwritten: it is set aside under a dated name and the backup (or a new record) is used.
/// </summary>
public sealed class PlayerDataStore
{
    public const string FileName = "PlayerData.json";
    public const string BackupName = "PlayerData.backup.json";

    private readonly Action<string> log;

    public PlayerDataStore(string dataFolder, Action<string> log)
    {
        Folder = dataFolder;
        this.log = log;
        FilePath = dataFolder + "/" + FileName;
        BackupPath = dataFolder + "/" + BackupName;
        TempPath = FilePath + ".tmp";
    }

    public string Folder { get; }

    public string FilePath { get; }

    public string BackupPath { get; }

    public string TempPath { get; }

    /// <summary>Called after the temporary file is on disk and before it replaces the save (tests fail here).</summary>
    internal Action? BeforeReplace { get; set; }

    /// <summary>Loads the saved record, or makes a new one and writes it at once.</summary>
    public PlayerData LoadOrCreate()
    {
        Directory.CreateDirectory(Folder);
        // A temporary file left by an interrupted save is incomplete or superseded; the save itself is whole.
        if (File.Exists(TempPath)) File.Delete(TempPath);

        if (File.Exists(FilePath))
        {
            if (TryRead(FilePath, out PlayerData? saved, out string reason)) return saved;
            string keptAs = SetAside(FilePath);
            log($"Save file {FileName} could not be read ({reason}); it was kept as {Path.GetFileName(keptAs)}.");
            if (File.Exists(BackupPath))
            {
                if (TryRead(BackupPath, out PlayerData? backup, out string backupReason))
                {
                    log($"Loaded the backup save {BackupName}.");
                    Save(backup);
                    return backup;
                }
                log($"The backup save {BackupName} could not be read either ({backupReason}); starting a new player record.");
            }
            else
            {
                log("There is no backup save; starting a new player record.");
            }
        }

        var fresh = new PlayerData();
        Save(fresh);
        return fresh;
    }

    /// <summary>Writes the whole record; throws when the file could not be written (the old save is then untouched).</summary>
    public void Save(PlayerData record)
    {
        byte[] bytes = Json.WriteUtf8(record);
        Directory.CreateDirectory(Folder);
        using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        BeforeReplace?.Invoke();
        if (File.Exists(FilePath)) File.Copy(FilePath, BackupPath, overwrite: true);
        File.Move(TempPath, FilePath, overwrite: true);
    }

    private static bool TryRead(string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out PlayerData? record, out string reason)
    {
        try
        {
            string text = File.ReadAllText(path, new UTF8Encoding(false));
            record = Json.Read<PlayerData>(text, Path.GetFileName(path));
            reason = "";
            return true;
        }
        catch (Exception e) when (e is JsonFormatException or IOException or UnauthorizedAccessException or InvalidCastException)
        {
            record = null;
            reason = e.Message;
            return false;
        }
    }

    /// <summary>Renames an unreadable save to "PlayerData-unreadable-yyyyMMdd-HHmmss.json" beside it.</summary>
    private string SetAside(string path)
    {
#pragma warning disable RS0030 // The dated name is wall time by nature.
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        string target = Path.Combine(Folder, $"PlayerData-unreadable-{stamp}.json");
        for (int n = 1; File.Exists(target); n++)
            target = Path.Combine(Folder, $"PlayerData-unreadable-{stamp}-{n}.json");
        File.Move(path, target);
        return target;
    }
}

using System.Text;
using Platform.Files;
using Platform.Json;

namespace Game.Data;

/// <summary>
/// The save file "PlayerData.json" in the data folder and its backups. Every file is written whole
/// (<see cref="DataFile"/>). After each save the previous one, bytes known to be a good save, is
/// kept as "PlayerData.backup.json" and as a generation in <see cref="SaveBackups"/>. Loading tries
/// the save, then each backup from the newest; a file that cannot be read as a save is set aside
/// under a dated name, never overwritten; a save that loads with damage is repaired and its original
/// bytes are kept under a dated name; a file that cannot be opened at all stops the loading.
/// </summary>
public sealed class PlayerDataStore
{
    public const string FileName = "PlayerData.json";
    public const string BackupName = "PlayerData.backup.json";

    /// <summary>Largest save that is read or written; anything bigger is not a save of this game.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly UTF8Encoding LenientUtf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Action<string> log;
    private readonly TimeProvider clock;
    private byte[]? lastGood;
    private int failedBackups;

    /// <param name="clock">Names the backup generations and the files kept aside.</param>
    public PlayerDataStore(string dataFolder, Action<string> log, TimeProvider? clock = null)
    {
        Folder = dataFolder;
        this.log = log;
        this.clock = clock ?? TimeProvider.System;
        FilePath = Path.Combine(dataFolder, FileName);
        BackupPath = Path.Combine(dataFolder, BackupName);
        TempPath = FilePath + DataFile.TempSuffix;
        Backups = new SaveBackups(dataFolder, this.clock);
    }

    public string Folder { get; }

    public string FilePath { get; }

    public string BackupPath { get; }

    public string TempPath { get; }

    public SaveBackups Backups { get; }

    /// <summary>When the file the record was loaded from was last written (UTC), or null for a new record.</summary>
    public DateTime? LoadedFileWrittenUtc { get; private set; }

    /// <summary>Called after the temporary file is on disk and before it replaces the save (tests fail here).</summary>
    internal Action? BeforeReplace { get; set; }

    /// <summary>
    /// Loads the saved record, or makes a new one and writes it at once. <paramref name="complete"/>
    /// runs on the loaded record before its values are checked (the definitions fill its lists);
    /// <paramref name="rankCount"/> gives the size of the rank table for that check.
    /// </summary>
    /// <exception cref="SaveReadException">A save or backup exists but could not be opened or read; nothing was written.</exception>
    /// <exception cref="SaveWriteException">There was no save, and the new one could not be written.</exception>
    public PlayerData LoadOrCreate(Action<PlayerData>? complete = null, Func<int>? rankCount = null)
    {
        Directory.CreateDirectory(Folder);
        // Temporary files left by an interrupted write are incomplete or superseded.
        DeleteIfFile(TempPath);
        DeleteIfFile(BackupPath + DataFile.TempSuffix);
        Backups.DeleteTemporaryFiles();

        if (Directory.Exists(FilePath)) throw new SaveReadException($"The save {FilePath} is a folder, not a file; nothing was changed.");
        if (File.Exists(FilePath))
        {
            var candidates = new List<string> { FilePath };
            if (File.Exists(BackupPath)) candidates.Add(BackupPath);
            candidates.AddRange(Backups.NewestFirst());
            // Files are set aside only once the search is over: a file that cannot even be opened
            // stops the search, and then nothing may have moved.
            var unreadable = new List<(string Path, string Reason)>();
            foreach (string path in candidates)
            {
                if (TryRead(path, reset: false, out PlayerData? record, out byte[] bytes, out string reason, out List<string> findings))
                {
                    SetAsideAll(unreadable);
                    return Accept(path, record, bytes, findings, complete, rankCount);
                }
                unreadable.Add((path, reason));
            }
            // No file reads as it is: the newest one that is a JSON object at all loads with its meaningless values reset.
            foreach ((string path, string _) in unreadable.ToList())
            {
                if (!TryRead(path, reset: true, out PlayerData? record, out byte[] bytes, out _, out List<string> findings)) continue;
                unreadable.RemoveAll(u => u.Path == path);
                SetAsideAll(unreadable);
                return Accept(path, record, bytes, findings, complete, rankCount);
            }
            SetAsideAll(unreadable);
            log(candidates.Count == 1
                ? "There is no backup save; starting a new player record."
                : "No backup save could be read; starting a new player record.");
        }

        var fresh = new PlayerData();
        try
        {
            Save(fresh);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && e is not SaveRefusedException)
        {
            throw new SaveWriteException(
                $"The new save {FilePath} could not be written: {FileProblem.Describe(e)}. Nothing was lost; start the game again once it can be written.",
                $"新存档 {FileName} 无法写入: {FileProblem.DescribeForPlayer(e)}。没有丢失任何进度, 能写入后请重新启动游戏。", e);
        }
        complete?.Invoke(fresh);
        return fresh;
    }

    /// <summary>Writes the whole record; throws an <see cref="IOException"/> when the save was not written (the old one is then untouched).</summary>
    public void Save(PlayerData record)
    {
        byte[]? previous = WriteSave(Serialise(record));
        if (previous is not null) WriteBackups(previous);
    }

    /// <summary>The record as the bytes of a save.</summary>
    /// <exception cref="SaveRefusedException">The record holds a non-finite number or is too large to be a save.</exception>
    public static byte[] Serialise(PlayerData record)
    {
        byte[] bytes;
        try
        {
            bytes = Json.WriteUtf8Finite(record);
        }
        catch (JsonWriteException e)
        {
            throw new SaveRefusedException($"the record holds a value that is not a finite number ({e.Message}); the previous save is kept", e);
        }
        if (bytes.Length > MaxFileBytes)
            throw new SaveRefusedException($"the record would take {bytes.Length} bytes, more than the {MaxFileBytes} a save may have; the previous save is kept");
        return bytes;
    }

    /// <summary>
    /// Replaces the save with <paramref name="bytes"/> (from <see cref="Serialise"/>); returns the previous
    /// good save, for <see cref="WriteBackups"/>, or null. Calls must not overlap: one thread writes at a time.
    /// </summary>
    /// <exception cref="IOException">The save was not written; the old one is untouched (a data folder that is gone is not made again here).</exception>
    public byte[]? WriteSave(byte[] bytes)
    {
        DataFile.WriteAtomically(FilePath, bytes, BeforeReplace);
        byte[]? previous = lastGood;
        lastGood = bytes;
        return previous;
    }

    /// <summary>
    /// Keeps <paramref name="good"/>, the save before the latest, as the backups. Backups never stop a
    /// save: nothing is thrown, and a failure is logged once per run of failures.
    /// </summary>
    public void WriteBackups(byte[] good)
    {
        try
        {
            bool ok = TryBackup(() => DataFile.WriteAtomically(BackupPath, good));
            ok &= TryBackup(() => Backups.Add(good));
            if (ok && failedBackups > 0)
            {
                log($"Backups of the save written again after {failedBackups} failed attempts.");
                failedBackups = 0;
            }
        }
#pragma warning disable CA1031 // a backup must never stop the save it follows
        catch (Exception e)
#pragma warning restore CA1031
        {
            log($"Could not write a backup of the save: {e.Message} (the save itself was written)");
        }
    }

    private bool TryBackup(Action write)
    {
        try
        {
            write();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (failedBackups++ == 0) log($"Could not write a backup of the save: {e.Message} (the save itself was written; trying again with every save)");
            return false;
        }
    }

    private void SetAsideAll(List<(string Path, string Reason)> unreadable)
    {
        foreach ((string path, string reason) in unreadable)
        {
            string keptAs = Path.GetFileName(SetAside(path));
            log(path == FilePath
                ? $"Save file {FileName} could not be read ({reason}); it was kept as {keptAs}."
                : $"The backup save {Path.GetFileName(path)} could not be read either ({reason}); it was kept as {keptAs}.");
        }
    }

    /// <summary>Completes and checks a record read from <paramref name="path"/>; damage is logged and the original bytes kept.</summary>
    private PlayerData Accept(string path, PlayerData record, byte[] bytes, List<string> findings,
        Action<PlayerData>? complete, Func<int>? rankCount)
    {
        bool isMain = path == FilePath;
        string name = Path.GetFileName(path);
        LoadedFileWrittenUtc = File.GetLastWriteTimeUtc(path);
        if (!isMain) log($"Loaded the backup save {name}.");

        complete?.Invoke(record);
        findings.AddRange(PlayerDataRepair.Repair(record, rankCount?.Invoke() ?? int.MaxValue));
        if (findings.Count == 0)
        {
            lastGood = bytes;
        }
        else
        {
            string keptAs = Path.GetFileName(KeepCopy(bytes, "repaired"));
            log($"Save file {name} loaded with damage, repaired: {string.Join(", ", findings)}; the file as it was is kept as {keptAs}.");
        }
        if (!isMain) Save(record);
        return record;
    }

    /// <param name="reset">Values without a clear meaning take the new record's value (a last resort, when no file reads otherwise).</param>
    private static bool TryRead(string path, bool reset, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out PlayerData? record,
        out byte[] bytes, out string reason, out List<string> findings)
    {
        record = null;
        bytes = [];
        findings = [];
        try
        {
            if (new FileInfo(path).Length > MaxFileBytes)
            {
                reason = $"it is larger than {MaxFileBytes} bytes";
                return false;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveReadException(
                $"The save {path} exists but could not be read: {e.Message} Nothing was changed; make the file readable and start the game again.", e);
        }
        if (bytes.Length > MaxFileBytes)
        {
            reason = $"it is larger than {MaxFileBytes} bytes";
            return false;
        }

        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            text = LenientUtf8.GetString(bytes);
            findings.Add("bytes that are not UTF-8 text");
        }
        if (!TryParse(text, Path.GetFileName(path), reset, out record, out reason, findings)) return false;
        findings.AddRange(SaveMemberAudit.Find(Encoding.UTF8.GetBytes(text.TrimStart('\uFEFF')), typeof(PlayerData)));
        reason = "";
        return true;
    }

    /// <summary>
    /// Reads the text as a record; a text that does not read is read again with its values of the wrong
    /// form but a clear meaning mended (<see cref="SaveValueForms"/>), and with <paramref name="reset"/> those
    /// without one too, each mend added to <paramref name="findings"/>.
    /// </summary>
    private static bool TryParse(string text, string source, bool reset, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out PlayerData? record,
        out string reason, List<string> findings)
    {
        try
        {
            record = Json.Read<PlayerData>(text, source);
            reason = "";
            return true;
        }
        catch (Exception e) when (e is JsonFormatException or InvalidCastException)
        {
            reason = e.Message;
        }
        record = null;
        if (SaveValueForms.Mend(Encoding.UTF8.GetBytes(text.TrimStart('\uFEFF')), typeof(PlayerData), reset) is not var (mended, mends)) return false;
        try
        {
            record = Json.Read<PlayerData>(Encoding.UTF8.GetString(mended), source);
        }
        catch (Exception e) when (e is JsonFormatException or InvalidCastException)
        {
            return false; // not a record of the save's shape: the first fault is the one to report
        }
        findings.AddRange(mends);
        return true;
    }

    /// <summary>Renames an unreadable file (a backup too) to "PlayerData-unreadable-yyyyMMdd-HHmmss.json" in the data folder.</summary>
    private string SetAside(string path) => DataFile.KeepAside(path, "unreadable", clock, AsideStem, Folder);

    /// <summary>Writes a copy of a damaged save's original bytes as "PlayerData-repaired-yyyyMMdd-HHmmss.json".</summary>
    private string KeepCopy(byte[] bytes, string kind) => DataFile.KeepCopy(bytes, Folder, AsideStem, kind, ".json", clock);

    private const string AsideStem = "PlayerData";

    private static void DeleteIfFile(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }
}

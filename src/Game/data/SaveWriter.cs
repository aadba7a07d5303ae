using Platform.Files;

namespace Game.Data;

/// <summary>A small file written after each save lands, such as the session's timestamp.</summary>
public readonly record struct CompanionFile(string Path, byte[] Bytes);

/// <summary>
/// Writes the saves of a <see cref="PlayerDataStore"/> and the companion files that follow each one,
/// either at once on the caller's thread or on one worker thread. On the worker a save that is still
/// waiting is replaced by a newer one, so a game saving faster than the disk writes (a headless run at
/// a thousand times real time) writes the newest state as often as the disk allows and never queues.
/// Failures are logged once per run of failures; <see cref="Failing"/> tells the caller to try again.
/// Before each save the host's <see cref="IDataFolderGuard"/> confirms that the data folder is still this
/// game's: a folder made again is written whole, one that another instance holds now is not written.
/// </summary>
public sealed class SaveWriter(PlayerDataStore store, Action<string> log, bool inBackground, IDataFolderGuard? guard = null)
{
    /// <summary>On screen when the data folder had to be made again.</summary>
    public const string FolderRetakenText = "数据文件夹被移动或删除了, 已在原处重新建立, 存档和设置都已重新写入。";

    /// <summary>On screen when another instance holds the data folder now.</summary>
    public const string FolderLostText = "数据文件夹已被另一个游戏窗口使用, 本窗口不再存档。";

    private readonly object gate = new();
    private readonly HashSet<string> failingCompanions = [];
    private Job? pending;
    private Task worker = Task.CompletedTask;
    private bool draining;
    private int failedSaves;
    private long taken;          // saves taken so far, numbering the jobs (caller's thread)
    private long refusedAt = -1; // the number of the latest refused save, under the gate
    private volatile bool failing;
    private string? notice;      // for the screen, under the gate
    private bool folderLost;

    /// <summary>True from a save that was not written until the next one that was.</summary>
    public bool Failing => failing;

    /// <summary>True while the worker is writing or has a save waiting; never on the caller's thread.</summary>
    public bool Busy
    {
        get
        {
            lock (gate) return draining;
        }
    }

    /// <summary>Writes <paramref name="record"/>; false when it was refused or (on the caller's thread) not written.</summary>
    public bool Save(PlayerData record, IReadOnlyList<CompanionFile> companions)
    {
        long number = ++taken;
        byte[] bytes;
        try
        {
            bytes = PlayerDataStore.Serialise(record);
        }
        catch (SaveRefusedException e)
        {
            lock (gate) refusedAt = number;
            Failed(e.Message);
            return false;
        }
        var job = new Job(number, bytes, companions);
        if (!inBackground) return Run(job);
        lock (gate)
        {
            pending = job;
            if (!draining)
            {
                draining = true;
                worker = Task.Run(Drain);
            }
        }
        return true;
    }

    /// <summary>What the player should be told about the data folder since the last call, or null.</summary>
    public string? TakeNotice()
    {
        lock (gate)
        {
            string? text = notice;
            notice = null;
            return text;
        }
    }

    /// <summary>Waits until every save handed over is written (or has failed).</summary>
    public void Flush()
    {
        Task running;
        lock (gate) running = worker;
        running.Wait();
    }

    private void Drain()
    {
        while (true)
        {
            Job job;
            lock (gate)
            {
                if (pending is null)
                {
                    draining = false;
                    return;
                }
                job = pending;
                pending = null;
            }
            try
            {
                Run(job);
            }
#pragma warning disable CA1031 // the worker must outlive any fault, or no save would follow
            catch (Exception e)
#pragma warning restore CA1031
            {
                Failed($"{e.GetType().Name}: {e.Message}");
            }
        }
    }

    /// <summary>The save, then its companions (they say what the save holds), then the backups of the save before it.</summary>
    private bool Run(Job job)
    {
        if (!FolderIsOurs()) return false;
        byte[]? previous;
        try
        {
            previous = store.WriteSave(job.Save);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e.Message);
            return false;
        }
        Written(job.Number);
        foreach (CompanionFile file in job.Companions) WriteCompanion(file);
        if (previous is not null) store.WriteBackups(previous);
        return true;
    }

    /// <summary>Asks the guard; a folder lost to another instance fails the save, one made again is written whole from here.</summary>
    private bool FolderIsOurs()
    {
        DataFolderState state;
        try
        {
            state = guard?.Check() ?? DataFolderState.Held;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed($"the data folder {store.Folder} cannot be checked: {e.Message}");
            return false;
        }
        bool lost = state == DataFolderState.Lost;
        lock (gate)
        {
            if (lost && !folderLost) notice = FolderLostText;
            else if (state == DataFolderState.Retaken) notice = FolderRetakenText;
            folderLost = lost;
        }
        if (lost) Failed($"another instance of the game holds the data folder {store.Folder} now; this one no longer writes there");
        return !lost;
    }

    private void WriteCompanion(CompanionFile file)
    {
        try
        {
            DataFile.WriteAtomically(file.Path, file.Bytes);
            lock (gate) failingCompanions.Remove(file.Path);
        }
#pragma warning disable CA1031 // a companion never fails the save it follows
        catch (Exception e)
#pragma warning restore CA1031
        {
            bool first;
            lock (gate) first = failingCompanions.Add(file.Path);
            if (first) Log($"Could not write {System.IO.Path.GetFileName(file.Path)}: {e.Message}");
        }
    }

    private void Failed(string reason)
    {
        failing = true;
        bool first;
        lock (gate) first = failedSaves++ == 0;
        if (first) Log($"Could not write the save file {store.FilePath}: {reason} (trying again every step)");
    }

    /// <summary>Save <paramref name="number"/> landed; a record refused after it was taken still counts as failing.</summary>
    private void Written(long number)
    {
        int failed;
        lock (gate)
        {
            if (refusedAt > number) return;
            failed = failedSaves;
            failedSaves = 0;
            failing = false;
        }
        if (failed > 0) Log($"Save file written again after {failed} failed attempts.");
    }

    /// <summary>A log that fails (a listener throwing) must not take the writer with it.</summary>
    private void Log(string line)
    {
        try
        {
            log(line);
        }
#pragma warning disable CA1031 // nothing is left to report a failing log to
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }

    private sealed record Job(long Number, byte[] Save, IReadOnlyList<CompanionFile> Companions);
}

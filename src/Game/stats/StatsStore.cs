using Game.Data;
using Platform.Files;

namespace Game.Stats;

/// <summary>What the screen shows of the stored timeline: the buckets as last written, and the records with them.</summary>
public sealed record StatsSnapshot(IReadOnlyList<StatsBucket> Buckets, StatsRecords Records)
{
    public static readonly StatsSnapshot Empty = new([], new StatsRecords());
}

/// <summary>
/// "stats.json" in the data folder and the timeline it holds; never part of the save. The file is read
/// once at the start: one that is not a statistics file is kept aside as "stats-unreadable-…" and the
/// timeline starts anew; one that cannot be opened is left as it is and nothing is written over it in
/// this run. The game's thread hands over each closed minute and the records, which allocates nothing;
/// a thread-pool worker adds them to the timeline, compacts it, keeps the file under
/// <see cref="MaxBytes"/>, writes it whole and atomically, and publishes a <see cref="Snapshot"/>.
/// Nothing of it waits on the save, nor the save on it. While another instance holds the data folder
/// (the host's <see cref="IDataFolderGuard"/> says so), the file is not written there.
/// </summary>
public sealed class StatsStore : IThreadPoolWorkItem
{
    public const int MaxBytes = 1_000_000;
    public const string UnreadableTag = "unreadable";

    private readonly object gate = new();
    private readonly Queue<BucketDraft> pending = new(16);
    private readonly Stack<BucketDraft> free = new(16);
    private readonly StatsRecords outbox = new();
    private readonly Action<string> log;
    private readonly TimeProvider clock;
    private readonly IDataFolderGuard? guard;
    private bool posted;
    private bool draining;
    private bool writable = true;
    private bool failing;

    // The worker's own, once loaded.
    private StatsHistory history = new();
    private readonly StatsRecords records = new();
    private readonly List<BucketDraft> taken = [];

    private volatile StatsSnapshot snapshot = StatsSnapshot.Empty;

    /// <param name="clock">Dates a damaged file kept aside.</param>
    /// <param name="guard">The host's hold on the data folder, asked before each write.</param>
    public StatsStore(string dataFolder, Action<string> log, TimeProvider clock, IDataFolderGuard? guard = null)
    {
        FilePath = Path.Combine(dataFolder, StatsFile.FileName);
        this.log = log;
        this.clock = clock;
        this.guard = guard;
        // Spare drafts, so that the first minutes handed over allocate nothing either.
        for (int i = 0; i < 2; i++) free.Push(new BucketDraft(PlayCounters.DefaultKinds));
    }

    public string FilePath { get; }

    /// <summary>The timeline as last written (or loaded); replaced whole, never changed.</summary>
    public StatsSnapshot Snapshot => snapshot;

    /// <summary>Reads the file (call once, before anything is handed over); a fault is logged and never thrown.</summary>
    public StatsSnapshot Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return snapshot;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writable = false;
            log($"Could not read {StatsFile.FileName}: {e.Message}; the statistics of this run are not stored.");
            return snapshot;
        }
        try
        {
            (StatsHistory loaded, StatsRecords read) = StatsFile.Parse(bytes);
            history = loaded;
            read.CopyTo(records);
        }
        catch (StatsFileException e)
        {
            string? kept = KeepAside();
            log(kept is null
                ? $"{StatsFile.FileName} is damaged ({e.Message}) and could not be set aside; the statistics of this run are not stored."
                : $"{StatsFile.FileName} is damaged ({e.Message}); kept as {Path.GetFileName(kept)}, the statistics start anew.");
        }
        Publish();
        return snapshot;
    }

    /// <summary>An emptied draft for the next minute: a used one when there is one.</summary>
    internal BucketDraft TakeDraft(int kinds)
    {
        lock (gate)
            if (free.Count > 0) return free.Pop();
        return new BucketDraft(kinds);
    }

    /// <summary>Hands over <paramref name="closed"/> (if any) and the records as they are now; the game's thread returns at once.</summary>
    internal void Post(BucketDraft? closed, StatsRecords current)
    {
        lock (gate)
        {
            if (closed is not null) pending.Enqueue(closed);
            current.CopyTo(outbox);
            posted = true;
            if (draining) return;
            draining = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Waits until everything handed over is written (or has failed).</summary>
    public void Flush()
    {
        lock (gate)
            while (draining) Monitor.Wait(gate);
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            lock (gate)
            {
                if (!posted)
                {
                    draining = false;
                    Monitor.PulseAll(gate);
                    return;
                }
                posted = false;
                while (pending.Count > 0) taken.Add(pending.Dequeue());
                outbox.CopyTo(records);
            }
            try
            {
                foreach (BucketDraft draft in taken) history.Add(draft.ToBucket());
                lock (gate)
                    foreach (BucketDraft draft in taken) free.Push(draft);
                taken.Clear();
                if (history.End is DateTime end) history.Compact(end);
                byte[] bytes = Bounded(history, records, MaxBytes);
                Publish();
                if (writable) Write(bytes);
            }
#pragma warning disable CA1031 // the worker must outlive any fault, or no later minute would be stored
            catch (Exception e)
#pragma warning restore CA1031
            {
                taken.Clear();
                Failed($"{e.GetType().Name}: {e.Message}");
            }
        }
    }

    /// <summary>The file's bytes, the oldest detail given up notch by notch until they are at most <paramref name="maxBytes"/>.</summary>
    internal static byte[] Bounded(StatsHistory history, StatsRecords records, int maxBytes)
    {
        byte[] bytes = StatsFile.Serialise(history.Buckets, records);
        while (bytes.Length > maxBytes && history.Coarsen()) bytes = StatsFile.Serialise(history.Buckets, records);
        return bytes;
    }

    private void Write(byte[] bytes)
    {
        if (guard?.Lost == true)
        {
            Failed("another instance of the game holds the data folder now");
            return;
        }
        try
        {
            DataFile.WriteAtomically(FilePath, bytes);
            if (failing) log($"{StatsFile.FileName} written again.");
            failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e.Message);
        }
    }

    private void Failed(string reason)
    {
        if (failing) return;
        failing = true;
        log($"Could not write {StatsFile.FileName}: {reason} (trying again with the next minute)");
    }

    private void Publish() => snapshot = new StatsSnapshot([.. history.Buckets], records.Clone());

    /// <summary>Renames the damaged file to "stats-unreadable-yyyyMMdd-HHmmss.json" beside it; null when that fails.</summary>
    private string? KeepAside()
    {
        try
        {
            return DataFile.KeepAside(FilePath, UnreadableTag, clock);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writable = false;
            return null;
        }
    }
}

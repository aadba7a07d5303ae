using System.Diagnostics;
using Platform.Files;

namespace Desktop.Hosting;

/// <summary>
/// Keeps the data folder's lock for the whole run, also when the folder is moved or deleted under the
/// running game. Each check looks for the folder and for this game's lock file in it (on Linux: that the
/// file at the path is the very file this game holds, through its open handle). When either is gone, the
/// folder is made again at its path and locked again, and <see cref="Retaken"/> lets the host write its
/// own files there; when another instance took the folder meanwhile, the game does not write there
/// (<see cref="DataFolderState.Lost"/>) and tries again at most once a second.
/// </summary>
internal sealed class DataFolderGuard : IDataFolderGuard, IDisposable
{
    private static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(1);

    private readonly object gate = new();
    private readonly string folder;
    private readonly string lockPath;
    private DataFolderLock? held;
    private string? heldTarget;   // where the held lock file is, as the OS names it
    private long lastTry;
    private bool lostLogged;

    /// <summary>Takes the lock of <paramref name="folder"/> (which must exist).</summary>
    /// <exception cref="DataFolderInUseException">Another running instance holds it.</exception>
    public DataFolderGuard(string folder)
    {
        this.folder = Path.GetFullPath(folder);
        lockPath = Path.Combine(this.folder, DataFolderLock.FileName);
        held = DataFolderLock.Acquire(this.folder);
        heldTarget = held.OpenPath;
    }

    /// <summary>Where the folder's problems are reported; the host points it at the engine's log once there is one.</summary>
    public Action<string> Log { get; set; } = static _ => { };

    /// <summary>Runs after the folder was made again and locked, before the line that says so and the save (on the saving thread).</summary>
    public Action? Retaken { get; set; }

    public bool Lost
    {
        get
        {
            lock (gate) return held is null;
        }
    }

    public DataFolderState Check()
    {
        lock (gate)
        {
            if (held is not null && StillInPlace()) return DataFolderState.Held;
            if (held is null && Stopwatch.GetElapsedTime(lastTry) < RetryInterval) return DataFolderState.Lost;
            return TakeAgain();
        }
    }

    private bool StillInPlace() =>
        Directory.Exists(folder) && File.Exists(lockPath) && (heldTarget is null || held!.OpenPath == heldTarget);

    private DataFolderState TakeAgain()
    {
        string? before = held?.OpenPath;
        bool wasHeld = held is not null;
        held?.Dispose();
        held = null;
        lastTry = Stopwatch.GetTimestamp();
        try
        {
            Directory.CreateDirectory(folder);
            held = DataFolderLock.Acquire(folder);
        }
        catch (DataFolderInUseException)
        {
            if (!lostLogged) Log($"Another instance of the game holds the data folder {folder} now; this one no longer writes there.");
            lostLogged = true;
            return DataFolderState.Lost;
        }
        lostLogged = false;
        heldTarget = held.OpenPath;
        // The same file, seen under another name (a link in the path): nothing had moved.
        if (before is not null && before == heldTarget && File.Exists(lockPath)) return DataFolderState.Held;
        Retaken?.Invoke();
        Log(wasHeld
            ? $"The data folder {folder} was moved or deleted while the game ran (its lock was gone); it was made again there and locked, and the game's files are written there again."
            : $"The data folder {folder} is this game's again; the game's files are written there again.");
        return DataFolderState.Retaken;
    }

    public void Dispose()
    {
        lock (gate)
        {
            held?.Dispose();
            held = null;
        }
    }
}

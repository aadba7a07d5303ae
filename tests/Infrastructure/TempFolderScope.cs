namespace Tests.Infrastructure;

/// <summary>
/// The temporary folders one test made (<see cref="TestEngine.TempFolder"/>). They are removed once the
/// test has passed, kept when it failed; folders made outside any test (fixtures shared by a class) or
/// for the whole run (<see cref="TestEngine.RunTempFolder"/>) are removed when the run ends, unless a test failed.
/// </summary>
internal sealed class TempFolderScope
{
    private static readonly AsyncLocal<TempFolderScope?> Ambient = new();
    private static readonly TempFolderScope Unscoped = new();
    private static int failures;

    private readonly List<string> folders = [];

    /// <summary>The run is over: its own folders go, unless a test failed.</summary>
    public static void EndOfRun()
    {
        if (Volatile.Read(ref failures) == 0) Unscoped.RemoveAll();
    }

    /// <summary>The scope of the test running on this flow of control, or null outside any test.</summary>
    public static TempFolderScope? Current
    {
        get => Ambient.Value;
        set => Ambient.Value = value;
    }

    /// <summary>Records <paramref name="folder"/> with the running test, or with the run when no test runs.</summary>
    public static void Register(string folder) => (Current ?? Unscoped).Add(folder);

    /// <summary>Records <paramref name="folder"/> with the run, whichever test asked for it (a cache that later tests read).</summary>
    public static void RegisterForRun(string folder) => Unscoped.Add(folder);

    private void Add(string folder)
    {
        lock (folders) folders.Add(folder);
    }

    /// <summary>The test passed (or was skipped): its folders so far go.</summary>
    public void Passed() => RemoveAll();

    /// <summary>A test of the run failed: the run's own folders stay too.</summary>
    public static void RunFailed() => Interlocked.Increment(ref failures);

    /// <summary>The test failed: its folders so far stay; returns them, to be named with the failure.</summary>
    public IReadOnlyList<string> Failed()
    {
        lock (folders)
        {
            string[] kept = [.. folders];
            folders.Clear();
            return kept;
        }
    }

    private void RemoveAll()
    {
        string[] gone;
        lock (folders)
        {
            gone = [.. folders];
            folders.Clear();
        }
        foreach (string folder in gone)
        {
            try
            {
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Still in use or locked down: the system's temp cleaning takes it later.
            }
        }
    }
}

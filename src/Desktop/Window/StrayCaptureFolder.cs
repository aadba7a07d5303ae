namespace Desktop.Window;

/// <summary>
/// The native window library saves a PNG of its own on every F12 press, named "screenshotNNN.png",
/// into the working folder it saw when the window opened, and that cannot be switched off at run
/// time. The window is therefore opened from a private temporary folder, deleted again when the
/// window closes, so those files never land where the player started the game; the game's own
/// F12 screenshot goes to the data folder as before. Folders that killed runs left behind are removed
/// once they are a day old.
/// </summary>
internal sealed class StrayCaptureFolder : IDisposable
{
    private const string Prefix = "idle-td-window-";
    private string? folder;

    /// <summary>Runs <paramref name="openWindow"/> with the private folder as the working folder, then restores it.</summary>
    public void Open(Action openWindow)
    {
        string previous = Directory.GetCurrentDirectory();
        bool moved = false;
        try
        {
            // Unique and readable by this user only, so nobody else can prepare it.
            folder = Directory.CreateTempSubdirectory(Prefix).FullName;
            Directory.SetCurrentDirectory(folder);
            moved = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without the folder the window still opens; only the stray files stay where they were.
        }
        try
        {
            openWindow();
        }
        finally
        {
            if (moved) Directory.SetCurrentDirectory(previous);
        }
    }

    public void Dispose()
    {
        if (folder is not null) TryDelete(folder);
        try
        {
            RemoveLeftovers();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Folders of runs that were killed, a day old or more (a running window's folder is younger).</summary>
    private static void RemoveLeftovers()
    {
        DateTime dayAgo = TimeProvider.System.GetUtcNow().UtcDateTime.AddDays(-1);
        foreach (string old in Directory.EnumerateDirectories(Path.GetTempPath(), Prefix + "*"))
            if (Directory.GetLastWriteTimeUtc(old) < dayAgo) TryDelete(old);
    }

    private static void TryDelete(string path)
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

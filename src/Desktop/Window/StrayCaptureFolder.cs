namespace Desktop.Window;

/// <summary>
/// The native window library saves a PNG of its own on every F12 press, named "screenshotNNN.png",
/// into the working folder it saw when the window opened, and that cannot be switched off at run
/// time. The window is therefore opened from a private temporary folder, deleted again when the
/// window closes, so those files never land where the player started the game; the game's own
/// F12 screenshot goes to the data folder as before.
/// </summary>
internal sealed class StrayCaptureFolder : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"idle-td-window-{Environment.ProcessId}");

    /// <summary>Runs <paramref name="openWindow"/> with the private folder as the working folder, then restores it.</summary>
    public void Open(Action openWindow)
    {
        string previous = Directory.GetCurrentDirectory();
        bool moved = false;
        try
        {
            Directory.CreateDirectory(folder);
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
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

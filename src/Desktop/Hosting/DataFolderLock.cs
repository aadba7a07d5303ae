namespace Desktop.Hosting;

/// <summary>
/// One writer per data folder: an OS lock on "game.lock" in the folder, held for the whole run and
/// released by the OS however the process ends. A second instance on the same folder is refused
/// before it opens the log or reads the save.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>Takes the lock of <paramref name="folder"/> (which must exist).</summary>
    /// <exception cref="DataFolderInUseException">Another running instance holds it.</exception>
    public static DataFolderLock Acquire(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (File.Exists(path) && e is not FileNotFoundException and not DirectoryNotFoundException)
        {
            throw new DataFolderInUseException(folder, e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new DataFolderException($"The data folder {folder} cannot be written (permission denied); the game needs it for its save.",
                $"数据文件夹 {folder} 无法写入 (没有写入的权限), 游戏需要在那里存档。", e);
        }
    }

    /// <summary>
    /// Where the OS has the held file now, read through its open handle (Linux; the name ends in " (deleted)"
    /// once the file is gone); null where that cannot be told.
    /// </summary>
    public string? OpenPath
    {
        get
        {
            if (!OperatingSystem.IsLinux()) return null;
            try
            {
                return new FileInfo($"/proc/self/fd/{stream.SafeFileHandle.DangerousGetHandle()}").LinkTarget;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
    }

    public void Dispose() => stream.Dispose();
}

/// <summary>The data folder is locked by another running instance of the game.</summary>
internal sealed class DataFolderInUseException(string folder, Exception inner)
    : IOException($"The save in {folder} is in use by another window of the game; close that window first.", inner)
{
    /// <summary>The same, for the window.</summary>
    public const string ScreenText = "存档正被另一个游戏窗口使用，请先关闭那个窗口。";

    public string Folder { get; } = folder;
}

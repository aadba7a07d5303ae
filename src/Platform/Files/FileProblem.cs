namespace Platform.Files;

/// <summary>
/// What a failed file operation means, in the words the game shows a player, for the faults a player
/// can mend (a full disk, a read-only disk, missing permissions); any other fault keeps the system's
/// own message.
/// </summary>
public static class FileProblem
{
    private const int NoSpace = 28, ReadOnlyFileSystem = 30, QuotaExceeded = 122;           // Linux and macOS errno values
    private const int DiskFull = unchecked((int)0x80070070), HandleDiskFull = unchecked((int)0x80070027); // Windows

    public static bool IsDiskFull(Exception e) => e is IOException && e.HResult is NoSpace or QuotaExceeded or DiskFull or HandleDiskFull;

    /// <summary>The fault in English, for the terminal and the log: "the disk is full", "permission denied", …</summary>
    public static string Describe(Exception e) =>
        IsDiskFull(e) ? "the disk is full"
        : e is IOException { HResult: ReadOnlyFileSystem } ? "the disk is read-only"
        : e is UnauthorizedAccessException ? "permission denied"
        : e.Message;

    /// <summary>The fault in Chinese, for the screen.</summary>
    public static string DescribeForPlayer(Exception e) =>
        IsDiskFull(e) ? "磁盘已满, 请先腾出一些空间"
        : e is IOException { HResult: ReadOnlyFileSystem } ? "磁盘是只读的"
        : e is UnauthorizedAccessException ? "没有写入的权限"
        : e.Message;
}

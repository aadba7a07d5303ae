namespace Game.Data;

/// <summary>
/// Whole-file writes that a crash cannot tear: the bytes go to a temporary file beside the target,
/// are flushed to disk and then renamed over the target. The new file gets the process's default
/// mode and owner, whatever the old one had.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>; on failure the old file is untouched
    /// (a temporary file may stay behind; the next write replaces it).
    /// </summary>
    /// <param name="beforeReplace">Runs after the temporary file is on disk and before the rename (tests fail here).</param>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Action? beforeReplace = null)
    {
        string temp = path + TempSuffix;
        if (Directory.Exists(temp)) throw new IOException($"Cannot write {path}: a folder is in the way of its temporary file {temp}.");
        if (File.Exists(temp)) File.Delete(temp);
        using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        beforeReplace?.Invoke();
        if (Directory.Exists(path)) throw new IOException($"Cannot write {path}: it is a folder.");
        File.Move(temp, path, overwrite: true);
    }
}

using System.Globalization;
using System.Text;

namespace Platform.Files;

/// <summary>
/// The two ways every file of the data folder is handled. Whole-file writes that a crash cannot tear:
/// the bytes go to a temporary file beside the target, are flushed to disk and then renamed over the
/// target (the new file gets the process's default mode and owner, whatever the old one had). And
/// keeping a file aside instead of destroying it: renamed or copied to "stem-tag-yyyyMMdd-HHmmss.ext",
/// dated in local time by the clock given, "-2", "-3" … added when that name is taken.
/// </summary>
public static class DataFile
{
    public const string TempSuffix = ".tmp";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>; on failure the old file is untouched
    /// (a temporary file may stay behind; the next write replaces it). The folder must exist.
    /// </summary>
    /// <param name="beforeReplace">Runs after the temporary file is on disk and before the rename (tests fail here).</param>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes, Action? beforeReplace = null)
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

    /// <summary>As <see cref="WriteAtomically(string, ReadOnlySpan{byte}, Action?)"/>, the text in UTF-8 without a byte-order mark.</summary>
    public static void WriteAtomically(string path, string text) => WriteAtomically(path, Utf8.GetBytes(text));

    /// <summary>
    /// Renames <paramref name="path"/> to "stem-<paramref name="tag"/>-yyyyMMdd-HHmmss.ext"; returns the new path.
    /// The stem and the folder are the file's own unless <paramref name="stem"/> or <paramref name="folder"/> say otherwise.
    /// </summary>
    public static string KeepAside(string path, string tag, TimeProvider clock, string? stem = null, string? folder = null)
    {
        string target = AsideName(folder ?? Path.GetDirectoryName(path) ?? ".", stem ?? Path.GetFileNameWithoutExtension(path),
            tag, Path.GetExtension(path), clock);
        File.Move(path, target);
        return target;
    }

    /// <summary>Writes <paramref name="bytes"/> (atomically) as a new "stem-<paramref name="tag"/>-yyyyMMdd-HHmmss.ext" in <paramref name="folder"/>; returns its path.</summary>
    public static string KeepCopy(ReadOnlySpan<byte> bytes, string folder, string stem, string tag, string extension, TimeProvider clock)
    {
        string target = AsideName(folder, stem, tag, extension, clock);
        WriteAtomically(target, bytes);
        return target;
    }

    /// <summary>The first free "stem-tag-yyyyMMdd-HHmmss[-n].ext" in <paramref name="folder"/>, dated now.</summary>
    public static string AsideName(string folder, string stem, string tag, string extension, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        string stamp = clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = Path.Combine(folder, $"{stem}-{tag}-{stamp}{extension}");
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = Path.Combine(folder, $"{stem}-{tag}-{stamp}-{n}{extension}");
        return target;
    }
}

using System.Globalization;
using System.Text;

namespace Services;

/// <summary>Small files of the data folder written whole: a temporary file, flushed to disk, renamed over the old one.</summary>
internal static class AtomicFile
{
    public static void WriteAllText(string path, string text)
    {
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        string temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(new UTF8Encoding(false).GetBytes(text));
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Renames <paramref name="path"/> to "name-<paramref name="tag"/>-yyyyMMdd-HHmmss.ext" beside it; returns the new path.</summary>
    public static string KeepAside(string path, string tag, TimeProvider clock)
    {
        string folder = Path.GetDirectoryName(path) ?? ".";
        string stem = Path.GetFileNameWithoutExtension(path);
        string ext = Path.GetExtension(path);
        string stamp = clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = Path.Combine(folder, $"{stem}-{tag}-{stamp}{ext}");
        for (int n = 2; File.Exists(target); n++) target = Path.Combine(folder, $"{stem}-{tag}-{stamp}-{n}{ext}");
        File.Move(path, target);
        return target;
    }
}

using System.IO.Compression;

namespace Packaging;

/// <summary>
/// A zip of one folder, the folder itself at the top: names in UTF-8 (flagged so, for the bundle's
/// Chinese name) and each file's Unix mode kept, so the macOS executable stays executable.
/// </summary>
internal static class ZipArchiveFile
{
    public static void Write(string folder, string archive)
    {
        if (File.Exists(archive)) File.Delete(archive);
        ZipFile.CreateFromDirectory(folder, archive, CompressionLevel.Optimal, includeBaseDirectory: true);
    }
}

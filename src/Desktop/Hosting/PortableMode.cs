namespace Desktop.Hosting;

/// <summary>
/// Portable mode, for a game carried on a USB stick: a file named "portable" beside the program keeps
/// the data folder beside it too, as "data", instead of in the user's application-data folder.
/// </summary>
internal static class PortableMode
{
    public const string Marker = "portable";

    public const string FolderName = "data";

    /// <summary>The data folder beside <paramref name="programFolder"/> in portable mode; null otherwise.</summary>
    public static string? DataFolder(string programFolder) =>
        File.Exists(Path.Combine(programFolder, Marker)) ? Path.Combine(programFolder, FolderName) : null;
}

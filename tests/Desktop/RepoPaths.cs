namespace Tests.Desktop;

/// <summary>Where things are in the repository, found from the test binaries' folder.</summary>
internal static class RepoPaths
{
    /// <summary>The folder holding the solution file.</summary>
    public static string Root { get; } = FindRoot();

    /// <summary>Build configuration of the running tests (Debug or Release), read from the output path.</summary>
    public static string Configuration { get; } =
        Path.GetFileName(Path.GetDirectoryName(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar))) ?? "Debug";

    public static string DesktopDll =>
        Path.Combine(Root, "src", "Desktop", "bin", Configuration, "net10.0", "Desktop.dll");

    private static string FindRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (dir.EnumerateFiles("*.slnx").Any()) return dir.FullName;
        throw new InvalidOperationException($"No folder above {AppContext.BaseDirectory} holds the solution file.");
    }
}

using Platform.Files;

namespace Desktop.Hosting;

/// <summary>Makes the data folder before anything is written there, turning every reason it cannot be made into the game's words.</summary>
internal static class DataFolder
{
    /// <exception cref="DataFolderException">The folder does not exist and cannot be made.</exception>
    public static void Prepare(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Describe(folder, e);
        }
    }

    private static DataFolderException Describe(string folder, Exception e)
    {
        if (File.Exists(folder))
            return new DataFolderException(
                $"The data folder {folder} is a file, not a folder; the game keeps its save there. Choose another folder with --data-dir, or move the file away.",
                $"数据文件夹 {folder} 是一个文件, 不是文件夹, 游戏无法在那里存档。请用 --data-dir 指定另一个文件夹, 或把这个文件移走。", e);
        if (FileOnThePath(folder) is string file)
            return new DataFolderException(
                $"The data folder {folder} cannot be made: {file} on its path is a file, not a folder. Choose another folder with --data-dir.",
                $"无法建立数据文件夹 {folder}: 路径上的 {file} 是一个文件, 不是文件夹。请用 --data-dir 指定另一个文件夹。", e);
        return new DataFolderException(
            $"The data folder {folder} cannot be made: {FileProblem.Describe(e)}.",
            $"无法建立数据文件夹 {folder}: {FileProblem.DescribeForPlayer(e)}。", e);
    }

    private static string? FileOnThePath(string folder)
    {
        for (string? at = Path.GetDirectoryName(Path.GetFullPath(folder)); !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
            if (File.Exists(at)) return at;
        return null;
    }
}

/// <summary>The data folder cannot be made; <see cref="ScreenText"/> says so for the window.</summary>
internal sealed class DataFolderException(string message, string screenText, Exception inner) : IOException(message, inner)
{
    public string ScreenText { get; } = screenText;
}

using Platform.Files;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>Saves what has been drawn this frame (before the buffers swap) as a PNG at an exact path.</summary>
internal static class Screenshot
{
    /// <summary>
    /// A screenshot the player asked for, into the data folder only while this game holds it: the guard
    /// first makes a vanished folder again and locks it, so the picture never recreates it without its lock.
    /// </summary>
    public static bool SaveInDataFolder(string path, IDataFolderGuard? guard, out string? error)
    {
        if (guard?.Check() == DataFolderState.Lost)
        {
            error = "another instance of the game holds the data folder";
            return false;
        }
        return Save(path, out error);
    }

    public static bool Save(string path, out string? error)
    {
        error = null;
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Width <= 0 || image.Height <= 0)
            {
                error = "the screen could not be read";
                return false;
            }
            if (!Raylib.ExportImage(image, path))
            {
                error = "the image could not be written";
                return false;
            }
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

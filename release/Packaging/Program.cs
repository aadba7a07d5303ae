namespace Packaging;

/// <summary>The release script's tools: "icons FOLDER" writes the icon files, "zip FOLDER ARCHIVE" packs a folder.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        switch (args)
        {
            case ["icons", string folder]:
                IconSet.Write(Path.GetFullPath(folder));
                return 0;
            case ["zip", string folder, string archive]:
                ZipArchiveFile.Write(Path.GetFullPath(folder), Path.GetFullPath(archive));
                return 0;
            default:
                Console.Error.WriteLine("usage: Packaging icons <folder> | zip <folder> <archive>");
                return 2;
        }
    }
}

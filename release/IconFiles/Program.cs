/*
 * Encodes the drawn icon once for each size in PngSizes, keeps the results in a dictionary by
 * size, and builds the loose PNG files, the .ico and the .icns from those same bytes.
 */
using Game.Icon;

namespace IconFiles;

/// <summary>Writes icon-N.png for every size any system needs, icon.ico and icon.icns into the folder given.</summary>
public static class Program
{
    /// <summary>
    /// Must hold every size that IcoFile.Sizes lists or IcnsFile.Encode asks for, without repeats:
    /// the lookup throws on a missing key and ToDictionary on a duplicate.
    /// </summary>
    public static readonly int[] PngSizes = [16, 24, 32, 48, 64, 128, 256, 512, 1024];

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: IconFiles <folder>");
            return 2;
        }
        string folder = Path.GetFullPath(args[0]);
        Directory.CreateDirectory(folder);
        var pngs = PngSizes.ToDictionary(size => size, size => PngFile.Encode(size, size, GameIcon.Draw(size)));
        foreach ((int size, byte[] png) in pngs) File.WriteAllBytes(Path.Combine(folder, $"icon-{size}.png"), png);
        File.WriteAllBytes(Path.Combine(folder, "icon.ico"), IcoFile.Encode([.. IcoFile.Sizes.Select(s => (s, pngs[s]))]));
        File.WriteAllBytes(Path.Combine(folder, "icon.icns"), IcnsFile.Encode(size => pngs[size]));
        Console.WriteLine($"Icons: {string.Join(", ", PngSizes)} px, icon.ico and icon.icns in {folder}");
        return 0;
    }
}

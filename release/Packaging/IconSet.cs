using Game.Icon;

namespace Packaging;

/// <summary>The game's icon as every system wants it: icon-N.png for each size, icon.ico and icon.icns.</summary>
internal static class IconSet
{
    public static readonly int[] PngSizes = [16, 24, 32, 48, 64, 128, 256, 512, 1024];

    public static void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        var pngs = PngSizes.ToDictionary(size => size, size => PngFile.Encode(size, size, GameIcon.Draw(size)));
        foreach ((int size, byte[] png) in pngs) File.WriteAllBytes(Path.Combine(folder, $"icon-{size}.png"), png);
        File.WriteAllBytes(Path.Combine(folder, "icon.ico"), IcoFile.Encode([.. IcoFile.Sizes.Select(s => (s, pngs[s]))]));
        File.WriteAllBytes(Path.Combine(folder, "icon.icns"), IcnsFile.Encode(size => pngs[size]));
    }
}

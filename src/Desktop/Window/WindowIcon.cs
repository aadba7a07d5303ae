using System.Runtime.InteropServices;
using Game.Icon;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// Gives the window the game's icon in every size of <see cref="GameIcon.WindowSizes"/>: the title bar,
/// the task bar and the window switcher each take the one they need. (macOS shows the bundle's icon,
/// and Wayland the desktop entry's, instead.) The icons are painted on a worker while the window opens.
/// </summary>
internal sealed class WindowIcon
{
    private readonly Task<byte[][]> painted = Task.Run(() => GameIcon.WindowSizes.Select(GameIcon.Draw).ToArray());

    /// <summary>Starts painting the icons.</summary>
    public static WindowIcon Begin() => new();

    /// <summary>Hands the icons to the open window.</summary>
    public unsafe void Apply()
    {
        int[] sizes = GameIcon.WindowSizes;
        byte[][] pixels = painted.Result;
        var pinned = new GCHandle[sizes.Length];
        try
        {
            Image* images = stackalloc Image[sizes.Length];
            for (int i = 0; i < sizes.Length; i++)
            {
                pinned[i] = GCHandle.Alloc(pixels[i], GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)pinned[i].AddrOfPinnedObject(),
                    Width = sizes[i],
                    Height = sizes[i],
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            Raylib.SetWindowIcons(images, sizes.Length);
        }
        finally
        {
            foreach (GCHandle handle in pinned)
                if (handle.IsAllocated) handle.Free();
        }
    }
}

using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Drawing;

/// <summary>
/// Clears colour, depth and stencil in one call. The renderer's own clear leaves the stencil, and a
/// software rasteriser then has to keep the stencil bits of every depth value it clears, one pixel at
/// a time; clearing all three lets it fill the buffer instead. Where the system's OpenGL library cannot
/// be called directly, the renderer's clear is used.
/// </summary>
internal static partial class ScreenClear
{
    private const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;

    private static bool unavailable = !OperatingSystem.IsLinux();

    public static void Clear(Color color)
    {
        if (!unavailable)
        {
            try
            {
                Rlgl.ClearColor(color.R, color.G, color.B, color.A);
                GlClear(ColorBit | DepthBit | StencilBit);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                unavailable = true;
            }
        }
        Raylib.ClearBackground(color);
    }

    // The same library the window's context was made with on Linux (the vendor-neutral dispatcher).
    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);
}

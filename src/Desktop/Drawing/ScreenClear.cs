using Raylib_cs;

namespace Desktop.Drawing;

/// <summary>
/// Clears colour, depth and stencil in one call. The renderer's own clear leaves the stencil, and a
/// software rasteriser then has to keep the stencil bits of every depth value it clears, one pixel at
/// a time; clearing all three lets it fill the buffer instead. Where the system's OpenGL library cannot
/// be called directly (<see cref="SystemGl"/>), the renderer's clear is used.
/// </summary>
internal static class ScreenClear
{
    public static void Clear(Color color)
    {
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        if (!SystemGl.TryClear(SystemGl.ColorBufferBit | SystemGl.DepthBufferBit | SystemGl.StencilBufferBit)) Raylib.ClearBackground(color);
    }
}

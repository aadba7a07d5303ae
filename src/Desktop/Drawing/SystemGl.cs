using System.Runtime.InteropServices;

namespace Desktop.Drawing;

/// <summary>
/// The few OpenGL calls the renderer does not offer, made straight into the system's OpenGL library
/// (Linux: the vendor-neutral dispatcher the window's context was made with). <see cref="Available"/> is
/// false elsewhere, and from the first call that finds the library or an entry point missing.
/// </summary>
internal static partial class SystemGl
{
    public const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x100, StencilBufferBit = 0x400;

    private const uint Rgba = 0x1908, UnsignedByte = 0x1401, ScissorTest = 0x0C11;

    public static bool Available { get; private set; } = OperatingSystem.IsLinux();

    /// <summary>glClear of <paramref name="mask"/>; false where it cannot be called.</summary>
    public static bool TryClear(uint mask)
    {
        if (!Available) return false;
        try
        {
            GlClear(mask);
            return true;
        }
        catch (Exception e) when (Missing(e))
        {
            return false;
        }
    }

    /// <summary>The RGBA colour (red in the low byte) of pixel (x, y), bottom-left origin; null where it cannot be read.</summary>
    public static unsafe uint? ReadPixel(int x, int y)
    {
        if (!Available) return null;
        try
        {
            uint pixel = 0;
            GlReadPixels(x, y, 1, 1, Rgba, UnsignedByte, &pixel);
            return pixel;
        }
        catch (Exception e) when (Missing(e))
        {
            return null;
        }
    }

    /// <summary>Clears the colour of one pixel (bottom-left origin) to the clear colour and leaves the scissor test off.</summary>
    public static void ClearPixel(int x, int y)
    {
        if (!Available) return;
        try
        {
            GlScissor(x, y, 1, 1);
            GlEnable(ScissorTest);
            GlClear(ColorBufferBit);
            GlDisable(ScissorTest);
        }
        catch (Exception e) when (Missing(e))
        {
        }
    }

    // A call that found the library or its entry point missing: no later call is tried.
    private static bool Missing(Exception e)
    {
        if (e is not (DllNotFoundException or EntryPointNotFoundException)) return false;
        Available = false;
        return true;
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    [LibraryImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static unsafe partial void GlReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);

    [LibraryImport("libGL.so.1", EntryPoint = "glScissor")]
    private static partial void GlScissor(int x, int y, int width, int height);

    [LibraryImport("libGL.so.1", EntryPoint = "glEnable")]
    private static partial void GlEnable(uint cap);

    [LibraryImport("libGL.so.1", EntryPoint = "glDisable")]
    private static partial void GlDisable(uint cap);
}

using Raylib_cs;

namespace Desktop.Drawing.Redraw;

/// <summary>
/// Finds out, and keeps checking, whether the back buffer still holds the last frame when the next one
/// begins, which OpenGL leaves to the driver. A frame drawn in full leaves a mark on its top-left pixel
/// (that pixel's own colour one step off in blue, which no eye can tell), and the next frame reads the
/// pixel before it draws. After <see cref="ChecksNeeded"/> marks found in a row the buffer counts as
/// kept; one mark not found (a driver that flips between buffers or clears them) settles it as not kept.
/// Only where the system's OpenGL library can be called directly (<see cref="SystemGl"/>); elsewhere it is never kept.
/// </summary>
internal sealed class BackBufferMark
{
    public const int ChecksNeeded = 2;

    private const uint BlueStep = 0x0001_0000;

    private uint? pending;
    private int pendingHeight, found;

    /// <summary>Whether the buffer can be kept at all: marks can be read here and none has been missed.</summary>
    public bool MayBeKept => SystemGl.Available && Kept != false;

    /// <summary>A mark was left and not yet read.</summary>
    public bool Pending => pending is not null;

    /// <summary>Null until settled; then whether the back buffer keeps the last frame.</summary>
    public bool? Kept { get; private set; }

    /// <summary>Reads the mark the last frame left, if it left one on a screen of this height; true when a check settled <see cref="Kept"/> just now.</summary>
    public bool Check(int screenHeight)
    {
        if (pending is not uint expected) return false;
        pending = null;
        if (screenHeight != pendingHeight || Kept == false || SystemGl.ReadPixel(0, screenHeight - 1) is not uint seen) return false;
        if (seen != expected)
        {
            Kept = false;
            return true;
        }
        if (Kept == true || ++found < ChecksNeeded) return false;
        Kept = true;
        return true;
    }

    /// <summary>Leaves a mark on a frame drawn in full, after everything else of it (the batch is drawn first).</summary>
    public void Leave(int screenHeight)
    {
        if (!MayBeKept) return;
        Rlgl.DrawRenderBatchActive();
        if (SystemGl.ReadPixel(0, screenHeight - 1) is not uint drawn) return;
        uint mark = drawn ^ BlueStep;
        Rlgl.ClearColor((byte)mark, (byte)(mark >> 8), (byte)(mark >> 16), (byte)(mark >> 24));
        SystemGl.ClearPixel(0, screenHeight - 1);
        pending = mark;
        pendingHeight = screenHeight;
    }

    /// <summary>Drops a mark not yet read (the frame after it was not drawn by us).</summary>
    public void Forget() => pending = null;
}

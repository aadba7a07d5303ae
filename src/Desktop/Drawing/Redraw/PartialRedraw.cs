namespace Desktop.Drawing.Redraw;

/// <summary>
/// Draws each frame only where it differs from the last one, when the back buffer keeps the last frame
/// (<see cref="BackBufferMark"/>): every draw is surveyed into a <see cref="DamageGrid"/> first, and the frame
/// is then drawn under a scissor around the tiles that changed. A frame is drawn in full at the start,
/// after a frame the game did not draw, whenever the frame's setting (<c>frameKey</c>: the screen's size, the
/// camera, the smoothing, the glyph pages) changes, and every <see cref="FullEvery"/> frames, each time
/// checking again that the buffer is kept. The first frame is neither surveyed nor marked, so that it
/// appears as soon as it can.
/// </summary>
internal sealed class PartialRedraw(Action<string> log)
{
    /// <summary>Frames between two frames drawn in full.</summary>
    public const int FullEvery = 120;

    private readonly DamageGrid grid = new();
    private readonly BackBufferMark mark = new();
    private ulong frameKey;
    private int sinceWhole = int.MaxValue;
    private bool started;

    // Frames are drawn in part once the back buffer was found to keep the last frame.
    private bool Active => mark.Kept == true;

    /// <summary>Whether surveying frames can pay: false once the buffer is known not to be kept, or where it cannot be checked.</summary>
    public bool Possible => started && mark.MayBeKept;

    /// <summary>Starts a frame: reads the last frame's mark and returns the grid this frame's draws are surveyed into.</summary>
    public DamageGrid Begin(int screenWidth, int screenHeight, ulong key)
    {
        bool marked = mark.Pending;
        if (mark.Check(screenHeight))
            log(mark.Kept == true
                ? "Window: the back buffer keeps the last frame; frames are drawn only where they change"
                : "Window: the back buffer does not keep the last frame; every frame is drawn in full");
        grid.Begin(screenWidth, screenHeight);
        if (marked) grid.ForceChanged(0, 0); // the mark's pixel is painted over
        if (key != frameKey || sinceWhole >= FullEvery - 1 || !Active) grid.Invalidate();
        frameKey = key;
        return grid;
    }

    /// <summary>The part of the screen this frame draws, once every draw has been surveyed.</summary>
    public RedrawArea Area()
    {
        RedrawArea area = grid.Finish();
        sinceWhole = area.IsWhole ? 0 : sinceWhole + 1;
        return area;
    }

    /// <summary>Ends a drawn frame, after everything of it: a frame drawn in full leaves its mark.</summary>
    public void End(RedrawArea drawn)
    {
        // The first frame is shown as soon as it can be: no mark to read back, no survey before it.
        if (!started) started = true;
        else if (drawn.IsWhole) mark.Leave(drawn.ScreenHeight);
    }

    /// <summary>The game skipped a frame: the next one is drawn in full.</summary>
    public void Forget()
    {
        mark.Forget();
        grid.Invalidate();
    }
}

namespace Desktop.Window;

/// <summary>
/// How often the window draws. The window's CPU is in proportion to the frames it draws, so a hidden
/// or minimised window draws none and wakes 10 times a second to run the game's steps, an unfocused
/// one draws 30 frames a second, and a paused game with nothing changing redraws only after input
/// (and once a second, in case the system lost the picture).
/// </summary>
internal sealed class FramePolicy
{
    public const int HiddenRate = 10;
    public const int UnfocusedRate = 30;
    public const int CatchUpRate = 20;

    /// <summary>Frames drawn after the last input while paused, so presses and hovers settle.</summary>
    public const int SettleFrames = 3;

    private int settle = SettleFrames;
    private double lastDraw = double.NegativeInfinity;

    /// <summary>Loop iterations per second for the window's state.</summary>
    public static int Rate(int target, bool hidden, bool focused, bool catchingUp) =>
        catchingUp ? CatchUpRate : hidden ? HiddenRate : focused ? target : Math.Min(target, UnfocusedRate);

    /// <summary>Whether this frame is drawn.</summary>
    public bool ShouldDraw(double now, bool hidden, bool paused, bool changed)
    {
        if (hidden) return false;
        if (changed) settle = SettleFrames;
        bool draw = !paused || settle > 0 || now - lastDraw >= 1.0;
        if (!draw) return false;
        if (settle > 0) settle--;
        lastDraw = now;
        return true;
    }
}

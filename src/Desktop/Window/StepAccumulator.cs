namespace Desktop.Window;

/// <summary>
/// Converts real time into fixed steps: real seconds × time scale accumulate, and every whole fixed
/// step is taken. A frame counts at most <see cref="MaxFrameSeconds"/> of real time, so it takes a
/// bounded number of steps and a stall (a dragged window, a slow disk) is not replayed; the window
/// loop also drops the backlog when the steps of one frame overrun their real-time budget. Together
/// they keep slow steps from snowballing into ever longer frames.
/// </summary>
internal sealed class StepAccumulator(float fixedDelta)
{
    /// <summary>Real time counted from one frame at most.</summary>
    public const double MaxFrameSeconds = 0.25;

    private double pending;

    /// <summary>Game time waiting to be stepped, in seconds.</summary>
    public double Pending => pending;

    /// <summary>Adds a frame's real time and returns the number of fixed steps to take now.</summary>
    public int Advance(double realSeconds, float timeScale)
    {
        if (!(realSeconds > 0) || !(timeScale > 0)) return 0;
        pending += Math.Min(realSeconds, MaxFrameSeconds) * timeScale;
        int steps = (int)Math.Floor(pending / fixedDelta + 1e-9);
        pending = Math.Max(0, pending - steps * (double)fixedDelta);
        return steps;
    }

    /// <summary>The most steps one frame can ask for at <paramref name="timeScale"/>.</summary>
    public int MaxSteps(float timeScale) => (int)Math.Ceiling(MaxFrameSeconds * timeScale / fixedDelta + 1e-9);

    /// <summary>Forgets the waiting time (the frame ran out of its step budget).</summary>
    public void Drop() => pending = 0;
}

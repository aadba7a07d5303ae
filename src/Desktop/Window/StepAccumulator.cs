namespace Desktop.Window;

/// <summary>
/// Converts real time into fixed steps: real seconds × time scale accumulate, and every whole fixed
/// step is taken. A frame takes a bounded number of steps; time beyond that is dropped, so a stall
/// (a dragged window, a slow disk) cannot snowball into ever longer frames.
/// </summary>
internal sealed class StepAccumulator(float fixedDelta)
{
    /// <summary>Real time counted from one frame at most, so a long pause is not replayed.</summary>
    public const double MaxFrameSeconds = 0.25;

    private double pending;

    /// <summary>Game time waiting to be stepped, in seconds.</summary>
    public double Pending => pending;

    /// <summary>Adds a frame's real time and returns the number of fixed steps to take now.</summary>
    public int Advance(double realSeconds, float timeScale, int framesPerSecond)
    {
        if (!(realSeconds > 0) || !(timeScale > 0)) return 0;
        pending += Math.Min(realSeconds, MaxFrameSeconds) * timeScale;
        int steps = (int)Math.Floor(pending / fixedDelta + 1e-9);
        int cap = MaxSteps(timeScale, framesPerSecond);
        if (steps > cap)
        {
            steps = cap;
            pending = 0;
            return steps;
        }
        pending -= steps * (double)fixedDelta;
        if (pending < 0) pending = 0;
        return steps;
    }

    /// <summary>Forgets the waiting time (the frame ran out of its step budget).</summary>
    public void Drop() => pending = 0;

    /// <summary>Twice the steps a frame normally needs at this time scale, and never fewer than four.</summary>
    public int MaxSteps(float timeScale, int framesPerSecond)
    {
        double perFrame = timeScale / Math.Max(1, framesPerSecond) / fixedDelta;
        return Math.Max(4, (int)Math.Ceiling(perFrame * 2));
    }
}

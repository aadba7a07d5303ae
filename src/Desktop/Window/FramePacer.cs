using System.Diagnostics;

namespace Desktop.Window;

/// <summary>
/// Holds the frame rate by sleeping until each frame's deadline; it never spins, so an idle
/// window costs only what drawing costs. Deadlines advance by whole frames, so the average rate
/// stays exact although each sleep is only millisecond-accurate.
/// </summary>
internal sealed class FramePacer
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double deadline;

    /// <summary>Seconds since the pacer started.</summary>
    public double Now => clock.Elapsed.TotalSeconds;

    /// <summary>Sleeps until the next frame is due at <paramref name="framesPerSecond"/>.</summary>
    public void WaitForNextFrame(int framesPerSecond)
    {
        if (framesPerSecond <= 0) return;
        double frame = 1.0 / framesPerSecond;
        double now = Now;
        deadline += frame;
        if (deadline < now - frame) deadline = now; // fell behind: do not race to catch up
        double wait = deadline - now;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }
}

using System.Globalization;
using Desktop.Drawing;

namespace Desktop.Window;

/// <summary>
/// The --frame-stats line, once a second: frames drawn, the process's CPU per frame (the renderer's
/// threads included) and the main thread's share, the mean of what each frame drew and the share of the
/// screen it drew (frames drawn in part, see PartialRedraw).
/// </summary>
internal sealed class FrameStatsReporter(TextWriter output)
{
    private double windowStart = double.NaN;
    private TimeSpan cpuStart;
    private int frames;
    private double mainSeconds, redrawn;
    private long draws, meshes, triangles, shadows, fins, rectangles, glyphs;

    /// <summary>Seconds from the process's start to now.</summary>
    public static double SinceProcessStart()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return (TimeProvider.System.GetLocalNow().DateTime - self.StartTime).TotalSeconds;
    }

    /// <summary>The line for the first frame on the screen.</summary>
    public static string FirstFrame(double seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"frame stats: first frame presented {seconds:0.000} s after the process started");

    /// <summary>Counts a drawn frame: its record and the main thread's time spent on it.</summary>
    public void FrameDrawn(FrameRecord record, double seconds)
    {
        frames++;
        mainSeconds += seconds;
        draws += record.Draws;
        meshes += record.Meshes;
        triangles += record.Triangles;
        shadows += record.Shadows;
        fins += record.Fins;
        rectangles += record.Rectangles;
        glyphs += record.Glyphs;
        redrawn += record.Redrawn;
    }

    /// <summary>Prints the line once a second of <paramref name="now"/> (seconds) has passed since the last one.</summary>
    public void Tick(double now)
    {
        TimeSpan cpu = Environment.CpuUsage.TotalTime;
        if (double.IsNaN(windowStart))
        {
            Restart(now, cpu);
            return;
        }
        double seconds = now - windowStart;
        if (seconds < 1.0) return;
        output.WriteLine(Describe(seconds, (cpu - cpuStart).TotalSeconds));
        Restart(now, cpu);
    }

    private string Describe(double seconds, double cpuSeconds)
    {
        int n = Math.Max(1, frames);
        return string.Create(CultureInfo.InvariantCulture,
            $"frame stats: {frames / seconds:0.0} fps, CPU {cpuSeconds * 1000 / n:0.0} ms a frame ({cpuSeconds / seconds:0.00} cores), main thread {mainSeconds * 1000 / n:0.0} ms; " +
            $"a frame: {draws / (double)n:0} draws, {meshes / (double)n:0} meshes ({triangles / (double)n:0} triangles), {shadows / (double)n:0} shadows, {fins / (double)n:0} edge fins, {rectangles / (double)n:0} rectangles, {glyphs / (double)n:0} glyphs, {redrawn * 100 / n:0} % of the screen drawn");
    }

    private void Restart(double now, TimeSpan cpu)
    {
        windowStart = now;
        cpuStart = cpu;
        frames = 0;
        mainSeconds = redrawn = 0;
        draws = meshes = triangles = shadows = fins = rectangles = glyphs = 0;
    }
}

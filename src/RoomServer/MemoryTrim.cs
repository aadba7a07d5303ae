using System.Runtime;
using RoomServer.Delivery;

namespace RoomServer;

/// <summary>
/// Gives memory back after a load: once at least half the connections of a busy spell have gone,
/// one aggressive collection returns the freed heap to the system, so that a server which served
/// thousands of clients does not stay at its peak size for hours.
/// </summary>
public sealed class MemoryTrim(RoomLifetimeManager connections, ILogger<MemoryTrim> log) : BackgroundService
{
    private static readonly TimeSpan Every = TimeSpan.FromSeconds(10);
    private const int Significant = 500;

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        int peak = 0;
        using var timer = new PeriodicTimer(Every);
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            int now = connections.Count;
            peak = Math.Max(peak, now);
            if (peak - now < Significant || now > peak / 2) continue;
            long before = Environment.WorkingSet >> 20;
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            long after = Environment.WorkingSet >> 20;
            int gone = peak - now;
            ServerLog.MemoryTrimmed(log, gone, peak, before, after);
            peak = now;
        }
    }
}

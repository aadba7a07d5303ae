namespace Game.Stats;

/// <summary>The all-time records of the statistics, kept beside the buckets so that no bucket coarsening loses them.</summary>
public sealed class StatsRecords
{
    /// <summary>The highest stage played, and when it was first reached (UTC).</summary>
    public int BestStage;
    public DateTime? BestStageAt;

    /// <summary>Levels won in a row: the longest such run, and the run going on now.</summary>
    public int LongestWinRun;
    public int WinRun;

    public double OnlineSeconds;
    public double OfflineSeconds;

    public long Kills;

    /// <summary>The largest damage of a single hit (as its number shows), the tower kind that dealt it and when (UTC).</summary>
    public double LargestHit;
    public int LargestHitKind = -1;
    public DateTime? LargestHitAt;

    /// <summary>How far the timeline has been played (UTC): a later session begins no earlier.</summary>
    public DateTime? PlayedUpTo;

    /// <summary>Copies every record into <paramref name="target"/> (no allocation).</summary>
    public void CopyTo(StatsRecords target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.BestStage = BestStage;
        target.BestStageAt = BestStageAt;
        target.LongestWinRun = LongestWinRun;
        target.WinRun = WinRun;
        target.OnlineSeconds = OnlineSeconds;
        target.OfflineSeconds = OfflineSeconds;
        target.Kills = Kills;
        target.LargestHit = LargestHit;
        target.LargestHitKind = LargestHitKind;
        target.LargestHitAt = LargestHitAt;
        target.PlayedUpTo = PlayedUpTo;
    }

    public StatsRecords Clone()
    {
        var copy = new StatsRecords();
        CopyTo(copy);
        return copy;
    }
}

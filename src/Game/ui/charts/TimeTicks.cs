using System.Globalization;

namespace Game.Ui.Charts;

/// <summary>One mark of a time axis: where it is (UTC) and its text in local time.</summary>
public readonly record struct TimeTick(DateTime Utc, string Label);

/// <summary>
/// The marks of a time axis in the player's local time: a round step (minutes, hours or days) that
/// fits the room, times of day as "HH:mm", and a date ("M/d") where a mark falls on midnight or the
/// step is a day or more.
/// </summary>
public static class TimeTicks
{
    private static readonly TimeSpan[] Steps =
    [
        TimeSpan.FromMinutes(1), TimeSpan.FromMinutes(2), TimeSpan.FromMinutes(5), TimeSpan.FromMinutes(10),
        TimeSpan.FromMinutes(15), TimeSpan.FromMinutes(30), TimeSpan.FromHours(1), TimeSpan.FromHours(2),
        TimeSpan.FromHours(3), TimeSpan.FromHours(6), TimeSpan.FromHours(12), TimeSpan.FromDays(1), TimeSpan.FromDays(2),
    ];

    /// <summary>At most <paramref name="maxTicks"/> marks inside [<paramref name="from"/>, <paramref name="to"/>].</summary>
    public static List<TimeTick> For(DateTime from, DateTime to, TimeZoneInfo zone, int maxTicks)
    {
        ArgumentNullException.ThrowIfNull(zone);
        var ticks = new List<TimeTick>();
        if (to <= from || maxTicks < 1) return ticks;
        TimeSpan step = Steps[^1];
        foreach (TimeSpan s in Steps)
        {
            if ((to - from).Ticks / s.Ticks + 1 <= maxTicks)
            {
                step = s;
                break;
            }
        }
        DateTime local = TimeZoneInfo.ConvertTimeFromUtc(from, zone);
        DateTime mark = step >= TimeSpan.FromDays(1) ? local.Date : new DateTime(local.Ticks - local.Ticks % step.Ticks);
        if (mark < local) mark += step;
        for (; ; mark += step)
        {
            DateTime utc = ToUtc(mark, zone);
            if (utc > to) break;
            if (utc < from) continue;
            bool date = step >= TimeSpan.FromDays(1) || mark.TimeOfDay == TimeSpan.Zero;
            ticks.Add(new TimeTick(utc, mark.ToString(date ? "M/d" : "HH:mm", CultureInfo.InvariantCulture)));
        }
        return ticks;
    }

    /// <summary>A local time as UTC; a time skipped by a clock change counts as the hour after.</summary>
    public static DateTime ToUtc(DateTime local, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        DateTime unspecified = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        if (zone.IsInvalidTime(unspecified)) unspecified = unspecified.AddHours(1);
        return TimeZoneInfo.ConvertTimeToUtc(unspecified, zone);
    }

    /// <summary>The time of day of <paramref name="utc"/> in local time, with the date when it is not the day of <paramref name="today"/>.</summary>
    public static string Moment(DateTime utc, DateTime today, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        DateTime local = TimeZoneInfo.ConvertTimeFromUtc(utc, zone);
        DateTime now = TimeZoneInfo.ConvertTimeFromUtc(today, zone);
        return local.ToString(local.Date == now.Date ? "HH:mm" : "M/d HH:mm", CultureInfo.InvariantCulture);
    }
}

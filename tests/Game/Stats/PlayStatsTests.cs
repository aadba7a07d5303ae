/*
 * Plays whole idle worlds without a player and checks the minutes of statistics they leave behind.
 * A test lets the world's host run, takes the statistics from the engine with PlayStats.Of, and
 * reads them through Timeline, which joins the stored minutes to the open one. Sums over that list
 * are then compared with the time played, the charts, the offline report or a second world. Tests
 * about a restart give two worlds one data folder and dispose the first before the second is made.
 * Totals fall half a second short of the time run, because counting begins when the managers
 * start.
 */
using Game.Battle;
using Game.Idle;
using Game.Stats;
using Game.Ui.Charts;
using Tests.Game.Idle;

namespace Tests.Game.Stats;

public class PlayStatsTests
{
    /// <summary>UTC+8, a zone where local midnight is not UTC's.</summary>
    private static readonly TimeZoneInfo East8 = TimeZoneInfo.CreateCustomTimeZone("Test+8", TimeSpan.FromHours(8), "Test+8", "Test+8");

    /// <summary>The stored minutes and the one still open.</summary>
    internal static List<StatsBucket> Timeline(PlayStats stats)
    {
        stats.Store.Flush();
        var all = new List<StatsBucket>(stats.Store.Snapshot.Buckets);
        // An open minute without play is left out, so the list does not end in an empty bucket
        // that would upset the counts and sums of the callers.
        if (stats.Counters.Open.HasPlay) all.Add(stats.Counters.Open.ToBucket());
        return all;
    }

    /// <summary>
    /// Each start must equal the end before it exactly, so a gap fails as well as an overlap. A
    /// list of one minute or none passes unchecked, which is why callers also assert a count, a
    /// start or a sum.
    /// </summary>
    private static void AssertConsecutive(List<StatsBucket> minutes)
    {
        for (int i = 1; i < minutes.Count; i++)
            Assert.True(minutes[i].Start == minutes[i - 1].End, $"minute {i} starts at {minutes[i].Start:O}, not where minute {i - 1} ends");
    }

    [Fact]
    public void Play_across_local_midnight_fills_consecutive_minutes_and_the_hourly_bars_split_at_midnight()
    {
        // 23:57 in UTC+8; a new player loses level 1 again and again, so every minute has levels in it.
        var start = new DateTime(2026, 6, 1, 15, 57, 0, DateTimeKind.Utc);
        using var world = new IdleWorld(wallClock: start);
        world.Game.Host.RunFor(6 * 60);
        PlayStats stats = PlayStats.Of(world.Game.Engine)!;

        List<StatsBucket> minutes = Timeline(stats);

        Assert.Equal(start, minutes[0].Start);
        Assert.Equal(6, minutes.Count); // 23:57 … 00:02, the last one still open
        AssertConsecutive(minutes);
        // The open minute is skipped because it is not full: five closed minutes of 60 s leave
        // 59.5 s for it out of the 359.5 s asserted next.
        Assert.All(minutes.SkipLast(1), m => Assert.Equal(60, m.OnlineSeconds, 3));
        Assert.Equal(6 * 60 - 0.5, minutes.Sum(m => m.OnlineSeconds), 1); // from the managers' start, half a second in

        // The range runs from 15:00 to 17:00 UTC, 23:00 to 01:00 in UTC+8, so it covers exactly
        // two local hours and local midnight is the edge between the two bars.
        var range = new StatsRange(minutes, null, start.AddMinutes(-57), start.AddMinutes(63));
        TimeChartData bars = StatsCharts.Levels(range, TimeSpan.FromHours(1), East8, start);
        Assert.Equal(2, bars.Bins);
        Assert.Equal(start.AddMinutes(-57), bars.FirstBin); // 23:00 local
        // Local midnight is three minutes after the start, so this sums the losses of 23:57, 23:58
        // and 23:59.
        int before = minutes.Where(m => m.Start < start.AddMinutes(3)).Sum(m => m.Lost);
        // Both sides of midnight need a loss of their own; with every loss on one side the bars
        // would not show where the split lies.
        Assert.True(before > 0 && before < minutes.Sum(m => m.Lost));
        Assert.Equal(before, bars.Series[1].Values[0]);
        Assert.Equal(minutes.Sum(m => m.Lost) - before, bars.Series[1].Values[1]);
        // The tick at local midnight carries the new date, 6/2, though in UTC it is still 16:00 on
        // the first.
        Assert.Contains(TimeTicks.For(range.From, range.To, East8, 8), t => t.Label == "6/2" && t.Utc == start.AddMinutes(3));
    }

    [Fact]
    public void In_a_window_the_minutes_follow_the_monotonic_clock_when_the_wall_clock_jumps()
    {
        string folder = TestEngine.TempFolder();
        DateTime end;
        using (var world = new IdleWorld(dataFolder: folder, window: new NoWindow()))
        {
            // Five steps a frame at 0.1 s of real time: ×1 speed.
            for (int frame = 0; frame < 1800; frame++)
            {
                if (frame == 900) world.WallClock = world.WallClock.AddHours(-2); // the clock set back mid-session
                // Elapsed moves before the step, so the frame is played with its own time already
                // passed. 1800 frames of 0.1 s make 180 s, and the wall clock jumps halfway, after
                // 90 s.
                world.Elapsed += TimeSpan.FromSeconds(0.1);
                world.Game.Host.Step(5);
            }
            List<StatsBucket> minutes = Timeline(PlayStats.Of(world.Game.Engine)!);
            AssertConsecutive(minutes);
            Assert.Equal(IdleWorld.Now, minutes[0].Start);
            Assert.Equal(IdleWorld.Now.AddMinutes(2), minutes[^1].Start); // three minutes of real time, wherever the wall clock went
            // Read before the world is disposed; the second session is measured against this
            // moment.
            end = PlayStats.Of(world.Game.Engine)!.Now;
        }

        // The next session's wall clock is three hours behind what was stored: its play follows the stored end.
        using var next = new IdleWorld(dataFolder: folder, wallClock: IdleWorld.Now.AddHours(-3));
        next.Game.Host.RunFor(90);
        List<StatsBucket> all = Timeline(PlayStats.Of(next.Game.Engine)!);
        AssertConsecutive(all);
        // Placed by its own wall clock, the second session would end about three hours before this
        // moment. Its 90 s must instead push the last minute's end more than 60 s beyond it.
        Assert.True(all[^1].End > end.AddSeconds(60), "the new session's play comes after the stored end");
        // Both sessions, nothing lost or doubled, each from its managers' start half a second in.
        Assert.Equal(179.5 + 89.5, all.Sum(m => m.OnlineSeconds), 1);
    }

    [Fact]
    public void The_catch_up_feeds_the_same_counters_as_the_same_time_played_and_marks_its_minutes_offline()
    {
        const double away = 600;
        List<StatsBucket> caughtUp;
        OfflineReport report;
        using (var world = new IdleWorld(away))
        {
            // The catch-up has to be played out before the report and the minutes are read, and
            // both are read here because the world is gone after this block.
            world.Offline.RunToEnd();
            report = world.Offline.Report!;
            caughtUp = Timeline(PlayStats.Of(world.Game.Engine)!);
            // The first minute is dated from when the absence began, 600 s before now, not from
            // when the game was opened.
            Assert.Equal(IdleWorld.Now.AddSeconds(-away), caughtUp[0].Start);
            Assert.True(world.Controls.summaryPanel!.stageChart!.Data is { Bins: > 0 } chart && chart.HasValue(0), "the summary charts the stage");
        }
        List<StatsBucket> played;
        using (var world = new IdleWorld())
        {
            world.Game.Host.RunFor((float)away);
            played = Timeline(PlayStats.Of(world.Game.Engine)!);
        }

        Assert.All(caughtUp, m => Assert.True(m.MostlyOffline));
        Assert.Equal(away - 0.5, caughtUp.Sum(m => m.OfflineSeconds), 1);
        Assert.Equal(0, caughtUp.Sum(m => m.OnlineSeconds));
        // The report and the minutes must tell the same story: wins and losses match exactly,
        // money to within 0.01.
        Assert.Equal((report.LevelsWon, report.LevelsLost), (caughtUp.Sum(m => m.Won), caughtUp.Sum(m => m.Lost)));
        Assert.Equal(report.Money, caughtUp.Sum(m => m.Money), 0.01);
        // The same ten minutes played with the player there count the same.
        Assert.Equal(played.Sum(m => m.Lost), caughtUp.Sum(m => m.Lost));
        Assert.Equal(played.Sum(m => m.Money), caughtUp.Sum(m => m.Money), 6);
        // The seconds are equal but sit in different fields: what live play books as online, the
        // catch-up books as offline.
        Assert.Equal(played.Sum(m => m.OnlineSeconds), caughtUp.Sum(m => m.OfflineSeconds), 6);
    }

    [Fact]
    public void Records_and_the_open_minute_are_written_on_quit_and_read_by_the_next_session()
    {
        string folder = TestEngine.TempFolder();
        // The test flushes nothing itself. Leaving this statement disposes the world, which is the
        // quit, and the file is looked for after that.
        using (var world = new IdleWorld(dataFolder: folder))
            world.Game.Host.RunFor(30);

        Assert.True(File.Exists(Path.Combine(folder, StatsFile.FileName)));
        using var next = new IdleWorld(dataFolder: folder);
        PlayStats stats = PlayStats.Of(next.Game.Engine)!;
        StatsRecords records = stats.Counters.Records;
        Assert.Equal(29.5, records.OnlineSeconds, 1);
        Assert.True(records.BestStage >= 1);
        // The new world has not been run yet, so the snapshot shows what was loaded: 30 s of play
        // fit in one minute, hence a single bucket.
        StatsBucket first = Assert.Single(stats.Store.Snapshot.Buckets);
        Assert.Equal(29.5, first.OnlineSeconds, 1);
        // The statistics have a file of their own; the player's save must not carry their fields
        // in any casing.
        Assert.DoesNotContain("onlineSeconds", File.ReadAllText(Path.Combine(folder, global::Game.Data.PlayerDataStore.FileName)), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_scene_loaded_anew_keeps_the_minute_the_last_one_left_open()
    {
        using var world = new IdleWorld();
        world.Game.Host.RunFor(20);
        world.Game.Engine.Scenes.LoadNow(global::Game.GameApp.GameSceneIndex);
        // The new scene's start-up is run off separately, so the ten seconds after it count in
        // full, while the first twenty give 19.5.
        world.Game.RunUntilInitialized();
        world.Game.Host.RunFor(10);

        PlayStats stats = PlayStats.Of(world.Game.Engine)!;
        Assert.Equal(19.5 + 10, Timeline(stats).Sum(m => m.OnlineSeconds), 1);
        Assert.Equal(19.5 + 10, stats.Counters.Records.OnlineSeconds, 1);
    }

    /// <summary>
    /// A window control with no window behind it: a request for fullscreen is dropped, so
    /// IsFullscreen stays false whatever is asked.
    /// </summary>
    private sealed class NoWindow : IWindowControl
    {
        public bool IsFullscreen => false;

        public void SetFullscreen(bool fullscreen)
        {
        }

        public string RequestScreenshot() => "";
    }
}

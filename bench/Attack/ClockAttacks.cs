using System.Globalization;
using Game;
using Game.Core;
using Game.Data;
using Game.Idle;
using Platform.Hosting;
using Platform.Json;
using Platform.Runtime;

namespace Bench.Attack;

/// <summary>Wall clocks that jump ahead and back, against the backup generations and the offline time.</summary>
internal static class ClockAttacks
{
    private static readonly TimeSpan[] Jumps =
        [TimeSpan.FromHours(1), TimeSpan.FromDays(1), TimeSpan.FromDays(30), TimeSpan.FromDays(365), TimeSpan.FromHours(-1),
         TimeSpan.FromDays(-1), TimeSpan.FromDays(-30), TimeSpan.FromDays(-365)];

    /// <summary>Twenty days of saves, three a day, on a clock that jumps now and then; the newest generation of each of the last seven real days must stay.</summary>
    public static AttackTally Backups(int cases, string root)
    {
        var tally = new AttackTally("backups: clock jumps");
        var random = new Random(31);
        for (int c = 0; c < cases; c++)
        {
            string folder = FileAttacks.Folder(root, "backups", c);
            var clock = new SetClock();
            var store = new PlayerDataStore(folder, _ => { }, clock);
            var dateOf = new DateTime[20];
            float money = 0;
            TimeSpan skew = TimeSpan.Zero;
            for (int day = 0; day < 20; day++)
            {
                if (random.NextDouble() < 0.3) skew = random.NextDouble() < 0.3 ? TimeSpan.Zero : Jumps[random.Next(Jumps.Length)];
                for (int save = 0; save < 3; save++)
                {
                    clock.Now = new DateTimeOffset(2026, 11, 1, 9 + 4 * save, 0, 0, TimeSpan.Zero).AddDays(day) + skew;
                    dateOf[day] = clock.Now.UtcDateTime.Date;
                    store.Save(FileAttacks.PlayedRecord(money++));
                }
            }
            // Generation k holds save k - 1: the newest of real day d is the last save of day d, or of d - 1 for the day's first generation.
            var kept = store.Backups.NewestFirst().Select(p => Json.Read<PlayerData>(File.ReadAllText(p)).basicData.money).ToHashSet();
            // Two neighbouring days the clock gave one date (a jump of a day) are one day to anyone reading the dates.
            int[] missing = [.. Enumerable.Range(20 - 7, 7).Where(d => !kept.Contains(3 * d + 1) && !(d < 19 && dateOf[d] == dateOf[d + 1]))];
            if (missing.Length == 0) tally.Ok("the newest generation of each of the last 7 days kept");
            else tally.Lost("days without their generation", $"case {c}: real days {string.Join(", ", missing)} lost");
        }
        return tally;
    }

    /// <summary>A session on a clock set behind the last one, then the clock put right: the offline time must count only the real absence.</summary>
    public static AttackTally Offline(int cases, string root)
    {
        var tally = new AttackTally("offline time: clock behind, then right");
        var random = new Random(37);
        DateTime lastEnd = new(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);
        for (int c = 0; c < cases; c++)
        {
            string folder = FileAttacks.Folder(root, "offline", c);
            new SessionFile(folder).Write(lastEnd);
            TimeSpan behind = c % 5 == 0 ? TimeSpan.Zero : TimeSpan.FromHours(random.Next(1, 6 * 24));
            TimeSpan played = TimeSpan.FromMinutes(random.Next(5, 180));
            TimeSpan away = TimeSpan.FromMinutes(random.Next(0, 600));

            var clock = new SetClock { Now = lastEnd - behind };
            using (Engine first = Game(folder, clock))
            {
                clock.Now += played;
                clock.Uptime = played;
                DataManager data = first.Roots.Select(r => r.GetComponentInChildren<DataManager>(includeInactive: true)).First(d => d is not null)!;
                data.PlayerDataSave();
            }
            File.SetLastWriteTimeUtc(Path.Combine(folder, PlayerDataStore.FileName), clock.Now.UtcDateTime);

            var right = new SetClock { Now = lastEnd + played + away };
            using Engine second = Game(folder, right);
            double missed = IdleHost.Of(second).Controls!.offline!.MissedSeconds;
            double expected = Math.Min(away.TotalSeconds, 8 * 3600) is var e && e < OfflineProgress.MinimumSeconds ? 0 : Math.Min(away.TotalSeconds, 8 * 3600);
            double extra = missed - expected;
            string example = string.Create(CultureInfo.InvariantCulture,
                $"case {c}: clock {behind.TotalHours:0} h behind, {played.TotalMinutes:0} min played, {away.TotalMinutes:0} min away: granted {missed:0} s, due {expected:0} s");
            if (Math.Abs(extra) <= 1) tally.Ok(behind == TimeSpan.Zero ? "clock right all along: the real absence granted" : "only the real absence granted");
            else if (behind > OfflineProgress.LargestClockLag && extra > 0) tally.Ok("clock more than a week behind: taken for a clock once ahead (grant at most the cap)");
            else if (extra > 0) tally.Failed("time played granted again as offline time", example);
            else tally.Lost("offline time of a real absence not granted", example);
        }
        return tally;
    }

    private static Engine Game(string folder, SetClock clock)
    {
        var host = new HeadlessHost(new EngineSettings { LogToConsole = false, LogFile = "", DataFolder = folder, Seed = 3 });
        Engine engine = host.Engine;
        IdleHost.Attach(engine, new IdleHost { Settings = IdleSettings.Load(engine.SettingsFile), Clock = clock });
        GameApp.Install(engine, GameApp.GameSceneIndex);
        return engine;
    }

    /// <summary>A wall clock set by hand; its timestamps run with <see cref="Uptime"/>.</summary>
    private sealed class SetClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; }

        public TimeSpan Uptime { get; set; }

        public override DateTimeOffset GetUtcNow() => Now;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => Uptime.Ticks;
    }
}

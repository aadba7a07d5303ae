/*
 * Plays the shipped game in a headless host and judges its balance from the log and the battle's
 * state. Run gives Play one factory per player; Play starts a game on an empty data folder, lets
 * the player act once per game second and returns whether that run met the targets. A Track
 * collects the evidence from two sides: the log listener feeds it wins and losses, and Play's loop
 * feeds it levels and unlocks. The level-1 sweep then starts one game per seed with a single
 * scripted drag; its count is printed but has no part in the verdict.
 */
using System.Diagnostics;
using System.Globalization;
using Game;
using Game.Battle;
using Game.Data;
using Platform.Hosting;
using Platform.Runtime;

namespace Bench;

/// <summary>
/// The shipped content played headless by three simulated players, each on a fresh record and the same
/// fixed seed: the idle robot, a newcomer and a player of one kind. Each prints its table every 10 minutes
/// of game time, then the balance targets: the newcomer wins level 1 at the first try; in the first hour
/// every player's best level rises in every row; after it, no player's level in play stays below half its
/// best for more than 10 minutes.
/// </summary>
public static class BalanceBench
{
    /// <summary>
    /// Shared by the three players' runs, so their tables differ by how they play and not by the
    /// seed. The level-1 sweep counts through seeds of its own.
    /// </summary>
    public const int Seed = 11;

    /// <summary>Minutes of game time a level in play may stay below half the best, after the first hour.</summary>
    public const float AllowedMinutesBelowHalf = 10f;

    public static void Run(float hours)
    {
        bool allMet = true;
        // Factories and not players, because a player needs a hand and a hand needs the host that
        // Play creates. The &= does not short-circuit, so the later players still run and print
        // after one has missed a target.
        foreach (Func<BattleHand, ISimulatedPlayer> make in new Func<BattleHand, ISimulatedPlayer>[]
                 { h => new IdlePlayer(h), h => new Newcomer(h), h => new SingleKindPlayer(h) })
            allMet &= Play(make, hours);
        int won = FirstLevelSweep(SweepSeeds);
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Level 1 with one archer dragged onto the hinted slot 3 s in, seeds 1 to {SweepSeeds}: won {won} times."));
        Console.WriteLine(allMet ? "All balance targets met." : "Some balance targets were missed.");
    }

    /// <summary>Seeds of the level-1 sweep.</summary>
    public const int SweepSeeds = 100;

    /// <summary>How many of seeds 1 to <paramref name="seeds"/> a newcomer wins level 1 on with one archer.</summary>
    private static int FirstLevelSweep(int seeds)
    {
        int won = 0;
        for (int seed = 1; seed <= seeds; seed++)
        {
            // The name holds the process id but not the seed, so every round uses the same folder.
            // It has to be gone before the next host starts, or that game would load the last
            // seed's record instead of a fresh one.
            string folder = Path.Combine(Path.GetTempPath(), $"idle-td-bench-level1-{Environment.ProcessId}");
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            var track = new Track();
            using (var host = new HeadlessHost(new EngineSettings { LogToConsole = false, LogFile = "", DataFolder = folder, Seed = seed }))
            {
                // Hooked up before the game is installed, so that no line of the first battle is
                // missed.
                host.Engine.Log.AddListener(track.Hear);
                GameApp.Install(host.Engine, GameApp.GameSceneIndex);
                host.RunUntil(() => GameManager.instance is { gaming: true }, 5f);
                host.RunFor(3f);
                GameManager m = GameManager.instance!;
                new BattleHand(host).Drag(0, PlacementAdvice.BestSlot(m, 0));
                host.RunUntil(() => track.FirstLevelEnd is not null, 120f);
            }
            Directory.Delete(folder, recursive: true);
            // FirstLevelEnd is still null when the level did not end in the time given; comparing
            // with true counts that as not won.
            if (track.FirstLevelEnd == true) won++;
        }
        return won;
    }

    private static bool Play(Func<BattleHand, ISimulatedPlayer> make, float hours)
    {
        string folder = Path.Combine(Path.GetTempPath(), $"idle-td-bench-balance-{Environment.ProcessId}");
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        var track = new Track();
        long start = Stopwatch.GetTimestamp();
        using (var host = new HeadlessHost(new EngineSettings { LogToConsole = false, LogFile = "", DataFolder = folder, Seed = Seed, WritesInBackground = true }))
        {
            host.Engine.Log.AddListener(track.Hear);
            GameApp.Install(host.Engine, GameApp.GameSceneIndex);
            host.RunUntil(() => GameManager.instance is { gaming: true }, 5f);
            GameManager m = GameManager.instance!;
            var hand = new BattleHand(host);
            ISimulatedPlayer player = make(hand);
            Console.WriteLine();
            Console.WriteLine($"### {player.Name}");
            Console.WriteLine();
            Console.WriteLine("| Game time | Level in play | Best level | Player level | Money | Tower levels | Wins | Failures |");
            Console.WriteLine("|---|---|---|---|---|---|---|---|");
            // Game time counts from here, so the seconds the scene needed to come up are not
            // charged to the player.
            float begun = host.Time;
            // Six rows of ten minutes per hour, and a started row is dropped: 1.25 hours give 7.5,
            // so 7 rows or 70 minutes are played.
            int rows = (int)(hours * 6);
            int lastBest = m.playerData!.levelData.currentLevel;
            for (int row = 1; row <= rows; row++)
            {
                for (int second = 0; second < 600; second++)
                {
                    player.Act(host.Time - begun);
                    // The goal is worked out from the start and not from the current time, so a
                    // step that overshoots does not add up over the run. Row 2, second 0 waits for
                    // 601 s.
                    host.RunUntil(() => host.Time - begun >= (row - 1) * 600 + second + 1, 2f);
                    track.Sample(m, (host.Time - begun) / 60f);
                    track.NoteUnlocks(m, (host.Time - begun) / 60f);
                }
                PlayerData p = m.playerData!;
                int best = p.levelData.currentLevel;
                // Rows 1 to 6 are the first hour. An unchanged best level counts as a stall; the
                // first row is compared with the level the fresh record started at.
                if (row <= 6 && best <= lastBest) track.Stalled.Add(row);
                lastBest = best;
                string towers = string.Join(" / ", p.towerData.towerDataDetails.Select(t => t.level.ToString(CultureInfo.InvariantCulture)));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {row * 10 / 60}:{row * 10 % 60:00} | {m.currentLevel} | {best} | {p.basicData.level} | {p.basicData.money:F0} | {towers} | {track.Wins} | {track.Failures} |"));
            }
        }
        Directory.Delete(folder, recursive: true);
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        bool firstWin = track.FirstLevelEnd == true;
        bool rising = track.Stalled.Count == 0;
        // Sampling ignores the first hour, so a run shorter than that leaves the longest time at 0
        // and meets this target.
        bool close = track.LongestBelowHalf <= AllowedMinutesBelowHalf;
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Level 1 at the first try: {(track.FirstLevelEnd is bool won ? won ? "won" : "lost" : "not ended")}. " +
            $"Best level rose in every row of the first hour: {(rising ? "yes" : "no, not in row " + string.Join(", ", track.Stalled))}. " +
            $"Longest time after the first hour with the level in play below half the best: {track.LongestBelowHalf:0.#} min."));
        Console.WriteLine("Unlocked: " + string.Join("; ", track.Unlocks) + ".");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"({hours} h of game time in {seconds:F1} s of real time: {hours * 3600 / seconds:F0} times real time.)"));
        return firstWin && rising && close;
    }

    /// <summary>What the log and the samples tell of one run.</summary>
    private sealed class Track
    {
        public int Wins, Failures;
        /// <summary>
        /// Null until a level has ended; after that it keeps the first result, whatever later
        /// attempts bring.
        /// </summary>
        public bool? FirstLevelEnd;
        public readonly List<int> Stalled = [];
        public readonly List<string> Unlocks = [];
        public float LongestBelowHalf;
        /// <summary>
        /// Minute at which the current stretch below half began; NaN while there is none.
        /// </summary>
        private float belowSince = float.NaN;

        /// <summary>
        /// Wins and losses are known only by how the game's log lines begin, so a change to those
        /// texts must be made here too, or the counts stay at zero.
        /// </summary>
        public void Hear(string line)
        {
            bool won = line.StartsWith("成功通关", StringComparison.Ordinal), lost = line.StartsWith("挑战失败", StringComparison.Ordinal);
            if (won) Wins++;
            if (lost) Failures++;
            if ((won || lost) && FirstLevelEnd is null) FirstLevelEnd = won;
        }

        private readonly HashSet<string> unlocked = [];

        /// <summary>Notes each tower kind and menu function the first time it is found unlocked.</summary>
        public void NoteUnlocks(GameManager m, float minutes)
        {
            foreach (Tower.Basic t in m.basicTowers!)
                if (t.towerDataDetail.level > 0) Note(t.name ?? "", m, minutes);
            List<bool> functions = m.playerData!.advancedFunctionData.unlocks;
            // Starts at 1, so function 0 is not reported, and stops at the shorter of the two
            // lists.
            for (int i = 1; i < functions.Count && i < FunctionNames.Length; i++)
                if (functions[i]) Note(FunctionNames[i], m, minutes);
        }

        private static readonly string[] FunctionNames = ["防御塔", "星魂", "任务", "贵族"];

        private void Note(string what, GameManager m, float minutes)
        {
            if (!unlocked.Add(what)) return;
            Unlocks.Add(string.Create(CultureInfo.InvariantCulture,
                $"{what} at {minutes:F1} min (best level {m.playerData!.levelData.currentLevel}, player level {m.playerData.basicData.level})"));
        }

        /// <summary>
        /// Doubles the level instead of halving the best, which would round: with a best of 21,
        /// level 10 is below half (20 &lt; 21), while 21 / 2 = 10 would let it pass.
        /// </summary>
        public void Sample(GameManager m, float minutes)
        {
            bool below = m.currentLevel * 2 < m.playerData!.levelData.currentLevel;
            if (minutes < 60f || !below)
            {
                belowSince = float.NaN;
                return;
            }
            // The first sample of a stretch adds 0 minutes. A stretch that began at minute 70 and
            // still holds at 82 gives 12, over the allowed 10; one sample at half or above starts
            // the count anew.
            if (float.IsNaN(belowSince)) belowSince = minutes;
            LongestBelowHalf = MathF.Max(LongestBelowHalf, minutes - belowSince);
        }
    }
}

using System.Diagnostics;
using System.Globalization;

namespace Bench.Attack;

/// <summary>
/// The attack on the save, the clock, the disk and the sign-in's files, run again after every mend: the
/// real program killed while it saves and while it catches up, the three files damaged at random, clocks
/// that jump, disks that fill or vanish, two instances. Prints, per attack, the cases tried, the progress
/// lost and the silent failures.
/// </summary>
public static class SaveAttack
{
    /// <param name="mutations">Damaged copies of each file (the save, settings.json, session.json).</param>
    public static void Run(int mutations)
    {
        string root = Path.Combine(Path.GetTempPath(), "idle-td-bench-attack-" + Environment.ProcessId);
        Directory.CreateDirectory(root);
        var watch = Stopwatch.StartNew();
        AttackTally[] tallies;
        try
        {
            tallies =
            [
                FileAttacks.Save(mutations, root, withBackup: true),
                FileAttacks.Save(mutations, root, withBackup: false),
                FileAttacks.Settings(mutations, root),
                FileAttacks.Session(mutations, root),
                ClockAttacks.Backups(50, root),
                ClockAttacks.Offline(20, root),
                ProcessAttacks.KillWhileSaving(10, root),
                ProcessAttacks.KillWhileCatchingUp(5, root),
                ProcessAttacks.FullDisk(root),
                ProcessAttacks.VanishingFolder(root),
                ProcessAttacks.TwoInstances(root),
            ];
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
        foreach (AttackTally tally in tallies) tally.Print(Console.Out);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"attack: {tallies.Sum(t => t.Cases)} cases in {watch.Elapsed.TotalSeconds:0} s: progress lost {tallies.Sum(t => t.ProgressLost)}, " +
            $"silent {tallies.Sum(t => t.Silent)}, failed {tallies.Sum(t => t.Failures)}"));
    }
}

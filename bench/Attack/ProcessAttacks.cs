/*
 * Runs the built desktop program as a child process, harms it or its data folder, and judges it by
 * its exit code, its error output, its log and the files it leaves. An attack mostly starts a game
 * with Start, waits through WaitFor until a file or log line shows the right moment, strikes, and
 * then ends the game by Kill or Stop. Run serves for short runs that end by themselves, such as a
 * second instance. SaveFiles and LoadsWhole then check the save with its backups, and the result
 * goes into an AttackTally. Full and unmounted disks need Tmpfs and are left out where it cannot
 * mount.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Game.Data;
using Game.Idle;
using Platform.Json;
using Tests.Shared;

namespace Bench.Attack;

/// <summary>
/// The real program under faults of its process and its disk: killed (SIGKILL) while it saves and while it
/// plays out missed time, the disk filled under it and at its first start, the data folder deleted, moved
/// or its disk unmounted under it, and a second instance on the same folder.
/// </summary>
internal static class ProcessAttacks
{
    /// <summary>
    /// Bounds both the polling in WaitFor and the wait for exit in Run; Stop has a limit of its
    /// own.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// All rounds share one folder, so each game starts from what the last kill left behind and
    /// damage can build up over the rounds.
    /// </summary>
    public static AttackTally KillWhileSaving(int rounds, string root)
    {
        var tally = new AttackTally("kill -9 while saving");
        string folder = FileAttacks.Folder(root, "kill-save", 0);
        var random = new Random(41);
        (int, int) progress = (0, 0);
        for (int round = 0; round < rounds; round++)
        {
            using (Process game = Start(folder, "--headless", "1000000", "--seed", round.ToString(CultureInfo.InvariantCulture)))
            {
                // In a new folder this holds the first kill back until saving is under way. The
                // random sleep of 50 to 1499 ms then moves the kill to a different point each
                // round.
                WaitFor(() => File.Exists(Path.Combine(folder, PlayerDataStore.BackupName)));
                Thread.Sleep(random.Next(50, 1500));
                game.Kill(entireProcessTree: true);
                // Kill returns before the process is gone, so the files are looked at only after
                // this wait.
                game.WaitForExit();
            }
            // Progress is compared as a pair, the player's level first and the current level only
            // on a tie: (5, 9) is behind (6, 1), and (6, 1) is behind (6, 2).
            string[] broken = [.. SaveFiles(folder).Where(f => !LoadsWhole(f))];
            (int, int) now = Progress(folder);
            if (broken.Length > 0) tally.Lost("a save file does not load whole", string.Join(", ", broken.Select(Path.GetFileName)));
            else if (now.CompareTo(progress) < 0) tally.Lost("the save went back", $"round {round}: {progress} → {now}");
            else tally.Ok("every save file loads whole, no progress went back");
            // The next round is measured against this one and not against the best so far, so a
            // single setback is counted once.
            progress = now;
        }
        return tally;
    }

    /// <summary>
    /// Each round has its own folder, because each needs a save whose last moment lies eight hours
    /// back.
    /// </summary>
    public static AttackTally KillWhileCatchingUp(int rounds, string root)
    {
        var tally = new AttackTally("kill -9 during the catch-up");
        var random = new Random(43);
        for (int round = 0; round < rounds; round++)
        {
            string folder = FileAttacks.Folder(root, "kill-catchup", round);
            // A short run that ends by itself makes the save which the next lines then date back.
            Run(folder, "--headless", "5");
            DateTime away = TimeProvider.System.GetUtcNow().UtcDateTime.AddHours(-8);
            new SessionFile(folder).Write(away);
            // The save's write time is set to the same moment as session.json, so the two agree on
            // how long the player was away.
            File.SetLastWriteTimeUtc(Path.Combine(folder, PlayerDataStore.FileName), away);
            using (Process game = Start(folder, "--headless", "1"))
            {
                // The log line shows that the catch-up has begun. Until the log can be read, the
                // IOException counts as not yet and the check is repeated.
                WaitFor(() => File.ReadAllText(Path.Combine(folder, "game.log")).Contains("Offline progress: playing out", StringComparison.Ordinal));
                Thread.Sleep(random.Next(200, 3000));
                game.Kill(entireProcessTree: true);
                game.WaitForExit();
            }
            // The moment must lie between the start of the absence and now. The start itself is
            // accepted, since the kill may come before any of the missed time is recorded; null,
            // an earlier or a later moment fails the round.
            DateTime? playedUpTo = new SessionFile(folder).ReadPlayedUpTo();
            if (!SaveFiles(folder).All(LoadsWhole)) tally.Lost("a save file does not load whole", $"round {round}");
            else if (playedUpTo is not DateTime t || t < away || t > TimeProvider.System.GetUtcNow().UtcDateTime) tally.Failed("session.json does not say how far the save was played", $"round {round}: {playedUpTo:O}");
            else tally.Ok("the save loads; session.json says how far it was played, the rest is still due");
        }
        return tally;
    }

    /// <summary>
    /// Without a mount the tally comes back with no cases, and the console line tells that apart
    /// from a pass.
    /// </summary>
    public static AttackTally FullDisk(string root)
    {
        var tally = new AttackTally("full disk");
        if (!Tmpfs.CanMount)
        {
            Console.WriteLine("(full disk: needs Linux and root to mount a tmpfs; skipped)");
            return tally;
        }
        using (var disk = Tmpfs.Mount(Path.Combine(root, "disk-first"), 1024))
        {
            // The disk is filled before the program starts, so even its data folder has to be made
            // on a full disk.
            disk.Fill();
            Result first = Run(Path.Combine(disk.Path, "data"), "--headless", "20");
            // Exit code and message are both required; a start that stops with code 1 but does not
            // name the full disk still counts as silent.
            if (first.ExitCode == 1 && first.StdErr.Contains("磁盘已满", StringComparison.Ordinal)) tally.Ok("first start: says the disk is full, exit 1");
            else tally.SilentFailure("first start on a full disk", $"exit {first.ExitCode}: {first.StdErr.Trim()}");
        }
        using (var disk = Tmpfs.Mount(Path.Combine(root, "disk-run"), 4096))
        {
            string folder = Path.Combine(disk.Path, "data");
            using Process game = Start(folder, "--headless", "1000000");
            WaitFor(() => File.Exists(Path.Combine(folder, PlayerDataStore.BackupName)));
            string filler = disk.Fill();
            // Gives the running game time to try saving while there is no room.
            Thread.Sleep(1500);
            // Has to be checked before the filler is deleted, as the game may replace a bad file
            // once there is room again.
            bool whileFull = SaveFiles(folder).All(LoadsWhole);
            File.Delete(filler);
            // Waits for the game to report that saving works again; stopping it sooner would leave
            // the recovery untested.
            WaitFor(() => File.ReadAllText(Path.Combine(folder, "game.log")).Contains("Save file written again", StringComparison.Ordinal));
            // The game is ended before the block disposes of the disk it writes to.
            int exit = Stop(game);
            if (!whileFull) tally.Lost("a save file does not load whole while the disk is full", folder);
            else if (exit != 0) tally.Failed("the game did not end cleanly", $"exit {exit}");
            else tally.Ok("full while running: the last good save stays, saving resumes, exit 0");
        }
        return tally;
    }

    public static AttackTally VanishingFolder(string root)
    {
        var tally = new AttackTally("data folder gone under the game");
        foreach (string how in new[] { "deleted", "moved", "disk unmounted" })
        {
            // Left out without a case, so the tally holds two cases instead of three where nothing
            // can be mounted.
            if (how == "disk unmounted" && !Tmpfs.CanMount) continue;
            string parent = FileAttacks.Folder(root, "vanish-" + how.Replace(' ', '-'), 0);
            // The disk is mounted at the data folder itself, so detaching it takes away everything
            // the game had written there.
            Tmpfs? disk = how == "disk unmounted" ? Tmpfs.Mount(Path.Combine(parent, "data"), 8192) : null;
            string folder = Path.Combine(parent, "data");
            using Process game = Start(folder, "--headless", "1000000");
            WaitFor(() => File.Exists(Path.Combine(folder, PlayerDataStore.BackupName)));
            switch (how)
            {
                // The game may write a new file while the folder is being emptied, which makes the
                // delete throw an IOException. WaitFor then tries again until a delete goes
                // through.
                case "deleted": WaitFor(() => TryDelete(folder)); break;
                case "moved": Directory.Move(folder, Path.Combine(parent, "moved")); break;
                // Reached only for "disk unmounted", the one case in which disk is not null.
                default: disk!.Detach(); break;
            }
            // The lock file belongs to the set: without it a second instance could not be kept off
            // the folder made again.
            string[] fullSet = [PlayerDataStore.FileName, PlayerDataStore.BackupName, "settings.json", "account.json", "session.json", "game.log", "game.lock"];
            // A timeout gives false here instead of throwing, so that a folder not made again is
            // counted as progress lost and the other cases still run.
            bool remade = WaitFor(() => fullSet.All(f => File.Exists(Path.Combine(folder, f))), throwOnTimeout: false);
            // Has to run while the first game is still alive, since the point is whether that game
            // holds the new folder.
            Result second = Run(folder, "--headless", "5");
            int exit = Stop(game);
            if (!remade) tally.Lost($"{how}: the folder was not made again whole", string.Join(", ", Directory.Exists(folder) ? Directory.GetFiles(folder).Select(Path.GetFileName) : []));
            else if (second.ExitCode != 1) tally.Failed($"{how}: a second instance ran on the folder made again", $"exit {second.ExitCode}");
            else if (exit != 0 || !SaveFiles(folder).All(LoadsWhole)) tally.Failed($"{how}: the game did not end with a save that loads", $"exit {exit}");
            else tally.Ok($"{how}: made again whole, locked, said so; a second instance kept out");
        }
        return tally;
    }

    /// <summary>
    /// The first game is known to be running on the folder once its backup exists, and it is
    /// stopped only after the second has ended. It must also end with code 0, so a second instance
    /// that upsets the first fails the case too.
    /// </summary>
    public static AttackTally TwoInstances(string root)
    {
        var tally = new AttackTally("two instances");
        string folder = FileAttacks.Folder(root, "two", 0);
        using Process first = Start(folder, "--headless", "1000000");
        WaitFor(() => File.Exists(Path.Combine(folder, PlayerDataStore.BackupName)));
        Result second = Run(folder, "--headless", "5");
        int exit = Stop(first);
        if (second.ExitCode == 1 && second.StdErr.Contains("in use by another window", StringComparison.Ordinal) && exit == 0)
            tally.Ok("the second says the save is in use, exit 1");
        else tally.Failed("a second instance on the same folder", $"exit {second.ExitCode}: {second.StdErr.Trim()}");
        return tally;
    }

    // ---- the program ----

    private sealed record Result(int ExitCode, string StdErr);

    /// <summary>
    /// Looked up once, when the class is initialised. A failure in FindDll therefore reaches the
    /// caller wrapped in a TypeInitializationException.
    /// </summary>
    private static string Dll { get; } = FindDll();

    private static string FindDll()
    {
        // Climbs from the folder of the running bench to the nearest one holding a .slnx file and
        // expects the Release build below it. A missing build throws there instead of searching
        // further up.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!dir.EnumerateFiles("*.slnx").Any()) continue;
            string dll = Path.Combine(dir.FullName, "src", "Desktop", "bin", "Release", "net10.0", "Desktop.dll");
            return File.Exists(dll) ? dll : throw new InvalidOperationException($"Build the desktop program first (dotnet build -c Release): {dll}");
        }
        throw new InvalidOperationException("The repository was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Both output streams are redirected, so whoever starts the process must keep reading them.
    /// ArgumentList passes each argument whole, so a folder with spaces needs no quoting.
    /// </summary>
    private static ProcessStartInfo Info(string folder, string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Dll);
        foreach (string a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(folder);
        return start;
    }

    private static Process Start(string folder, params string[] args)
    {
        Process game = Process.Start(Info(folder, args))!;
        // The handler keeps the number and not the Process, which the callers have disposed of by
        // the time the bench exits.
        int id = game.Id;
        // An attack that throws half-way leaves no game running behind it.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => KillIfRunning(id);
        // The output is read and thrown away. If nobody read it, the pipe would fill up and the
        // game would block on its next write.
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        return game;
    }

    private static Result Run(string folder, params string[] args)
    {
        using Process run = Process.Start(Info(folder, args))!;
        // The two streams are read at the same time; reading one to its end first could leave the
        // program stuck on the other's full pipe.
        Task<string> stdout = run.StandardOutput.ReadToEndAsync();
        string stderr = run.StandardError.ReadToEnd();
        if (!run.WaitForExit(Timeout)) run.Kill(entireProcessTree: true);
        // ExitCode can be read only after the process has ended, also when it has just been
        // killed.
        run.WaitForExit();
        stdout.Wait();
        return new Result(run.ExitCode, stderr);
    }

    private static void KillIfRunning(int id)
    {
        try
        {
            using Process left = Process.GetProcessById(id);
            // The system may have given the number to another process since, so one with a
            // different name is left alone.
            if (left.ProcessName == "dotnet") left.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // Ended already.
        }
    }

    /// <summary>Ends a running game with SIGTERM, as a closed terminal does; its exit code.</summary>
    private static int Stop(Process game)
    {
        // The signal goes out through the kill command, because Process.Kill would end the game at
        // once without a chance to save. A game still running after 30 seconds is killed after all
        // and then does not return 0, which the callers count as a failure.
        using (Process kill = Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
        if (!game.WaitForExit(30_000)) game.Kill(entireProcessTree: true);
        game.WaitForExit();
        return game.ExitCode;
    }

    /// <summary>
    /// The condition is checked at least once and then about every 5 ms. By default a timeout
    /// throws and ends the attack without a tally; only callers that pass false get an answer they
    /// can count.
    /// </summary>
    private static bool WaitFor(Func<bool> condition, bool throwOnTimeout = true)
    {
        var watch = Stopwatch.StartNew();
        while (!Try(condition))
        {
            if (watch.Elapsed > Timeout) return throwOnTimeout ? throw new TimeoutException("The game did not get there in time.") : false;
            Thread.Sleep(5);
        }
        return true;
    }

    /// <summary>
    /// A file that is missing, or still held by the game, means not yet. Exceptions other than
    /// IOException pass through and end the wait.
    /// </summary>
    private static bool Try(Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>
    /// Returns true or throws; the result exists only so that WaitFor can take it as a condition.
    /// </summary>
    private static bool TryDelete(string folder)
    {
        Directory.Delete(folder, recursive: true);
        return true;
    }

    // ---- the files ----

    private static IEnumerable<string> SaveFiles(string folder)
    {
        // Listed even when it does not exist, so that LoadsWhole reports a lost save as broken. A
        // missing backup is no fault, since a young save has none yet.
        yield return Path.Combine(folder, PlayerDataStore.FileName);
        string backup = Path.Combine(folder, PlayerDataStore.BackupName);
        if (File.Exists(backup)) yield return backup;
        foreach (string generation in new SaveBackups(folder).NewestFirst()) yield return generation;
    }

    /// <summary>
    /// Parsing alone is not enough: the audit of the raw bytes against PlayerData must also find
    /// nothing. A file that cannot be opened counts as not whole.
    /// </summary>
    private static bool LoadsWhole(string path)
    {
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            Json.Read<PlayerData>(Encoding.UTF8.GetString(bytes));
            return SaveMemberAudit.Find(bytes, typeof(PlayerData)).Count == 0;
        }
        catch (Exception e) when (e is JsonFormatException or IOException)
        {
            return false;
        }
    }

    /// <summary>
    /// Reads the save itself and not a backup, so a game that falls back to an older record shows
    /// up as a lower pair.
    /// </summary>
    private static (int, int) Progress(string folder)
    {
        PlayerData record = Json.Read<PlayerData>(File.ReadAllText(Path.Combine(folder, PlayerDataStore.FileName)));
        return (record.basicData.level, record.levelData.currentLevel);
    }
}

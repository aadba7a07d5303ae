/*
 * Checks how the engine log copes with a full disk and with a file that reaches its size limit.
 * The first test fills a small mounted file system, frees it again and reads back what was
 * written; the second starts just below the limit and crosses it with two short lines.
 */
using Platform.Diagnostics;

namespace Tests.Platform.Diagnostics;

public class EngineLogTests
{
    [TmpfsFact]
    public void On_a_full_disk_lines_are_dropped_and_counted_and_the_count_is_written_once_space_returns()
    {
        using Tmpfs disk = Tmpfs.Mount(64);
        string path = Path.Combine(disk.Path, "game.log");
        var heard = new List<string>();
        using var log = new EngineLog { Echo = ConsoleEcho.None };
        log.AddListener(heard.Add);
        log.OpenFile(path);
        log.Write("before");
        string filler = disk.Fill();

        // Longer than the free rest of the log's last page, so each write fails part-way (a short
        // count line may still fit in between: it is written as soon as it can be).
        for (int i = 0; i < 3; i++) log.Write($"lost {i} " + new string('x', 5000));
        // Space returns here, so the next write can also deliver the count of lost lines.
        File.Delete(filler);
        log.Write("after");
        log.Write("again");

        string[] lines = File.ReadAllLines(path);
        Assert.Equal("before", lines[0]);
        Assert.DoesNotContain(lines, l => l.StartsWith("lost", StringComparison.Ordinal));
        // The loss may be reported in several lines, such as 1 and then 2, so the leading numbers
        // are added up.
        int reported = lines.Where(l => l.Contains(" log lines could not be written to this file (", StringComparison.Ordinal))
            .Sum(l => int.Parse(l[..l.IndexOf(' ', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(3, reported);
        Assert.Equal(["after", "again"], lines[^2..]);
        Assert.Equal(0, log.DroppedLines);
        Assert.Equal(6, heard.Count);   // the listeners heard every line, lost ones included
    }

    [Fact]
    public void The_log_file_is_rotated_before_it_passes_10_MB_keeping_one_old_generation()
    {
        string folder = TestEngine.TempFolder();
        string path = Path.Combine(folder, "game.log");
        string rotated = Path.Combine(folder, "game.1.log");
        File.WriteAllText(rotated, "an older generation");
        // Setting the length yields a file 10 bytes short of the limit without writing its
        // contents.
        using (var full = new FileStream(path, FileMode.Create)) full.SetLength(EngineLog.MaxFileBytes - 10);

        using var log = new EngineLog { Echo = ConsoleEcho.None };
        log.OpenFile(path);
        log.Write("short");        // fits: 6 bytes
        // After the 6 bytes above 4 are left, and this line needs 13 with its line end, so the
        // file is rotated first.
        log.Write("does not fit");

        Assert.Equal(EngineLog.MaxFileBytes - 10 + 6, new FileInfo(rotated).Length);
        Assert.Equal(["does not fit"], File.ReadAllLines(path));
        // A path without an extension gets the generation number at its end.
        Assert.Equal(Path.Combine(folder, "save.1"), EngineLog.RotatedPath(Path.Combine(folder, "save")));
    }
}

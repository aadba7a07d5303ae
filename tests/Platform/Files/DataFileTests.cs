/*
 * Checks how data files are kept aside and replaced. The first test fixes the clock, so several
 * copies compete for one dated name; the second breaks off a write just before the rename.
 */
using Microsoft.Extensions.Time.Testing;
using Platform.Files;

namespace Tests.Platform.Files;

public class DataFileTests
{
    private static readonly FakeTimeProvider Clock = new(new DateTimeOffset(2026, 12, 23, 9, 30, 5, TimeSpan.Zero));

    [Fact]
    public void Files_kept_aside_are_dated_by_the_clock_given_and_never_take_a_name_in_use()
    {
        string folder = TestEngine.TempFolder();
        // This folder takes the -2 name. The first copy gets the plain name, the second skips to
        // -3 and the third gets -4.
        Directory.CreateDirectory(Path.Combine(folder, "settings-unreadable-20261223-093005-2.json")); // a folder in the way
        var kept = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            string path = Path.Combine(folder, "settings.json");
            File.WriteAllText(path, $"copy {i}");
            kept.Add(Path.GetFileName(DataFile.KeepAside(path, "unreadable", Clock)));
        }
        // Another stem has no rival for that second, so it needs no number.
        kept.Add(Path.GetFileName(DataFile.KeepCopy("bytes"u8, folder, "PlayerData", "repaired", ".json", Clock)));

        Assert.Equal(["settings-unreadable-20261223-093005.json", "settings-unreadable-20261223-093005-3.json",
            "settings-unreadable-20261223-093005-4.json", "PlayerData-repaired-20261223-093005.json"], kept);
        Assert.Equal("copy 1", File.ReadAllText(Path.Combine(folder, kept[1])));
        Assert.Empty(Directory.GetFiles(folder, "*" + DataFile.TempSuffix));
    }

    [Fact]
    public void A_write_that_fails_before_the_rename_leaves_the_old_file_whole()
    {
        string path = Path.Combine(TestEngine.TempFolder(), "session.json");
        DataFile.WriteAtomically(path, "old");
        // The callback runs before the rename, so throwing there imitates a crash at the last
        // moment when the old file is still in place.
        Assert.Throws<IOException>(() => DataFile.WriteAtomically(path, "new"u8, () => throw new IOException("power cut")));
        Assert.Equal("old", File.ReadAllText(path));

        // A later write must succeed whatever the failed one left behind, and must end without a
        // temporary file.
        DataFile.WriteAtomically(path, "new");
        Assert.Equal("new", File.ReadAllText(path));
        Assert.False(File.Exists(path + DataFile.TempSuffix));
    }
}

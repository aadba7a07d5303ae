/*
 * Checks that a guard notices when the folder it locked is no longer the one at its path, and
 * locks the new one when it can. The tests change the folder on disk and then call Check, which
 * both reports the state and does the recovery. Acquiring a DataFolderLock on a path serves as the
 * probe: it throws while the lock is held elsewhere.
 */
using Desktop.Hosting;
using Platform.Files;

namespace Tests.Desktop;

/// <summary>The data folder's lock held through moves and deletions of the folder under the running game.</summary>
public class DataFolderGuardTests
{
    /// <summary>A guard on "data" in a new folder, its lines kept.</summary>
    private static (string Root, string Folder, DataFolderGuard Guard, List<string> Lines) Guarded()
    {
        string root = TestEngine.TempFolder();
        string folder = Path.Combine(root, "data");
        Directory.CreateDirectory(folder);
        var guard = new DataFolderGuard(folder);
        var lines = new List<string>();
        guard.Log = lines.Add;
        return (root, folder, guard, lines);
    }

    [LinuxTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_folder_moved_or_deleted_is_made_again_and_locked_again_and_the_old_one_let_go(bool moved)
    {
        var (root, folder, guard, lines) = Guarded();
        // Guarded hands over ownership of the guard, so the test disposes it and thereby ends its
        // lock.
        using var _ = guard;
        int retaken = 0;
        guard.Retaken = () => retaken++;
        Assert.Equal(DataFolderState.Held, guard.Check());

        string elsewhere = Path.Combine(root, "moved");
        if (moved) Directory.Move(folder, elsewhere);
        else Directory.Delete(folder, recursive: true);

        // The first check recovers the folder and the second finds it in place, so the callback
        // and the log line come once.
        Assert.Equal(DataFolderState.Retaken, guard.Check());
        Assert.Equal(DataFolderState.Held, guard.Check());
        Assert.Equal(1, retaken);
        Assert.Single(lines, l => l.Contains("was moved or deleted while the game ran", StringComparison.Ordinal));
        Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(folder).Dispose());
        // This succeeds only if the guard let go of the moved folder; a deleted one leaves nothing
        // to probe.
        if (moved) DataFolderLock.Acquire(elsewhere).Dispose();
    }

    [LinuxFact]
    public void A_folder_another_instance_took_meanwhile_is_not_written_until_it_lets_go()
    {
        var (root, folder, guard, lines) = Guarded();
        using var _ = guard;
        Directory.Move(folder, Path.Combine(root, "moved"));
        Directory.CreateDirectory(folder);

        // This lock plays the other instance. Both checks report Lost, yet only one line is
        // logged.
        using (DataFolderLock.Acquire(folder))
        {
            Assert.Equal(DataFolderState.Lost, guard.Check());
            Assert.Equal(DataFolderState.Lost, guard.Check());
        }
        Assert.Single(lines, l => l.Contains("holds the data folder", StringComparison.Ordinal));
        // Polls for up to five seconds and stops at the check that retakes the folder.
        Assert.True(SpinWait.SpinUntil(() => guard.Check() == DataFolderState.Retaken, TimeSpan.FromSeconds(5)));
        Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(folder).Dispose());
    }

    [LinuxFact]
    public void A_folder_reached_through_a_link_stays_held()
    {
        string root = TestEngine.TempFolder();
        Directory.CreateDirectory(Path.Combine(root, "real"));
        string linked = Path.Combine(root, "link");
        Directory.CreateSymbolicLink(linked, Path.Combine(root, "real"));
        using var guard = new DataFolderGuard(linked);
        int retaken = 0;
        guard.Retaken = () => retaken++;
        // Repeated checks must not take the link for a replaced folder.
        for (int i = 0; i < 3; i++) Assert.Equal(DataFolderState.Held, guard.Check());
        Assert.Equal(0, retaken);
    }
}

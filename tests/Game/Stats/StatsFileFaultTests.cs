/*
 * Puts obstacles in the way of the statistics file and checks that the game carries on and says so
 * in its log. The obstacles are damaged content, a path that cannot be written and a folder held
 * by another instance. Each test prepares the folder or the guard before it creates the world,
 * since the file is read and the folder judged from the start. Afterwards it looks at the log
 * lines, the store's snapshot in memory and the files on disk.
 */
using System.Text;
using Game.Stats;
using Tests.Game.Idle;

namespace Tests.Game.Stats;

public class StatsFileFaultTests
{
    /// <summary>
    /// Each case breaks at a different point: the JSON itself, its root, the version, a negative
    /// amount, a span's length, the order of two buckets, a record's time. The second string is the
    /// reason that must appear in the log line.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"buckets\":[[29630880,1,1,1,1,0,0,0,0", "not JSON")] // cut short
    [InlineData("[1,2,3]", "not a JSON object")]
    [InlineData("{\"version\":2,\"buckets\":[]}", "no version 1")]
    [InlineData("{\"version\":1,\"buckets\":[[29630880,1,1,1,1,-5,0,0,0,0,60,0,[0],[0]]]}", "money is not an amount")]
    [InlineData("{\"version\":1,\"buckets\":[[29630880,7,1,1,1,0,0,0,0,0,60,0,[0],[0]]]}", "7 minutes long")]
    [InlineData("{\"version\":1,\"buckets\":[[29630881,1,1,1,1,0,0,0,0,0,60,0,[0],[0]],[29630880,1,1,1,1,0,0,0,0,0,60,0,[0],[0]]]}", "starts before")]
    [InlineData("{\"version\":1,\"records\":{\"bestStageAt\":\"yesterday\"},\"buckets\":[]}", "not a time")]
    public void A_damaged_file_is_kept_aside_as_it_was_and_the_statistics_start_anew(string content, string named)
    {
        string folder = TestEngine.TempFolder();
        string path = Path.Combine(folder, StatsFile.FileName);
        File.WriteAllText(path, content);

        using (var world = new IdleWorld(dataFolder: folder))
        {
            world.Game.RunUntilInitialized();
            Assert.Null(world.Game.Data.StartupError); // never a reason for the game not to start
            Assert.Contains(world.Game.Lines, l => l.StartsWith("stats.json is damaged", StringComparison.Ordinal) && l.Contains(named, StringComparison.Ordinal));
            Assert.Empty(PlayStats.Of(world.Game.Engine)!.Store.Snapshot.Buckets);
            // Five seconds of play give the fresh history something to write, which is the one
            // bucket read back at the end.
            world.Game.Host.RunFor(5);
        }

        string kept = Assert.Single(Directory.GetFiles(folder, "stats-unreadable-*.json"));
        // The copy set aside must hold the damaged text unchanged, so nothing that might be
        // rescued from it is lost.
        Assert.Equal(content, File.ReadAllText(kept, Encoding.UTF8));
        (StatsHistory history, _) = StatsFile.Parse(File.ReadAllBytes(path)); // started anew and written whole
        Assert.Single(history.Buckets);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_logged_once_and_the_game_goes_on()
    {
        string folder = TestEngine.TempFolder();
        Directory.CreateDirectory(Path.Combine(folder, StatsFile.FileName + ".tmp")); // in the way of the atomic write
        using var world = new IdleWorld(dataFolder: folder);
        // Three minutes of play and a flush give the store repeated cause to write, so a single
        // log line shows that further failures stay quiet.
        world.Game.Host.RunFor(3 * 60);
        PlayStats.Of(world.Game.Engine)!.Store.Flush();

        Assert.Single(world.Game.Lines, l => l.StartsWith("Could not write stats.json", StringComparison.Ordinal));
        Assert.NotEmpty(PlayStats.Of(world.Game.Engine)!.Store.Snapshot.Buckets); // the screen still has the minutes
        Assert.True(File.Exists(world.Game.SavePath)); // and the save its file
    }

    [Fact]
    public void A_data_folder_another_instance_holds_gets_no_statistics_written_until_it_is_this_games_again()
    {
        string folder = TestEngine.TempFolder();
        // Lost is set before the world exists, so the folder is out of reach from the first write
        // on.
        var guard = new SwitchableGuard { Lost = true };
        using var world = new IdleWorld(dataFolder: folder, services: new global::Platform.Hosting.EngineServices { FolderGuard = guard });
        PlayStats stats = PlayStats.Of(world.Game.Engine)!;
        world.Game.Host.RunFor(3 * 60);
        stats.Store.Flush();
        Assert.False(File.Exists(Path.Combine(folder, StatsFile.FileName)), "the statistics were written into a folder another instance holds");
        Assert.Single(world.Game.Lines, l => l.StartsWith("Could not write stats.json: another instance", StringComparison.Ordinal));

        guard.Lost = false;
        world.Game.Host.RunFor(60);
        stats.Store.Flush();
        (StatsHistory history, _) = StatsFile.Parse(File.ReadAllBytes(Path.Combine(folder, StatsFile.FileName)));
        // The last 60 s alone can touch two minutes at most. Three or more therefore need minutes
        // from the time the folder was lost, held in memory until this write.
        Assert.True(history.Buckets.Count >= 3, "the minutes played while the folder was lost were not kept for the next write");
        Assert.Contains("stats.json written again.", world.Game.Lines);
    }

    private sealed class SwitchableGuard : global::Platform.Files.IDataFolderGuard
    {
        /// <summary>
        /// Volatile, so that a change made by the test is seen by a check running on another
        /// thread.
        /// </summary>
        public volatile bool Lost;

        /// <summary>
        /// Implemented explicitly because the writable field already has the name; property and
        /// Check read the same field and so agree.
        /// </summary>
        bool global::Platform.Files.IDataFolderGuard.Lost => Lost;

        public global::Platform.Files.DataFolderState Check() =>
            Lost ? global::Platform.Files.DataFolderState.Lost : global::Platform.Files.DataFolderState.Held;
    }
}

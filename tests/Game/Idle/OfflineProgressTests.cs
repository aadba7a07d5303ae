/*
 * Checks what a player is granted for time spent away: how the missed seconds are measured, how
 * they are simulated, and what is saved and reported. IdleWorld supplies a wall clock and a
 * monotonic clock that move only when a test sets them, and can write a last session some seconds
 * in the past. The missed time comes from the session file, or from the save file's write time
 * when that cannot be used. The catch-up then runs in slices, to its end or until skipped, and
 * leaves a report. PlayerData, GameManager and ResourceManager are reached through statics, so
 * they speak for the world created last.
 */
using Game.Battle;
using Game.Data;
using Game.Economy;
using Game.Ui;
using Game.Idle;
using Platform.Json;

namespace Tests.Game.Idle;

public class OfflineProgressTests
{
    private const double TenMinutes = 600;

    /// <summary>
    /// The missed time is kept between nothing and the cap: 20 hours with a cap of 8 gives 28800 s.
    /// A gap of 10 s counts as none, and where the result is 0 no catch-up may start.
    /// </summary>
    [Theory]
    [InlineData(3600, 8, 3600)]         // an hour away
    [InlineData(20 * 3600, 8, 8 * 3600)] // capped at the default 8 h
    [InlineData(3 * 3600, 1, 3600)]     // a lower cap from the settings
    [InlineData(3600, 0, 0)]            // cap 0: offline progress off
    [InlineData(-600, 8, 0)]            // the clock went backwards
    [InlineData(10, 8, 0)]              // too short to be worth a catch-up
    public void Missed_time_is_the_wall_time_since_the_last_session_capped(double away, double cap, double expected)
    {
        using var world = new IdleWorld(away, cap);

        Assert.Equal(expected, world.Offline.MissedSeconds, 3);
        Assert.Equal(expected > 0, world.Controls.CatchingUp);
        if (away < 0) Assert.Contains(world.Game.Lines, l => l.Contains("behind the last session", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_session_file_the_save_file_time_counts_and_a_new_player_has_none()
    {
        string folder = TestEngine.TempFolder();
        using (var fresh = new IdleWorld(dataFolder: folder))
            Assert.Equal(0, fresh.Offline.MissedSeconds); // the save was written just now
        // With the session file gone, the save's write time is the only trace of the last session,
        // so it is set two hours back by hand.
        File.Delete(Path.Combine(folder, SessionFile.FileName));
        File.SetLastWriteTimeUtc(Path.Combine(folder, PlayerDataStore.FileName), IdleWorld.Now.AddHours(-2));

        using var back = new IdleWorld(dataFolder: folder);
        Assert.Equal(2 * 3600, back.Offline.MissedSeconds, 3);
    }

    /// <summary>
    /// Played time is carried on from the last session's end by the monotonic clock, not read off
    /// the wall clock. The session ended at 12:00 and two hours were played, so the file must say
    /// 14:00 even though the wall clock shows 9:00. When the clock is put right at 14:10, only the
    /// ten minutes since then are missed.
    /// </summary>
    [Fact]
    public void A_clock_set_behind_and_put_right_again_grants_nothing_for_the_time_that_was_played()
    {
        string folder = TestEngine.TempFolder();
        new SessionFile(folder).Write(IdleWorld.Now); // the last session ended now
        using (var behind = new IdleWorld(dataFolder: folder, wallClock: IdleWorld.Now.AddHours(-5)))
        {
            Assert.Equal(0, behind.Offline.MissedSeconds);
            behind.WallClock = IdleWorld.Now.AddHours(-3); // two hours played on a clock five hours behind
            behind.Elapsed = TimeSpan.FromHours(2);
            behind.Game.Data.PlayerDataSave();
            Assert.Equal(IdleWorld.Now.AddHours(2), new SessionFile(folder).ReadPlayedUpTo());
        }
        // If this older date were used instead of the session file, the result would be five hours
        // and ten minutes, not 600 s.
        File.SetLastWriteTimeUtc(Path.Combine(folder, PlayerDataStore.FileName), IdleWorld.Now.AddHours(-3)); // dated by the same clock

        using var putRight = new IdleWorld(dataFolder: folder, wallClock: IdleWorld.Now.AddHours(2).AddMinutes(10));
        Assert.Equal(600, putRight.Offline.MissedSeconds, 3);
    }

    /// <summary>
    /// Carrying on from a date a year ahead would grant no offline time until the clock had caught
    /// up with it. The date is dropped with a log line, and the next save records the wall clock's
    /// own time.
    /// </summary>
    [Fact]
    public void A_last_session_dated_far_ahead_of_the_clock_is_taken_for_a_clock_that_was_ahead_and_not_carried_on()
    {
        string folder = TestEngine.TempFolder();
        new SessionFile(folder).Write(IdleWorld.Now.AddDays(365));
        using var world = new IdleWorld(dataFolder: folder);
        Assert.Equal(0, world.Offline.MissedSeconds);
        Assert.Contains(world.Game.Lines, l => l.Contains("the last session's date is not believed", StringComparison.Ordinal));
        world.WallClock = IdleWorld.Now.AddHours(1);
        world.Game.Data.PlayerDataSave();
        Assert.Equal(IdleWorld.Now.AddHours(1), new SessionFile(folder).ReadPlayedUpTo());
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"playedUpTo\":\"2026-06-01T1")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("{\"playedUpTo\":5}")]
    [InlineData("{\"playedUp\":\"2026-06-01T10:00:00.0000000Z\"}")]
    [InlineData("{\"playedUpTo\":\"yesterday\"}")]
    public void A_damaged_session_file_is_kept_aside_with_one_line_and_the_save_time_counts(string damaged)
    {
        string folder = TestEngine.TempFolder();
        // A first run creates the save and session files; the session file is then damaged and the
        // save dated back, so the two hours can only come from the save.
        using (new IdleWorld(dataFolder: folder)) { }
        File.WriteAllText(Path.Combine(folder, SessionFile.FileName), damaged);
        File.SetLastWriteTimeUtc(Path.Combine(folder, PlayerDataStore.FileName), IdleWorld.Now.AddHours(-2));

        using var world = new IdleWorld(dataFolder: folder);

        Assert.Equal(2 * 3600, world.Offline.MissedSeconds, 3);
        string kept = Assert.Single(Directory.GetFiles(folder, "session-unreadable-*.json"));
        Assert.Equal(damaged, File.ReadAllText(kept));
        Assert.Single(world.Game.Lines, l => l.StartsWith("session.json could not be read (", StringComparison.Ordinal)
            && l.EndsWith($"; kept it as {Path.GetFileName(kept)}; the offline time counts from the save's last write.", StringComparison.Ordinal));
    }

    [Fact]
    public void The_HUD_tells_the_player_when_the_data_folder_had_to_be_made_again()
    {
        var guard = new RetakenOnce();
        using var world = new IdleWorld(services: new global::Platform.Hosting.EngineServices { FolderGuard = guard });
        world.Game.RunUntilInitialized();
        world.Game.Data.PlayerDataSave();
        // The notice is put on the HUD by the per-frame update, so the save alone would not show
        // it yet.
        world.Controls.OnFrame();

        Assert.Equal(SaveWriter.FolderRetakenText, world.Controls.notice!.Text);
        Assert.True(world.Controls.notice.Owner.Parent!.ActiveSelf);
    }

    private sealed class RetakenOnce : global::Platform.Files.IDataFolderGuard
    {
        private int checks;

        /// <summary>
        /// The count is compared before it is raised, so the first check reports the folder as
        /// retaken and later ones as held.
        /// </summary>
        public global::Platform.Files.DataFolderState Check() =>
            checks++ == 0 ? global::Platform.Files.DataFolderState.Retaken : global::Platform.Files.DataFolderState.Held;
    }

    /// <summary>
    /// The two ways of playing must agree to the last digit of the serialized record, so a catch-up
    /// may not use longer steps or leave out rules. The first record is kept as text because the
    /// second world replaces the static player data.
    /// </summary>
    [Fact]
    public void Catch_up_gives_the_same_record_as_the_same_time_played_in_steps()
    {
        string caughtUp;
        long caughtUpSteps;
        using (var world = new IdleWorld(TenMinutes))
        {
            world.Offline.RunToEnd();
            Assert.Equal(OfflineProgress.Phase.Done, world.Offline.State);
            caughtUp = IdleWorld.Record();
            caughtUpSteps = world.Game.Engine.Clock.StepCount;
        }

        using var played = new IdleWorld();
        Assert.False(played.Controls.CatchingUp);
        played.Game.Host.RunFor((float)TenMinutes);

        Assert.Equal(caughtUpSteps, played.Game.Engine.Clock.StepCount);
        Assert.Equal(30_000, caughtUpSteps); // ten minutes of 0.02 s steps
        Assert.Equal(IdleWorld.Record(), caughtUp);
    }

    [Fact]
    public void A_skip_keeps_what_was_simulated_and_shows_the_summary()
    {
        using var world = new IdleWorld(TenMinutes);
        OfflineProgress offline = world.Offline;
        while (offline.SimulatedSeconds < 60) offline.RunSlice(TimeSpan.FromMilliseconds(1));
        // Taken before the skip, this count proves that skipping runs no further step, and the
        // report's simulated time must equal it at 0.02 s a step.
        long steps = world.Game.Engine.Clock.StepCount;
        Assert.False(GameManager.instance!.ShowsEffects); // no one watches the damage numbers

        world.Controls.HandleKey(IdleKey.Other); // any key skips

        Assert.True(GameManager.instance.ShowsEffects);
        Assert.Equal(OfflineProgress.Phase.Done, offline.State);
        Assert.Equal(steps, world.Game.Engine.Clock.StepCount);
        // Once the state is Done, a slice returns false and leaves the clock alone, however much
        // time it is offered.
        Assert.False(offline.RunSlice(TimeSpan.FromSeconds(1)));
        Assert.Equal(steps, world.Game.Engine.Clock.StepCount);
        OfflineReport report = offline.Report!;
        Assert.True(report.Skipped);
        Assert.Equal(steps * 0.02, report.SimulatedSeconds, 3);
        Assert.True(world.Controls.summaryPanel!.IsOpen);
        Assert.False(offline.cover!.IsShown);
        // The rest was given up: the session now counts from the present.
        Assert.Equal(world.WallClock, new SessionFile(world.Game.DataFolder).ReadPlayedUpTo());
    }

    [Fact]
    public void The_summary_counts_what_the_economy_granted_during_the_catch_up()
    {
        using var world = new IdleWorld(TenMinutes);
        OfflineProgress offline = world.Offline;
        while (offline.SimulatedSeconds < 2) offline.RunSlice(TimeSpan.FromMilliseconds(1));
        ResourceManager economy = ResourceManager.instance!;

        // The grants are made directly, so the expected sums are known exactly. Two KillEnemy
        // grants with one LevelSucceed must come out as one level lost and one won, and the star
        // soul comes from LevelSucceed.
        economy.GetResource("Money", null, [12f]);
        economy.GetResource("PlayerExp", null, [3f]);
        economy.GetResource("TowerExp", [0], [40f]);
        economy.GetResource("KillEnemy", [30], null); // a level lost
        economy.GetResource("KillEnemy", [30], null); // and one won
        economy.GetResource("LevelSucceed", null, null); // adds a star soul
        offline.Skip();

        OfflineReport r = offline.Report!;
        Assert.Equal((1, 1, 12f, 3f, 1), (r.LevelsWon, r.LevelsLost, r.Money, r.PlayerExp, r.StarSouls));
        Assert.Equal(40f, r.TowerExp, 3);
        Assert.Contains("通过关卡 1", OfflineSummaryPanel.Describe(r), StringComparison.Ordinal);
    }

    [Fact]
    public void Saves_during_the_catch_up_are_a_wall_second_apart_and_record_how_far_the_record_was_played()
    {
        using var world = new IdleWorld(TenMinutes);
        OfflineProgress offline = world.Offline;
        DateTime start = IdleWorld.Now.AddSeconds(-TenMinutes);
        // Turns the saved moment into game seconds since the catch-up began, so that it can be
        // compared with SimulatedSeconds.
        double SavedAt() => (new SessionFile(world.Game.DataFolder).ReadPlayedUpTo()!.Value - start).TotalSeconds;
        while (offline.SimulatedSeconds < 100) offline.RunSlice(TimeSpan.FromMilliseconds(1));
        Assert.Equal(OfflineProgress.Phase.Running, offline.State);

        // The test's monotonic clock stands still: only the first periodic save (5 game seconds in) was taken.
        Assert.InRange(SavedAt(), 0, 5.1);
        Assert.True(File.Exists(world.Game.SavePath));

        // A wall second on, the next periodic save (due every 5 game seconds) records where the catch-up is:
        // a crash would lose only what followed it.
        world.Elapsed += OfflineProgress.SaveGap;
        double from = offline.SimulatedSeconds;
        while (offline.SimulatedSeconds < from + 20) offline.RunSlice(TimeSpan.FromMilliseconds(1));
        // Twenty more game seconds include several due times, but the monotonic clock moved by one
        // SaveGap only, so the first due save is written and the later ones are not.
        Assert.InRange(SavedAt(), from, from + 5.1);
    }

    [Fact]
    public void Half_an_hour_caught_up_from_a_mid_game_record_ends_as_it_always_has()
    {
        // Pinned figures: a change to the rules, the step order or the random draws moves them.
        const double away = 1800;
        string folder = TestEngine.TempFolder();
        string save = Path.Combine(folder, PlayerDataStore.FileName);
        File.WriteAllBytes(save, Json.WriteUtf8(ArmedRecord()));
        // The save gets the same age as the session file, so both sources agree on the 1800 s
        // away.
        File.SetLastWriteTimeUtc(save, IdleWorld.Now.AddSeconds(-away));
        using var world = new IdleWorld(away, dataFolder: folder);

        world.Offline.RunToEnd();

        OfflineReport r = world.Offline.Report!;
        // The figures hang together: 26 levels won bring 26 star souls and move the level from 26
        // to 52, and the 8000 money at the start plus about 80265.71 earned gives 88265.71.
        Assert.Equal((26, 6, 80265.7109f, 26), (r.LevelsWon, r.LevelsLost, r.Money, r.StarSouls));
        PlayerData record = PlayerData.playerData!;
        Assert.Equal((26, 52, 88265.71f, 38655.66f), (record.basicData.level, record.levelData.currentLevel, record.basicData.money, record.basicData.exp));
        // Only the last step was seen: the HUD shows the record as it ends.
        UIManager hud = UIManager.instance!;
        Assert.Equal(("Lv.26", ResourceManager.ConvertFloatToString(record.basicData.money, 0)), (hud.expLevelTexts[0].Text, hud.moneyTexts[0].Text));
        GameManager battle = GameManager.instance!;
        BattleHudView board = BattleHudView.Of(battle);
        Assert.Equal((battle.currentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), GameManager.BestLevelPrefix + "52"), (board.Level.Text, board.BestLevel.Text));
    }

    /// <summary>A player at level 26 with the four tower kinds at levels 11, 9, 7 and 5, every slot armed and five antiques.</summary>
    private static PlayerData ArmedRecord()
    {
        var record = new PlayerData();
        record.basicData.level = record.levelData.currentLevel = 26;
        record.basicData.money = 8_000f;
        record.towerData.towerDataDetails.AddRange(new[] { 11, 9, 7, 5 }.Select(level => new PlayerData.TowerData.TowerDataDetail { level = level }));
        // The remainder deals the four towers out in turn, 0, 1, 2, 3, 0 and so on, so each one
        // fills four of the 16 slots.
        record.towerData.towerSlotContainIds.AddRange(Enumerable.Range(0, 16).Select(slot => slot % 4));
        record.antiqueData.antiqueDataDetails.AddRange(new[] { 1, 2, 3, 1, 2 }.Select(amount => new PlayerData.AntiqueData.AntiqueDataDetail { amount = amount }));
        return record;
    }
}

/*
 * Exercises the store that keeps the player record on disk, using real files in temporary folders.
 * The first class covers the normal life of a save: writing through a temporary file, keeping one
 * backup, and falling back when the main file can't be read. The second damages a well-formed save
 * by replacing one piece of its text, then checks the repaired record, the single log line naming
 * the repair and the untouched copy set aside. Reopening a folder with a second store stands for
 * the next start of the game, with its own empty log. Both classes read files directly as well,
 * because what is left on disk matters as much as the record returned.
 */
using Game.Data;
using Microsoft.Extensions.Time.Testing;
using JsonText = global::Platform.Json.Json;

using static Tests.Game.Data.SaveRecords;

namespace Tests.Game.Data;

public class PlayerDataStoreTests
{
    /// <summary>
    /// Passing a folder reopens an existing save; leaving it out starts in a temporary one. The
    /// list is returned with the store so a test can see what was logged.
    /// </summary>
    private static (PlayerDataStore Store, List<string> Log) NewStore(string? folder = null)
    {
        var log = new List<string>();
        return (new PlayerDataStore(folder ?? TestEngine.TempFolder(), log.Add), log);
    }

    /// <summary>
    /// Missing and null are treated differently: a missing member keeps the value a new record has,
    /// while a null part stays null. The unknown member is skipped without stopping the load.
    /// </summary>
    [Fact]
    public void A_saved_record_reads_back_with_members_reordered_missing_null_or_unknown()
    {
        var (store, _) = NewStore();
        // The test writes the file itself, without a save by the store, so it has to make sure the
        // folder is there.
        Directory.CreateDirectory(store.Folder);
        File.WriteAllText(store.FilePath,
            "{\"questData\":null,\"extra\":{\"a\":[1,2]},\"basicData\":{\"gem\":2.5,\"level\":4}," +
            "\"towerData\":{\"towerDataDetails\":[{\"exp\":3.0,\"level\":2}]},\"name\":null}");
        PlayerData record = store.LoadOrCreate();
        Assert.Equal(4, record.basicData.level);
        Assert.Equal(2.5f, record.basicData.gem);
        Assert.Equal(0f, record.basicData.money);              // missing: new value kept
        Assert.Null(record.questData);                          // null: absent
        Assert.Equal(2, record.towerData.towerDataDetails[0].level);
        Assert.NotNull(record.towerData.towerSlotContainIds);   // missing list keeps the new empty list
        Assert.Equal(1, record.levelData.currentLevel);         // missing record keeps the new record
    }

    /// <summary>
    /// After the second save the main file holds 2 and the backup 1. The temporary file must be
    /// gone, since it only exists between writing and replacing.
    /// </summary>
    [Fact]
    public void Each_save_replaces_the_file_whole_and_keeps_the_previous_one_as_backup()
    {
        var (store, _) = NewStore();
        store.Save(WithMoney(1));
        store.Save(WithMoney(2));
        Assert.Equal(2f, JsonText.Read<PlayerData>(File.ReadAllText(store.FilePath)).basicData.money);
        Assert.Equal(1f, JsonText.Read<PlayerData>(File.ReadAllText(store.BackupPath)).basicData.money);
        Assert.False(File.Exists(store.TempPath));
    }

    /// <summary>
    /// BeforeReplace is called once the temporary file is written and before it takes the place of
    /// the save. Throwing there leaves the disk as a power cut at that moment would.
    /// </summary>
    [Fact]
    public void A_crash_between_the_temporary_write_and_the_rename_leaves_the_previous_save_loading()
    {
        var (store, _) = NewStore();
        store.Save(WithMoney(10));
        store.BeforeReplace = () => throw new IOException("power cut");
        Assert.Throws<IOException>(() => store.Save(WithMoney(20)));
        Assert.True(File.Exists(store.TempPath), "the interrupted write left its temporary file");

        // The next start must load the old 10, not the unfinished 20, and remove the leftover
        // file. The log stays empty because the main file itself was never damaged.
        var (reopened, log) = NewStore(store.Folder);
        Assert.Equal(10f, reopened.LoadOrCreate().basicData.money);
        Assert.False(File.Exists(reopened.TempPath));
        Assert.Empty(log);
    }

    /// <summary>
    /// The third input is valid JSON, which shows that a parse without error isn't enough: the top
    /// level must be an object.
    /// </summary>
    [Theory]
    [InlineData("{\"basicData\":{\"level\":3,", true)]   // cut short by an interrupted write
    [InlineData("not json at all", true)]
    [InlineData("[{\"basicData\":{\"level\":3}}]", false)] // readable JSON, but not an object; no backup
    public void An_unreadable_save_is_set_aside_and_the_backup_or_a_new_record_is_loaded(string broken, bool withBackup)
    {
        var (store, _) = NewStore();
        if (withBackup)
        {
            // Two saves are needed, as the backup is only made when a save replaces an earlier
            // one. It then holds 77 and the main file 88, so the loaded amount tells where it came
            // from.
            store.Save(WithMoney(77));
            store.Save(WithMoney(88));
        }
        else
        {
            // No save was made on this path, so nothing has created the folder yet.
            Directory.CreateDirectory(store.Folder);
        }
        File.WriteAllText(store.FilePath, broken);

        var log = new List<string>();
        // The name of the file set aside contains the time, so a fixed clock is needed to check
        // it: 09:30:00 on 23 December 2026 gives 20261223-093000.
        var reopened = new PlayerDataStore(store.Folder, log.Add, new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 9, 30, 0, TimeSpan.Zero)));
        PlayerData record = reopened.LoadOrCreate();

        string[] setAside = Directory.GetFiles(store.Folder, "PlayerData-unreadable-*.json");
        Assert.Equal(Path.Combine(store.Folder, "PlayerData-unreadable-20261223-093000.json"), Assert.Single(setAside));
        // The damaged text is kept character for character, so it can still be examined or mended
        // by hand.
        Assert.Equal(broken, File.ReadAllText(setAside[0]));
        Assert.Contains(log, l => l.Contains("could not be read") && l.Contains(Path.GetFileName(setAside[0])));
        Assert.Equal(withBackup ? 77f : 0f, record.basicData.money);
        // Loading also writes the recovered or new record to the main path, so the next start
        // doesn't meet the broken file again.
        Assert.Equal(record.basicData.money, JsonText.Read<PlayerData>(File.ReadAllText(store.FilePath)).basicData.money);
    }
}

/// <summary>
/// Damage here is smaller than in an unreadable file: the text is still a JSON object, and the aim
/// is to lose no more than the damaged member.
/// </summary>
public class PlayerDataStoreDamageTests
{
    /// <summary>
    /// Every value is within its valid range, so a repair in the log can only come from the damage
    /// a test adds. Tower levels 20 to 23 and experience 0, 1.5, 3 and 4.5 are all different, which
    /// lets a test hit exactly one tower by its text.
    /// </summary>
    private static PlayerData Rich()
    {
        var record = new PlayerData();
        record.basicData.level = 42;
        record.basicData.money = 987654.25f;
        record.aristocratData.level = 3;
        for (int i = 0; i < 4; i++) record.towerData.towerDataDetails.Add(new PlayerData.TowerData.TowerDataDetail { level = 20 + i, exp = 1.5f * i });
        record.levelData.currentLevel = 77;
        record.antiqueData.antiqueDataDetails.Add(new PlayerData.AntiqueData.AntiqueDataDetail { amount = 9 });
        record.questData.questDataDetails = [new PlayerData.QuestData.QuestDataDetail { stage = 2, process = 5f, hasClaimed = true }];
        return record;
    }

    /// <summary>
    /// Makes a new store with an empty log on an existing folder, so lines from an earlier load are
    /// not counted again.
    /// </summary>
    private static (PlayerDataStore Store, List<string> Log) Reopen(string folder)
    {
        var log = new List<string>();
        return (new PlayerDataStore(folder, log.Add), log);
    }

    /// <summary>
    /// A misspelt name counts as two faults, one unknown member and one missing one, and both must
    /// be named so the cause can be recognised. The last case repeats a member instead of renaming
    /// it.
    /// </summary>
    [Theory]
    [InlineData("\"money\"", "\"mOney\"", "unknown member basicData.mOney, missing member basicData.money")]
    [InlineData("\"towerDataDetails\"", "\"to7erDataDetails\"", "unknown member towerData.to7erDataDetails, missing member towerData.towerDataDetails")]
    [InlineData("\"currentLevel\"", "\"curentLevel\"", "unknown member levelData.curentLevel, missing member levelData.currentLevel")]
    [InlineData("\"money\":", "\"money\":0.0,\"money\":", "duplicate member basicData.money")]
    public void A_save_with_a_damaged_member_loads_logs_every_member_and_keeps_the_original_bytes(string member, string damaged, string named)
    {
        string folder = TestEngine.TempFolder();
        string good = JsonText.Write(Rich());
        // Only the first occurrence is replaced, by position, so the same name further on in the
        // text would stay intact.
        int at = good.IndexOf(member, StringComparison.Ordinal);
        string broken = good[..at] + damaged + good[(at + member.Length)..];
        File.WriteAllText(Path.Combine(folder, PlayerDataStore.FileName), broken);

        var (store, log) = Reopen(folder);
        PlayerData record = store.LoadOrCreate();
        // Two saves, because each one rotates the backup and could push out the damaged text. The
        // copy set aside has to outlive that.
        store.Save(record);
        store.Save(record);

        string line = Assert.Single(log);
        Assert.Contains(named, line);
        string kept = Assert.Single(Directory.GetFiles(folder, "PlayerData-repaired-*.json"));
        Assert.Contains(Path.GetFileName(kept), line);
        Assert.Equal(broken, File.ReadAllText(kept));
        Assert.NotEqual(broken, File.ReadAllText(store.FilePath));

        // The player mends the one name in the kept copy and gets the whole record back.
        File.WriteAllText(store.FilePath, File.ReadAllText(kept).Replace(damaged, member));
        var (again, againLog) = Reopen(folder);
        // With the name put right, the reloaded record must equal the first one in full, which
        // proves that the kept copy had lost nothing.
        PlayerData recovered = again.LoadOrCreate();
        Assert.Empty(againLog);
        Assert.Equal(good, JsonText.Write(recovered));
    }

    /// <summary>
    /// A value moves to the nearer end of its range: player level -5 becomes 1, a tower level of -2
    /// becomes 0, and either level at 2147483647 becomes 1118481. Infinity turns into the largest
    /// finite float. NaN has no nearest value and becomes 0.
    /// </summary>
    [Theory]
    [InlineData("\"basicData\":{\"level\":42", "\"basicData\":{\"level\":-5", "basicData.level -5 → 1")]
    [InlineData("\"basicData\":{\"level\":42", "\"basicData\":{\"level\":2147483647", "basicData.level 2147483647 → 1118481")]
    [InlineData("\"currentLevel\":77", "\"currentLevel\":0", "levelData.currentLevel 0 → 1")]
    [InlineData("{\"level\":21,", "{\"level\":-2,", "towerData.towerDataDetails[1].level -2 → 0")]
    [InlineData("{\"level\":21,", "{\"level\":2147483647,", "towerData.towerDataDetails[1].level 2147483647 → 1118481")]
    [InlineData("\"aristocratData\":{\"level\":3", "\"aristocratData\":{\"level\":999", "aristocratData.level 999 → 4")]
    [InlineData("\"aristocratData\":{\"level\":3", "\"aristocratData\":{\"level\":-1", "aristocratData.level -1 → 0")]
    [InlineData("\"money\":987654.25", "\"money\":-3E+38", "basicData.money -3E+38 → 0")]
    [InlineData("\"gem\":0.0", "\"gem\":\"NaN\"", "basicData.gem NaN → 0")]
    [InlineData("\"exp\":3.0", "\"exp\":\"Infinity\"", "towerData.towerDataDetails[2].exp Infinity → 3.4028235E+38")]
    [InlineData("{\"amount\":9}", "{\"amount\":-9}", "antiqueData.antiqueDataDetails[0].amount -9 → 0")]
    public void Values_out_of_their_domain_are_repaired_to_the_nearest_valid_one_and_named(string member, string nonsense, string named)
    {
        string folder = TestEngine.TempFolder();
        string good = JsonText.Write(Rich());
        // Guards the test itself: if the format changed and the text were not found, the
        // replacement would do nothing and the save would load undamaged.
        Assert.Contains(member, good);
        File.WriteAllText(Path.Combine(folder, PlayerDataStore.FileName), good.Replace(member, nonsense));

        var (store, log) = Reopen(folder);
        // The highest rank depends on how many ranks are defined, so the count is passed in. With
        // 5 ranks the valid levels are 0 to 4, which is why 999 becomes 4.
        PlayerData record = store.LoadOrCreate(rankCount: () => 5);

        Assert.Contains(named, Assert.Single(log));
        Assert.Single(Directory.GetFiles(folder, "PlayerData-repaired-*.json"));
        store.Save(record);
        // The repaired record is saved and read again to show that a repair is final; a second
        // load must find nothing to mend or log.
        var (again, againLog) = Reopen(folder);
        again.LoadOrCreate(rankCount: () => 5);
        Assert.Empty(againLog);
    }

    /// <summary>
    /// The meaning is clear although the form is wrong, such as 42.0 or a quoted number for an
    /// integer. Mending the form comes before the range check, so 9e99 is named twice: first as
    /// 2147483647, then as 1118481. A null takes the default, which is 1 for the current level and
    /// 0 inside a list of ids.
    /// </summary>
    [Theory]
    [InlineData("\"basicData\":{\"level\":42", "\"basicData\":{\"level\":42.0", "basicData.level 42.0 → 42")]
    [InlineData("\"basicData\":{\"level\":42", "\"basicData\":{\"level\":\" 42\"", "basicData.level \" 42\" → 42")]
    [InlineData("\"currentLevel\":77", "\"currentLevel\":7.7e1", "levelData.currentLevel 7.7e1 → 77")]
    [InlineData("\"currentLevel\":77", "\"currentLevel\":null", "levelData.currentLevel null → 1")]
    [InlineData("\"basicData\":{\"level\":42", "\"basicData\":{\"level\":9e99", "basicData.level 9e99 → 2147483647, basicData.level 2147483647 → 1118481")]
    [InlineData("\"money\":987654.25", "\"money\":1e39", "basicData.money 1e39 → 3.4028235E+38")]
    [InlineData("\"gem\":0.0", "\"gem\":\"2.5\"", "basicData.gem \"2.5\" → 2.5")]
    [InlineData("\"refreshTime\":\"0001-01-01T00:00:00\"", "\"refreshTime\":null", "questData.questDataDetails[0].refreshTime null → 0001-01-01T00:00:00")]
    [InlineData("\"hasClaimed\":true", "\"hasClaimed\":\"true\"", "questData.questDataDetails[0].hasClaimed \"true\" → true")]
    [InlineData("\"towerSlotContainIds\":[]", "\"towerSlotContainIds\":[2.0,null]", "towerData.towerSlotContainIds[0] 2.0 → 2, towerData.towerSlotContainIds[1] null → 0")]
    public void Values_of_the_wrong_form_but_a_clear_meaning_are_mended_and_named_and_the_rest_of_the_record_kept(
        string member, string mis, string named)
    {
        string folder = TestEngine.TempFolder();
        string good = JsonText.Write(Rich());
        Assert.Contains(member, good);
        string broken = good.Replace(member, mis);
        File.WriteAllText(Path.Combine(folder, PlayerDataStore.FileName), broken);

        var (store, log) = Reopen(folder);
        PlayerData record = store.LoadOrCreate(rankCount: () => 5);

        string line = Assert.Single(log);
        // The closing semicolon is part of the check: it shows that the list of repairs ends there
        // and that nothing else was changed.
        Assert.Contains("repaired: " + named + ";", line);
        string kept = Assert.Single(Directory.GetFiles(folder, "PlayerData-repaired-*.json"));
        Assert.Equal(broken, File.ReadAllText(kept));
        // Samples from other parts of the record show that a repair in one place leaves its
        // neighbours as they were.
        Assert.Equal((3, 9, 2), (record.aristocratData.level, record.antiqueData.antiqueDataDetails[0].amount, record.questData.questDataDetails![0].stage));
        Assert.Equal(22, record.towerData.towerDataDetails[2].level);
    }

    /// <summary>
    /// When no sensible value can be read, a guess would lose data that the backup may still have.
    /// So the backup is preferred, and the new record's value is used only if there is none.
    /// </summary>
    [Theory]
    [InlineData("\"basicData\":{\"level\":42", "\"basicData\":{\"level\":\"forty-two\"",
        "basicData.level \"forty-two\" → 1 (no clear meaning: the new record's value)")]
    [InlineData("\"basicData\":{\"level\":42", "\"basicData\":{\"level\":{}", "basicData.level {} → 1 (no clear meaning: the new record's value)")]
    [InlineData("\"levelData\":{\"currentLevel\":77}", "\"levelData\":77", "levelData 77 → absent, made anew (no clear meaning)")]
    [InlineData("\"towerSlotContainIds\":[]", "\"towerSlotContainIds\":\"[]\"", "towerData.towerSlotContainIds \"[]\" → absent, made anew (no clear meaning)")]
    public void A_value_without_a_clear_meaning_gives_way_to_a_good_backup_and_without_one_takes_the_new_records_value(string member, string mis, string named)
    {
        // The same damage is run twice, each time in its own folder, so that only the presence of
        // a backup decides the outcome.
        foreach (bool withBackup in new[] { true, false })
        {
            string folder = TestEngine.TempFolder();
            string good = JsonText.Write(Rich());
            Assert.Contains(member, good);
            if (withBackup) File.WriteAllText(Path.Combine(folder, PlayerDataStore.BackupName), good);
            File.WriteAllText(Path.Combine(folder, PlayerDataStore.FileName), good.Replace(member, mis));

            var (store, log) = Reopen(folder);
            PlayerData record = store.LoadOrCreate();

            Assert.Equal(987654.25f, record.basicData.money); // the rest of the record either way
            if (withBackup)
            {
                // With a backup the damaged file counts as unreadable and is replaced as a whole,
                // so the result equals the good text and not a mixture of both.
                Assert.Single(Directory.GetFiles(folder, "PlayerData-unreadable-*.json"));
                Assert.Equal(good, JsonText.Write(record));
            }
            else
            {
                // Without a backup the file is repaired instead: the log names the value that was
                // given up, and the copy is filed as repaired, not as unreadable.
                Assert.Contains("repaired: " + named, Assert.Single(log));
                Assert.Single(Directory.GetFiles(folder, "PlayerData-repaired-*.json"));
                Assert.Empty(Directory.GetFiles(folder, "PlayerData-unreadable-*.json"));
            }
        }
    }

    /// <summary>
    /// The check happens on saving, before anything on disk is touched. The exception names the
    /// path of the bad value, down to the list index.
    /// </summary>
    [Fact]
    public void A_record_holding_a_non_finite_float_is_refused_and_the_previous_save_kept()
    {
        var (store, _) = Reopen(TestEngine.TempFolder());
        PlayerData record = Rich();
        store.Save(record);
        // Bytes rather than text are compared, so that even a rewrite with the same content but
        // another encoding would be noticed.
        byte[] before = File.ReadAllBytes(store.FilePath);

        record.towerData.towerDataDetails[1].exp = float.NaN;
        var refused = Assert.Throws<SaveRefusedException>(() => store.Save(record));
        Assert.Contains("towerData.towerDataDetails[1].exp", refused.Message);
        Assert.Equal(before, File.ReadAllBytes(store.FilePath));
        // Only one save has succeeded, so no backup exists yet. Finding one would mean the refused
        // save had already begun to move files.
        Assert.False(File.Exists(store.BackupPath), "a refused save rotates no backup");
    }
}

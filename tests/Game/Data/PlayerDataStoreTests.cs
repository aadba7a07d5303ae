using Game.Data;
using JsonText = global::Platform.Json.Json;

namespace Tests.Game.Data;

public class PlayerDataStoreTests
{
    private static (PlayerDataStore Store, List<string> Log) NewStore(string? folder = null)
    {
        var log = new List<string>();
        return (new PlayerDataStore(folder ?? TestEngine.TempFolder(), log.Add), log);
    }

    private static PlayerData WithMoney(float money)
    {
        var record = new PlayerData();
        record.basicData.money = money;
        return record;
    }

    [Fact]
    public void A_saved_record_reads_back_with_members_reordered_missing_null_or_unknown()
    {
        var (store, _) = NewStore();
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

    [Fact]
    public void A_crash_between_the_temporary_write_and_the_rename_leaves_the_previous_save_loading()
    {
        var (store, _) = NewStore();
        store.Save(WithMoney(10));
        store.BeforeReplace = () => throw new IOException("power cut");
        Assert.Throws<IOException>(() => store.Save(WithMoney(20)));
        Assert.True(File.Exists(store.TempPath), "the interrupted write left its temporary file");

        var (reopened, log) = NewStore(store.Folder);
        Assert.Equal(10f, reopened.LoadOrCreate().basicData.money);
        Assert.False(File.Exists(reopened.TempPath));
        Assert.Empty(log);
    }

    [Theory]
    [InlineData("{\"basicData\":{\"level\":3,", true)]   // cut short by an interrupted write
    [InlineData("not json at all", true)]
    [InlineData("{\"basicData\":{\"level\":\"three\"}}", false)] // readable JSON, wrong type; no backup
    public void An_unreadable_save_is_set_aside_and_the_backup_or_a_new_record_is_loaded(string broken, bool withBackup)
    {
        var (store, _) = NewStore();
        if (withBackup)
        {
            store.Save(WithMoney(77));
            store.Save(WithMoney(88));
        }
        else
        {
            Directory.CreateDirectory(store.Folder);
        }
        File.WriteAllText(store.FilePath, broken);

        var (reopened, log) = NewStore(store.Folder);
        PlayerData record = reopened.LoadOrCreate();

        string[] setAside = Directory.GetFiles(store.Folder, "PlayerData-unreadable-*.json");
        Assert.Single(setAside);
        Assert.Equal(broken, File.ReadAllText(setAside[0]));
        Assert.Contains(log, l => l.Contains("could not be read") && l.Contains(Path.GetFileName(setAside[0])));
        Assert.Equal(withBackup ? 77f : 0f, record.basicData.money);
        Assert.Equal(record.basicData.money, JsonText.Read<PlayerData>(File.ReadAllText(store.FilePath)).basicData.money);
    }
}

/*
 * Follows a game scene from its first step to its last save. The first tests pin the log order and
 * the moment of initialisation, half a second of game time after the start. The rest check when
 * PlayerData.json is written: at creation, in the initialising step, every five seconds and on
 * quitting. DataSaveTimer ties these together, since a save is due once game time exceeds it, and
 * a successful save adds five.
 */
using Game;
using Game.Battle;
using Game.Core;
using Game.Data;
using Game.Economy;
using Game.Online;
using Game.Ui;

namespace Tests.Game.Core;

public class StartupTests
{
    [Fact]
    public void Start_up_logs_the_root_then_instancing_and_initialising_in_registration_order()
    {
        using var game = new GameHost();
        game.RunUntilInitialized();

        int root = game.Lines.IndexOf("Managers");
        Assert.True(root >= 0, "the root object is logged");
        string[] expected =
        [
            "Managers",
            "Instancing 1 / 5", "Get _instance + GameManager (Game.Battle.GameManager)",
            "Instancing 2 / 5", "Get _instance + ResourceManager (Game.Economy.ResourceManager)",
            "Instancing 3 / 5", "Get _instance + UIManager (Game.Ui.UIManager)",
            "Instancing 4 / 5", "Get _instance + StatBarManager (Game.Battle.StatBarManager)",
            "Instancing 5 / 5", "Get _instance + OnlineServices (Game.Online.OnlineServices)",
            // The four managers, then the four list panels, which register in their start hooks.
            .. Enumerable.Range(1, 8).Select(i => $"Initializing {i} / 8"),
        ];
        // Lines that are not expected are dropped before comparing, so other logging between them
        // does no harm, but their order and repeats still count.
        Assert.Equal(expected, game.Lines.Skip(root).Where(l => expected.Contains(l)).Take(expected.Length));
        Assert.Equal(0.5f, game.Engine.Clock.Time, 3);
    }

    [Fact]
    public void Nothing_runs_before_the_continuation_and_every_manager_has_its_instance_after_it()
    {
        using var game = new GameHost();
        game.Host.Step(24); // 0.48 s
        Assert.Null(GameManager.instance);
        Assert.Null(ResourceManager.instance);
        Assert.False(game.Data.isInitialized);
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("Initializing"));

        // The 25th step of 0.02 s brings the clock to 0.5 s, where the whole initialisation
        // happens within one step.
        game.Host.Step();
        Assert.True(game.Data.isInitialized);
        Assert.NotNull(GameManager.instance);
        Assert.NotNull(ResourceManager.instance);
        Assert.NotNull(UIManager.instance);
        Assert.NotNull(StatBarManager.instance);
        Assert.NotNull(OnlineServices.instance);
        Assert.True(GameManager.instance!.isInitialized);
    }

    [Fact]
    public void A_rebuilt_game_scene_leaves_no_quit_handler_of_the_old_one_behind()
    {
        using var game = new GameHost();
        game.RunUntilInitialized();
        DataManager old = game.Data;
        game.Engine.Scenes.LoadNow(GameApp.GameSceneIndex);
        // Marks the record of the destroyed scene; a quit handler still tied to it would write
        // this name into the save file.
        old.playerData!.name = "stale record of the destroyed scene";

        game.Engine.RequestQuit();

        Assert.DoesNotContain("stale record", File.ReadAllText(game.SavePath));
    }

    [Fact]
    public void A_new_player_gets_the_new_record_file_at_once()
    {
        using var game = new GameHost();
        // Nothing has been stepped yet, so this is the bare record: the lists are still empty or
        // null and are filled during initialisation.
        const string expected =
            "{\"name\":null,\"basicData\":{\"level\":1,\"exp\":0.0,\"money\":0.0,\"gem\":0.0},\"aristocratData\":{\"level\":0,\"exp\":0.0}," +
            "\"towerData\":{\"towerSlotContainIds\":[],\"towerDataDetails\":[]},\"levelData\":{\"currentLevel\":1}," +
            "\"antiqueData\":{\"antiqueDataDetails\":[]},\"towerExpData\":{\"refreshCost\":0.0,\"towerExpSlotDetails\":null}," +
            "\"advancedFunctionData\":{\"unlocks\":[]},\"questData\":{\"questDataDetails\":null}}";
        byte[] bytes = File.ReadAllBytes(game.SavePath);
        Assert.Equal(expected, System.Text.Encoding.UTF8.GetString(bytes));
        Assert.NotEqual(0xEF, bytes[0]); // no byte-order mark
    }

    [Fact]
    public void The_first_periodic_save_writes_the_completed_record()
    {
        using var game = new GameHost();
        game.RunUntilInitialized();
        // The initialising step's own fixed step already saved (0.5 s > timer 0).
        PlayerData saved = global::Platform.Json.Json.Read<PlayerData>(File.ReadAllText(game.SavePath));
        // The completed record has one entry per item of each content table, so the expected
        // counts come from the tables and not from fixed numbers.
        int towers = GameData.basicTowers!.Count;
        Assert.Equal(towers, saved.towerData.towerDataDetails.Count);
        Assert.Equal(Antique.antiques!.Count, saved.antiqueData.antiqueDataDetails.Count);
        Assert.Equal(Quest.quests!.Count, saved.questData.questDataDetails!.Count);
        Assert.Equal(game.Host.FindAll<TowerExpSlot>().Count, saved.towerExpData.towerExpSlotDetails!.Count);
        Assert.All(saved.towerExpData.towerExpSlotDetails, o => Assert.True(o.canBuy && o.value > 0));
        Assert.Equal(16, saved.towerData.towerSlotContainIds.Count);
        Assert.All(saved.towerData.towerSlotContainIds, id => Assert.Equal(-1, id));
        Assert.True(saved.advancedFunctionData.unlocks[0]);
        Assert.Equal(4, saved.advancedFunctionData.unlocks.Count);
    }

    [Fact]
    public void Saves_catch_up_in_consecutive_steps_when_game_time_is_far_above_zero()
    {
        // The clock is run to 22 s before the scene is built, which leaves the save timer far
        // behind game time.
        using var game = new GameHost(warmUpSeconds: 22f, build: false);
        game.Engine.Scenes.LoadNow(global::Game.GameApp.GameSceneIndex);
        game.RunUntilInitialized();
        // The step that initialises also saves once: 22.5 s > 0.
        var timers = new List<float> { game.Data.DataSaveTimer };
        // The timer starts at 5 and gains 5 per step while it is below the clock at about 22.6 s.
        // It reaches 25 after four steps and then rests, which gives the repeated values.
        for (int i = 0; i < 7; i++)
        {
            game.Host.Step();
            timers.Add(game.Data.DataSaveTimer);
        }
        // 22.5 s when initialised: one save per step until the timer passes the game time, then one per 5 s.
        Assert.Equal([5f, 10f, 15f, 20f, 25f, 25f, 25f, 25f], timers);
        // The clock must pass 25 s and not merely reach it, so the next save falls in the step at
        // 25.02 s.
        game.Host.RunUntil(() => game.Data.DataSaveTimer > 25f, 10f);
        Assert.Equal(25.02f, game.Engine.Clock.Time, 3);
    }

    [Fact]
    public void Closing_the_game_saves_first()
    {
        string folder = TestEngine.TempFolder();
        using (var game = new GameHost(folder))
        {
            game.RunUntilInitialized();
            game.Host.Step(3);
            // The last save happened at 0.5 s and the next is due after 5 s, so only the save on
            // quitting can carry this amount into the file.
            PlayerData.playerData!.basicData.money = 1234.5f;
            game.Engine.RequestQuit();
        }
        PlayerData saved = global::Platform.Json.Json.Read<PlayerData>(File.ReadAllText(Path.Combine(folder, "PlayerData.json")));
        Assert.Equal(1234.5f, saved.basicData.money);
    }

    [Fact]
    public void A_failed_write_keeps_the_timer_logs_once_and_the_next_steps_try_again()
    {
        using var game = new GameHost();
        game.RunUntilInitialized();
        int failures = 3;
        // The hook throws on its first three calls, as the counter is tested at 3, 2 and 1, and
        // lets the fourth through.
        game.Data.Store!.BeforeReplace = () =>
        {
            if (failures-- > 0) throw new IOException("disk full");
        };
        Assert.Equal(5f, game.Data.DataSaveTimer); // the initialising step saved
        game.Host.RunUntil(() => game.Engine.Clock.Time > 5f, 10f);
        // The attempt at the step past 5 s and these two make three failures; the timer stays at
        // 5, so the following step tries again and succeeds.
        game.Host.Step(2);
        Assert.Equal(5f, game.Data.DataSaveTimer);
        Assert.Single(game.Lines, l => l.Contains("Could not write the save file") && l.Contains("disk full"));
        game.Host.Step();
        Assert.Equal(10f, game.Data.DataSaveTimer);
        Assert.Contains(game.Lines, l => l.Contains("written again after 3 failed attempts"));
    }
}

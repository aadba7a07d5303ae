using Game.Battle;
using Game.Core;
using Platform.Runtime;
using Platform.Scene;

namespace Tests.Game.Core;

[Collection("GameStatics")]
public class RegistryTests
{
    private static (Engine Engine, List<string> Lines) NewEngine()
    {
        Engine engine = TestEngine.Create();
        var lines = new List<string>();
        engine.Log.AddListener(lines.Add);
        GameStatics.Reset();
        return (engine, lines);
    }

    [Fact]
    public void Instancing_takes_the_first_active_manager_and_logs_a_bare_line_when_there_is_none()
    {
        var (engine, lines) = NewEngine();
        using (engine)
        {
            GameObject root = engine.CreateRoot("Root");
            using (engine.Lifecycle.Batch())
            {
                root.CreateChild("First").AddComponent<StatBarManager>();
                root.CreateChild("Second").AddComponent<StatBarManager>();
                GameObject off = root.CreateChild("Off");
                off.AddComponent<GameManager>();
            }
            root.Find("Off")!.SetActive(false); // its start never runs, so it never registers
            engine.Step();
            MainManager.SetCallback(Singleton<GameManager>.GetInstance);
            MainManager.SetManagers(root);

            Assert.Equal(
            [
                "Root",
                "Instancing 1 / 3", "Get _instance + First (Game.Battle.StatBarManager)",
                "Instancing 2 / 3",
                "Instancing 3 / 3", "Get _instance + ",
            ], lines.Where(l => !l.StartsWith("Exception")));
            Assert.Equal("First", StatBarManager.instance!.Owner.Name);
            Assert.Null(GameManager.instance);
        }
    }

    [Fact]
    public void A_phase_runs_callbacks_appended_during_the_pass_and_stops_at_a_failing_one()
    {
        var (engine, lines) = NewEngine();
        using (engine)
        {
            var ran = new List<string>();
            GameData.SetCallback(() =>
            {
                ran.Add("a");
                GameData.SetCallback(() => ran.Add("appended"));
            });
            GameData.SetCallback(() => ran.Add("b"));
            GameData.RunCallbacks(0);
            Assert.Equal(["a", "b", "appended"], ran);
            Assert.Equal(["Initializing 1 / 2", "Initializing 2 / 3", "Initializing 3 / 3"], lines);

            GameData.RunCallbacks(1); // a phase with no list runs nothing
            GameData.SetSecondCallback(() => throw new InvalidOperationException("broken"));
            GameData.SetSecondCallback(() => ran.Add("after the failure"));
            Assert.Throws<InvalidOperationException>(() => GameData.RunCallbacks(1));
            Assert.DoesNotContain("after the failure", ran);
        }
    }

    [Fact]
    public void A_failing_initialisation_leaves_the_data_loader_uninitialised_so_nothing_is_saved()
    {
        using var game = new GameHost();
        GameData.SetCallback(() => throw new InvalidOperationException("manager failed"));
        game.Host.RunFor(2f);
        Assert.False(game.Data.isInitialized);
        Assert.Contains(game.Lines, l => l.Contains("manager failed"));
        Assert.Equal(0f, game.Data.DataSaveTimer);
    }
}

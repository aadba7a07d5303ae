/*
 * Exercises how managers register callbacks and how the instancing and initialising passes run
 * them. The first tests drive MainManager and GameData directly on a bare engine and read the
 * order from its log. The later ones play whole scenes to check what a failure leaves behind and
 * that two engines keep separate state. An engine must exist before callbacks are set, since the
 * registered state belongs to one.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Game;
using Game.Battle;
using Game.Core;
using Game.Data;
using Game.Economy;
using Platform.Runtime;
using Platform.Scene;

namespace Tests.Game.Core;

public class RegistryTests
{
    /// <summary>
    /// The listener is attached before anything else happens, so the list holds the log from the
    /// start; the caller must dispose the engine.
    /// </summary>
    private static (Engine Engine, List<string> Lines) NewEngine()
    {
        Engine engine = TestEngine.Create();
        var lines = new List<string>();
        engine.Log.AddListener(lines.Add);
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

            // Both StatBarManagers registered a callback during the step, and the one set by hand
            // makes three. The second pass prints no "Get" line because First already holds the
            // instance, and the third finds no active GameManager, so nothing follows the plus
            // sign.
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
            // The appended callback lands behind "b", and the logged total grows from 2 to 3
            // within the pass, so the count has to be read again on each turn.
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
            // The exception reaches the caller of RunCallbacks, and the callback queued behind it
            // does not run.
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
        // A timer still at zero after two seconds shows that no save succeeded, as a successful
        // one moves it on by five.
        Assert.Equal(0f, game.Data.DataSaveTimer);
    }

    [Fact]
    public void Two_game_scenes_played_at_once_each_keep_their_own_managers_record_and_tables()
    {
        var seen = new (Engine Engine, GameManager? Game, ResourceManager? Resources, PlayerData? Record, PlayerData? Saved, int Towers)[2];
        // Both scenes are initialised before either plays on, and both have finished playing
        // before either reads its statics. State shared between them would therefore show up as
        // the other scene's objects. Each side waits for the other, so the two iterations have to
        // run at the same time.
        using var together = new Barrier(2);
        Parallel.For(0, 2, new ParallelOptions { MaxDegreeOfParallelism = 2 }, i =>
        {
            var game = new GameHost();
            game.RunUntilInitialized();
            together.SignalAndWait();
            game.Host.RunFor(3f);
            together.SignalAndWait();
            // Read before Dispose and on the thread that played the scene, because these statics
            // answer for the current engine; -1 marks a missing tower table.
            seen[i] = (game.Engine, GameManager.instance, ResourceManager.instance, PlayerData.playerData, game.Data.playerData, GameData.basicTowers?.Count ?? -1);
            game.Dispose();
        });
        foreach (var s in seen)
        {
            Assert.Same(s.Engine, s.Game!.Engine);
            Assert.Same(s.Engine, s.Resources!.Engine);
            Assert.Same(s.Saved, s.Record);
            Assert.Equal(4, s.Towers);
        }
        Assert.NotSame(seen[0].Record, seen[1].Record);
    }

    [Fact]
    public void The_game_keeps_no_writable_static_field_so_its_state_is_always_an_engine_s()
    {
        Assembly game = typeof(GameApp).Assembly;
        // Lists the static fields that can be assigned anew, as Type.field. A new one in the game
        // makes this test fail by name, while constants, readonly fields and compiler-generated
        // ones do not count.
        string[] writable =
        [
            .. game.GetTypes()
                .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)))
                .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                .Where(f => !f.IsLiteral && !f.IsInitOnly && !f.IsDefined(typeof(CompilerGeneratedAttribute)))
                .Select(f => $"{f.DeclaringType!.Name}.{f.Name}"),
        ];
        Assert.Equal(["GameRegistry.slots"], writable); // numbers manager classes, the same in every engine
    }
}

/*
 * Checks that queued work ends with the behaviour or scene that owns it. The main theory crosses
 * each entry of Works with each of Endings: a scene builder makes one Worker, its creation hook
 * starts the work, one step and a released gate leave that work waiting, the ending is applied,
 * and half a second of game time shows whether the callback ran. The other tests cover calls made
 * by a scene builder, a delayed destroy, destruction from inside a destroy hook, and whether
 * cancelled work still holds its objects in memory. Each test builds its own engine.
 */
using Platform.Runtime;
using Platform.Scene;

namespace Tests.Platform.Runtime;

/// <summary>Work a behaviour or a scene starts ends with it: delayed calls, awaited delays, posted continuations, event handlers.</summary>
public class WorkLifetimeTests
{
    private const int WorkScene = 0;
    private const int EmptyScene = 1;

    public sealed class Worker : Behaviour
    {
        /// <summary>
        /// The scene builder sets this after AddComponent has returned, so the creation hook has to
        /// come later than that. Left null, the hook starts nothing.
        /// </summary>
        public Action<Worker>? Created { get; set; }
        public Action? FirstStep { get; set; }

        protected override void OnCreate() => Created?.Invoke(this);

        protected override void OnFixedStep()
        {
            // Taken out and cleared before the call, so an action runs in one step only, while one
            // that it assigns itself would stay for the next step.
            Action? once = FirstStep;
            FirstStep = null;
            once?.Invoke();
        }
    }

    /// <summary>
    /// One kind of work, started in a creation hook; <c>done</c> is called when the work runs. The engine's
    /// delayed call belongs to the scene, whoever's hook asked for it (a manager's method called from an
    /// enemy's step must not die with the enemy); the behaviour's own calls and awaits belong to it.
    /// </summary>
    public record Work(string Name, Action<Worker, TaskCompletionSource, Action> Start, bool SceneOwned = false)
    {
        public override string ToString() => Name;
    }

    /// <summary>What happens to the worker before the work falls due.</summary>
    public record Ending(string Name, bool WorkRuns, Action<Engine, Worker> Apply, bool SceneWorkRuns = false)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The 0.1 s delays outlast the single step before the ending and fall well inside the 0.5 s
    /// after it. The last two entries have no delay: one waits for the gate, the other for the
    /// engine to quit.
    /// </summary>
    private static readonly Work[] Works =
    [
        new("the behaviour's delayed call", (w, _, done) => w.After(0.1f, done)),
        new("the engine's delayed call from a hook", (w, _, done) => w.Engine.After(0.1f, done), SceneOwned: true),
        new("an awaited delay of the behaviour", (w, gate, done) => _ = AfterDelay(w.Delay(0.1f), done)),
        new("an awaited delay of the engine", (w, gate, done) => _ = AfterDelay(w.Engine.Delay(0.1f), done)),
        new("the engine's delayed call from a fixed step", (w, _, done) => w.FirstStep = () => w.Engine.After(0.1f, done), SceneOwned: true),
        new("an awaited delay of the engine from a fixed step", (w, gate, done) => w.FirstStep = () => _ = AfterDelay(w.Engine.Delay(0.1f), done)),
        new("a main-thread continuation of an awaited task", (w, gate, done) => _ = AfterTask(gate.Task, done)),
        new("an event handler", (w, _, done) => w.Subscribe(done, h => w.Engine.Quitting += h, h => w.Engine.Quitting -= h)),
    ];

    /// <summary>
    /// WorkRuns is the outcome for work the behaviour owns, SceneWorkRuns for work the scene owns.
    /// Destroying the worker or its parent spares the scene's work; loading a scene, even the same
    /// one again, drops both kinds.
    /// </summary>
    private static readonly Ending[] Endings =
    [
        new("the worker lives", true, (_, _) => { }),
        new("the worker is destroyed", false, (_, w) => w.Owner.Destroy(), SceneWorkRuns: true),
        new("the worker is destroyed at once", false, (e, w) => e.DestroyNow(w.Owner), SceneWorkRuns: true),
        new("the worker's parent is destroyed", false, (e, w) => e.DestroyNow(w.Owner.Parent!), SceneWorkRuns: true),
        new("another scene is loaded", false, (e, _) => e.Scenes.LoadNow(EmptyScene)),
        new("the same scene is loaded again", false, (e, _) => e.Scenes.LoadNow(WorkScene)),
    ];

    /// <summary>
    /// Eight works times six endings give 48 cases, so a new entry in either list is tried against
    /// the whole of the other.
    /// </summary>
    public static TheoryData<Work, Ending> Cases()
    {
        var data = new TheoryData<Work, Ending>();
        foreach (Work w in Works)
            foreach (Ending e in Endings) data.Add(w, e);
        return data;
    }

    /// <summary>
    /// The callback is reached only when the await completes normally; a delay that is cancelled or
    /// never resumes leaves it uncalled, and that is what the tests observe.
    /// </summary>
    private static async Task AfterDelay(GameDelay delay, Action done)
    {
        await delay;
        done();
    }

    private static async Task AfterTask(Task task, Action done)
    {
        await task;
        done();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Work_runs_only_while_its_owner_lives(Work work, Ending ending)
    {
        using Engine engine = TestEngine.Create();
        var gate = new TaskCompletionSource();
        int runs = 0;
        Worker? first = null;
        engine.Scenes.Register(WorkScene, e =>
        {
            Worker w = e.CreateRoot("parent").CreateChild("worker").AddComponent<Worker>();
            // Loading the same scene again runs this builder a second time. The new worker gets no
            // work, so a run counted after the reload can only come from the first one.
            if (first is not null) return;
            first = w;
            w.Created = self => work.Start(self, gate, () => runs++);
        });
        engine.Scenes.Register(EmptyScene, _ => { });
        engine.Scenes.LoadNow(WorkScene);
        // Runs the creation hook and the first fixed step, so work started from either is already
        // queued when the ending is applied.
        engine.Step();
        await Task.Run(gate.SetResult); // a reply from off the main thread, queued before its owner goes

        ending.Apply(engine, first!);
        engine.RunFor(0.5f);
        // Quitting is what the event-handler work waits for; the other kinds had their chance in
        // the half second before.
        engine.RequestQuit();

        // The engine's delayed call with "the worker is destroyed" gives false || (true && true),
        // so one run; with "another scene is loaded" SceneWorkRuns is false, so none.
        bool runsExpected = ending.WorkRuns || (work.SceneOwned && ending.SceneWorkRuns);
        Assert.Equal(runsExpected ? 1 : 0, runs);
    }

    [Fact]
    public void A_delayed_call_the_old_scene_made_outside_any_behaviour_is_dropped_when_a_scene_loads()
    {
        using Engine engine = TestEngine.Create();
        var ran = new List<string>();
        engine.Scenes.Register(0, e => e.After(0.2f, () => ran.Add("scene 0")));
        engine.Scenes.Register(1, e => e.After(0.2f, () => ran.Add("scene 1")));
        engine.Scenes.LoadNow(0);
        engine.Step();
        engine.Scenes.LoadNow(1);
        // Both calls would fall due within this half second, so a missing "scene 0" was dropped by
        // the load and is not merely late.
        engine.RunFor(0.5f);
        Assert.Equal(["scene 1"], ran);
    }

    [Fact]
    public void A_delayed_destroy_outlives_the_behaviour_that_asked_for_it()
    {
        using Engine engine = TestEngine.Create();
        GameObject target = engine.CreateRoot("target");
        Worker w = engine.CreateRoot("killer").AddComponent<Worker>();
        engine.Step();
        // Entering the worker's lifetime makes the request count as the worker's own, as if made
        // in one of its hooks, before the worker itself goes.
        using (w.Lifetime.Enter()) target.Destroy(0.1f);
        engine.DestroyNow(w.Owner);
        engine.RunFor(0.2f);
        Assert.True(target.IsDestroyed);
    }

    [Fact]
    public void A_destroy_hook_may_destroy_other_objects_and_its_own_again_at_once_and_is_heard_once()
    {
        using Engine engine = TestEngine.Create();
        GameObject other = engine.CreateRoot("other");
        var victim = other.AddComponent<DestroysOnDestroy>();
        var killer = engine.CreateRoot("killer").AddComponent<DestroysOnDestroy>();
        killer.Others = [other, killer.Owner];
        engine.DestroyNow(killer.Owner);
        Assert.True(other.IsDestroyed);
        Assert.True(killer.Owner.IsDestroyed);
        Assert.Equal((1, 1), (killer.Heard, victim.Heard));
        engine.Step();
        Assert.Equal(0, engine.Lifecycle.Count);
    }

    [Fact]
    public void A_destroyed_owner_s_long_work_leaves_the_queue_at_once_and_its_objects_can_be_collected()
    {
        using Engine engine = TestEngine.Create();
        var ran = new List<string>();
        Worker survivor = engine.CreateRoot("survivor").AddComponent<Worker>();
        survivor.After(1000f, () => ran.Add("survivor"));
        (WeakReference enemy, WeakReference part) = DestroyedEnemyWithLongWork(engine, ran);
        engine.Step(); // its destruction completes

        // Of the three pending entries only the survivor's is left, 1000 s before the others would
        // have been due.
        Assert.Equal(1, engine.Scheduler.Pending);
        GC.Collect();
        // Finalizers may let go of further objects, which the second collection then takes.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(enemy.IsAlive, "The destroyed enemy is still held.");
        Assert.False(part.IsAlive, "A part of the destroyed enemy is still held.");

        engine.RunFor(1001f);
        Assert.Equal(["survivor"], ran);
    }

    /// <summary>
    /// Kept out of line so that no local of this method lives on in the caller's frame and keeps
    /// the enemy reachable during the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (WeakReference Enemy, WeakReference Child) DestroyedEnemyWithLongWork(Engine engine, List<string> ran)
    {
        GameObject enemy = engine.CreateRoot("enemy");
        GameObject part = enemy.CreateChild("model");
        Worker worker = part.AddComponent<Worker>();
        // Both callbacks capture objects of the enemy, so a queue that still held either one would
        // keep them alive.
        worker.After(1000f, () => ran.Add(enemy.Name + part.Name));
        _ = AfterDelay(worker.Delay(1000f), () => ran.Add(part.Name));
        // The survivor's call, the part's delayed call and the part's awaited delay.
        Assert.Equal(3, engine.Scheduler.Pending);
        enemy.Destroy();
        return (new WeakReference(enemy), new WeakReference(part));
    }

    private sealed class DestroysOnDestroy : Behaviour
    {
        public GameObject[] Others = [];
        public int Heard;

        protected override void OnDestroyed()
        {
            // Counted before the loop, which destroys the killer's own object again while its
            // destruction is under way; a hook heard twice would show as 2.
            Heard++;
            foreach (GameObject o in Others) Engine.DestroyNow(o);
        }
    }
}

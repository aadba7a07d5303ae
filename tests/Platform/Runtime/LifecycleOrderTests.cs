/*
 * Fixes the order in which the engine runs lifecycle hooks, continuations and destruction.
 * Recorder behaviours write each hook to a journal with the step count, and each Case builds a
 * scene, drives the engine and lists the complete journal it expects. Hooks that run before the
 * first step are stamped 0, and those that run between steps carry the number of the last finished
 * step. Two further tests cover async routines resuming on the main thread and exceptions thrown
 * by hooks.
 */
using Platform.Runtime;
using Platform.Scene;

namespace Tests.Platform.Runtime;

public class LifecycleOrderTests
{
    /// <summary>Writes every hook it receives to a shared journal, tagged with the step number.</summary>
    private class Recorder : Behaviour
    {
        public List<string> Journal = null!;
        /// <summary>
        /// Runs after the "step" entry, so whatever the action logs or triggers comes later in the
        /// journal.
        /// </summary>
        public Action<Recorder>? OnStepAction;
        public string Id = "";

        private void Note(string what) => Journal.Add($"{Engine.Clock.StepCount}:{Id}.{what}");

        /// <summary>
        /// Runs inside the creation hook, after "create" is written and before the enable hook.
        /// </summary>
        public Action<Recorder>? CreateAction;

        protected override void OnCreate()
        {
            Note("create");
            CreateAction?.Invoke(this);
        }
        protected override void OnEnabled() => Note("enable");
        protected override void OnDisabled() => Note("disable");
        protected override void OnDestroyed() => Note("destroy");
        protected override void OnStart() => Note("start");

        protected override void OnFixedStep()
        {
            Note("step");
            OnStepAction?.Invoke(this);
        }
    }

    /// <summary>A recorder whose fixed step only updates the view.</summary>
    [ViewOnly]
    private sealed class ViewRecorder : Recorder;

    private static Recorder Add(Engine engine, GameObject parent, string id, List<string> journal) => Add<Recorder>(engine, parent, id, journal);

    /// <summary>
    /// Creation hooks wait for the outermost batch to end. Called alone, this method returns after
    /// they have run; called inside a caller's batch, they are still pending when it returns. Under
    /// an inactive parent they wait for activation.
    /// </summary>
    private static Recorder Add<T>(Engine engine, GameObject parent, string id, List<string> journal) where T : Recorder, new()
    {
        // Wired inside a batch, as templates and scene builders do, so the creation hook sees its fields.
        using (engine.Lifecycle.Batch())
        {
            GameObject obj = parent.CreateChild(id);
            Recorder r = obj.AddComponent<T>();
            r.Journal = journal;
            r.Id = id;
            return r;
        }
    }

    /// <summary>
    /// Expected is the whole journal, so a hook that is missing, extra or out of place fails the
    /// case.
    /// </summary>
    public record Case(string Name, Action<Engine, List<string>> Run, string[] Expected)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Case> Cases => new()
    {
        new Case("creation hooks of a batch run before any start; start precedes the first step",
            (e, j) =>
            {
                GameObject root = e.CreateRoot("root");
                // This outer batch holds back the hooks of both Add calls, so "batch built" comes
                // first. Each object then gets create and enable together, while in the step both
                // starts precede both fixed steps.
                using (e.Lifecycle.Batch())
                {
                    Add(e, root, "A", j);
                    Add(e, root, "B", j);
                    j.Add("batch built");
                }
                e.Step();
            },
            ["batch built", "0:A.create", "0:A.enable", "0:B.create", "0:B.enable", "1:A.start", "1:B.start", "1:A.step", "1:B.step"]),

        new Case("an inactive object gets no hooks until it is activated",
            (e, j) =>
            {
                GameObject root = e.CreateRoot("root");
                // Switched off before A is added, so two full steps pass without a single hook.
                root.SetActive(false);
                Add(e, root, "A", j);
                e.Step();
                e.Step();
                // Activation runs create and enable at once, stamped 2 because two steps are done;
                // start waits for step 3.
                root.SetActive(true);
                e.Step();
                root.SetActive(false);
                e.Step();
                // A second activation brings only enable, because create and start have already
                // run.
                root.SetActive(true);
            },
            ["2:A.create", "2:A.enable", "3:A.start", "3:A.step", "3:A.disable", "4:A.enable"]),

        new Case("an object made during a step is created at once and steps only after its start",
            (e, j) =>
            {
                GameObject root = e.CreateRoot("root");
                Recorder a = Add(e, root, "A", j);
                a.OnStepAction = r =>
                {
                    // The step check keeps this to one new object. S is created within step 1 but
                    // gets no fixed step there; in step 2 its start comes ahead of A's fixed step.
                    if (r.Engine.Clock.StepCount == 1) Add(r.Engine, root, "S", j);
                };
                e.Step();
                e.Step();
            },
            ["0:A.create", "0:A.enable", "1:A.start", "1:A.step", "1:S.create", "1:S.enable", "2:S.start", "2:A.step", "2:S.step"]),

        new Case("a template instantiated in a creation hook is created before the hook goes on, in tree order",
            (e, j) =>
            {
                GameObject root = e.CreateRoot("root");
                var inner = new Template("T", t =>
                {
                    Recorder x = t.AddComponent<Recorder>();
                    x.Journal = j;
                    x.Id = "T";
                });
                using (e.Lifecycle.Batch())
                {
                    Recorder a = Add(e, root, "A", j);
                    // Setting the action after Add works only because the outer batch is still
                    // holding back A's creation hook.
                    a.CreateAction = r =>
                    {
                        // T gets both create and enable before Instantiate returns, although A is
                        // still in its own creation hook and has not been enabled.
                        inner.Instantiate(r.Owner);
                        j.Add("A instantiated");
                    };
                    Add(e, root, "B", j);
                }
            },
            ["0:A.create", "0:T.create", "0:T.enable", "A instantiated", "0:A.enable", "0:B.create", "0:B.enable"]),

        new Case("destroy takes effect at the end of the step and stops every later hook",
            (e, j) =>
            {
                GameObject root = e.CreateRoot("root");
                Recorder a = Add(e, root, "A", j);
                Recorder b = Add(e, root, "B", j);
                a.OnStepAction = r =>
                {
                    if (r.Engine.Clock.StepCount != 2) return;
                    // A runs before B, so marking B here already cancels B's fixed step of step 2.
                    // B still reports itself as not destroyed until the end of the step, when its
                    // disable and destroy hooks run.
                    b.Owner.Destroy();
                    j.Add($"B destroyed yet: {b.Owner.IsDestroyed}");
                };
                e.Step();
                e.Step();
                j.Add($"after step: {b.Owner.IsDestroyed}, children {root.ChildCount}");
                e.Step();
            },
            ["0:A.create", "0:A.enable", "0:B.create", "0:B.enable", "1:A.start", "1:B.start", "1:A.step", "1:B.step",
             "2:A.step", "B destroyed yet: False", "2:B.disable", "2:B.destroy", "after step: True, children 1", "3:A.step"]),

        new Case("destroy after a delay leaves the object stepping until the delay has passed",
            (e, j) =>
            {
                GameObject root = e.CreateRoot("root");
                Recorder a = Add(e, root, "A", j);
                e.Step();
                a.Owner.Destroy(0.05f); // 2.5 steps of 0.02 s: due at step 4 (0.08 s ≥ 0.07 s)
                // Runs one step past the due one. In step 4 the removal comes before the fixed
                // steps, so A gets no fourth step entry.
                for (int i = 0; i < 5; i++) e.Step();
                j.Add($"destroyed: {a.Owner.IsDestroyed}");
            },
            ["0:A.create", "0:A.enable", "1:A.start", "1:A.step", "2:A.step", "3:A.step", "4:A.disable", "4:A.destroy", "destroyed: True"]),

        new Case("destroy now removes the object immediately",
            (e, j) =>
            {
                GameObject root = e.CreateRoot("root");
                Recorder a = Add(e, root, "A", j);
                e.DestroyNow(a.Owner);
                j.Add($"destroyed: {a.Owner.IsDestroyed}, children {root.ChildCount}");
                // This later step shows that a start still pending at removal is dropped.
                e.Step();
            },
            ["0:A.create", "0:A.enable", "0:A.disable", "0:A.destroy", "destroyed: True, children 0"]),

        new Case("destroying a tree disables what is still enabled, then tells every created behaviour; never-created ones hear nothing",
            (e, j) =>
            {
                GameObject root = e.CreateRoot("root");
                Recorder a = Add(e, root, "A", j);
                Recorder b = Add(e, a.Owner, "B", j);
                GameObject off = root.CreateChild("off");
                // Off is inactive before N is added, so N is never created and gets no destroy
                // hook either.
                off.SetActive(false);
                Add(e, off, "N", j);
                // B is disabled here, so the teardown disables only A. Destroy hooks then run
                // parent first: A, then B.
                b.Owner.SetActive(false);
                e.DestroyNow(root);
            },
            ["0:A.create", "0:A.enable", "0:B.create", "0:B.enable", "0:B.disable", "0:A.disable", "0:A.destroy", "0:B.destroy"]),

        new Case("a continuation resumes in the first step at or after its due game time",
            (e, j) =>
            {
                // 0.5 s is 25 steps of 0.02 s, so the continuation runs in step 25, when the clock
                // reads 0.50.
                e.After(0.5f, () => j.Add($"resumed at {e.Clock.Time:0.00}"));
                e.RunFor(1f);
            },
            ["resumed at 0.50"]),

        new Case("a continuation appended while a pass runs waits for the next pass",
            (e, j) =>
            {
                e.After(0.02f, () =>
                {
                    j.Add($"first at {e.Clock.StepCount}");
                    // With no delay this is already due, yet it waits for step 2, because the pass
                    // in progress does not take in what is added during it. The second
                    // continuation, registered earlier, still runs in step 1.
                    e.After(0f, () => j.Add($"appended at {e.Clock.StepCount}"));
                });
                e.After(0.02f, () => j.Add($"second at {e.Clock.StepCount}"));
                e.RunFor(0.1f);
            },
            ["first at 1", "second at 1", "appended at 2"]),

        new Case("continuations run before the start hooks of the same step",
            (e, j) =>
            {
                GameObject root = e.CreateRoot("root");
                Add(e, root, "A", j);
                // A zero delay does not call back at once; it waits for the continuation pass of
                // the next step.
                e.After(0f, () => j.Add($"{e.Clock.StepCount}:continuation"));
                e.Step();
            },
            ["0:A.create", "0:A.enable", "1:continuation", "1:A.start", "1:A.step"]),

        new Case("unseen steps leave out the view-only fixed steps, and the others keep their order; its other hooks still run",
            (e, j) =>
            {
                GameObject root = e.CreateRoot("root");
                Add(e, root, "A", j);
                Add<ViewRecorder>(e, root, "V", j);
                Add(e, root, "B", j);
                e.Step();
                e.StepsUnseen = true;
                // Added while steps are unseen, W still gets create, enable and start; only its
                // fixed step is left out.
                Add<ViewRecorder>(e, root, "W", j);
                e.Step();
                // Once steps are seen again, V returns to its place between A and B, and W comes
                // last as the newest.
                e.StepsUnseen = false;
                e.Step();
            },
            ["0:A.create", "0:A.enable", "0:V.create", "0:V.enable", "0:B.create", "0:B.enable",
             "1:A.start", "1:V.start", "1:B.start", "1:A.step", "1:V.step", "1:B.step",
             "1:W.create", "1:W.enable", "2:W.start", "2:A.step", "2:B.step",
             "3:A.step", "3:V.step", "3:B.step", "3:W.step"]),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hooks_run_in_the_engine_order(Case c)
    {
        using Engine engine = TestEngine.Create();
        var journal = new List<string>();
        c.Run(engine, journal);
        Assert.Equal(c.Expected, journal);
    }

    [Fact]
    public async Task An_async_routine_resumes_on_the_main_thread_at_the_awaited_game_time()
    {
        using Engine engine = TestEngine.Create();
        var seen = new List<(float Time, int Thread)>();
        int mainThread = Environment.CurrentManagedThreadId;

        async Task Routine()
        {
            await engine.Delay(0.3f);
            seen.Add((engine.Clock.Time, Environment.CurrentManagedThreadId));
            await Task.Run(() => Thread.Sleep(10)); // completes on a pool thread, resumes through the main-thread context
            seen.Add((engine.Clock.Time, Environment.CurrentManagedThreadId));
        }

        Task routine;
        SynchronizationContext? previous = SynchronizationContext.Current;
        // The engine's context is installed only while the routine runs to its first await, which
        // captures it for the continuation.
        SynchronizationContext.SetSynchronizationContext(engine.MainThread);
        try
        {
            routine = Routine();
        }
        finally
        {
            // Put back even on failure, so that the engine's context does not stay on the test's
            // thread.
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        // Step until the routine is done: the pool thread may be slow to come on a loaded machine, and
        // the routine's last continuation runs only when a step pumps the main-thread context.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!routine.IsCompleted && DateTime.UtcNow < deadline)
        {
            engine.Step();
            // After the first entry the routine is waiting on the pool thread, so the loop pauses
            // briefly instead of racing through steps.
            if (seen.Count == 1) Thread.Sleep(1);
        }
        Assert.True(routine.IsCompleted, "the routine did not finish within 30 s");
        await routine;
        Assert.Equal(2, seen.Count);
        // Only the first time is checked; the second depends on how many steps pass while the pool
        // thread sleeps.
        Assert.Equal(0.3f, seen[0].Time, 3);
        Assert.All(seen, s => Assert.Equal(mainThread, s.Thread));
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_and_the_other_behaviours_still_run()
    {
        using Engine engine = TestEngine.Create();
        var lines = new List<string>();
        engine.Log.AddListener(lines.Add);
        var journal = new List<string>();
        GameObject root = engine.CreateRoot("root");
        Recorder a = Add(engine, root, "A", journal);
        Add(engine, root, "B", journal);
        // A throws in each fixed step, and B comes after A in the order, so B's entry proves that
        // the pass went on.
        a.OnStepAction = _ => throw new InvalidOperationException("boom");
        engine.Step();
        Assert.Contains("1:B.step", journal);
        // The log line has to carry both the exception's message and the name of the object that
        // threw.
        Assert.Contains(lines, l => l.Contains("boom") && l.Contains("A ("));
    }
}

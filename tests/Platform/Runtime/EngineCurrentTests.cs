/*
 * Checks which engine Engine.Current names as work moves between threads, async continuations and
 * several live engines. Creating or stepping an engine makes it current. Hooks and callbacks run
 * on behalf of a caller see their own engine, and the caller's is restored afterwards.
 */
using Platform.Runtime;
using Platform.Scene;
using Platform.Widgets;

namespace Tests.Platform.Runtime;

/// <summary>Which engine code runs under: the static names of the game read its registry, so this must never mix two engines.</summary>
public class EngineCurrentTests
{
    /// <summary>
    /// Records the current engine in its creation hook and again in every fixed step.
    /// </summary>
    private sealed class Witness : Behaviour
    {
        public readonly List<Engine?> Seen = [];

        protected override void OnCreate() => Seen.Add(Engine.Current);
        protected override void OnFixedStep() => Seen.Add(Engine.Current);
    }

    [Fact]
    public async Task A_routine_resumed_on_a_thread_where_another_engine_was_made_keeps_its_own()
    {
        using Engine mine = TestEngine.Create();
        // Created without asynchronous continuations, so SetResult can run the waiting routine
        // directly on the thread that calls it.
        var resume = new TaskCompletionSource();
        // Started while mine is current, the routine runs up to its gate and waits there.
        Task<Engine?> routine = SeenAfter(resume.Task);

        // The continuation runs inline on this thread, where another engine is the newest.
        var other = new Thread(() =>
        {
            using Engine theirs = TestEngine.Create();
            resume.SetResult();
        });
        other.Start();
        other.Join();

        Assert.Same(mine, await routine);
        Assert.Same(mine, Engine.Current);
    }

    private static async Task<Engine?> SeenAfter(Task gate)
    {
        // Avoids posting back to a captured context, which would move the continuation off the
        // completing thread and miss the case under test.
        await gate.ConfigureAwait(false);
        return Engine.Current;
    }

    [Fact]
    public void Engines_stepped_on_parallel_threads_each_see_themselves_in_every_step()
    {
        using var start = new Barrier(4);
        Witness[] witnesses = new Witness[4];
        Engine[] engines = new Engine[4];
        Parallel.For(0, 4, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            engines[i] = TestEngine.Create();
            witnesses[i] = engines[i].CreateRoot("w").AddComponent<Witness>();
            // Holds each thread until all four engines exist, so that their steps overlap.
            start.SignalAndWait();
            engines[i].RunSteps(200);
        });
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(201, witnesses[i].Seen.Count); // its creation hook and 200 steps
            Assert.All(witnesses[i].Seen, e => Assert.Same(engines[i], e));
            engines[i].Dispose();
        }
    }

    [Fact]
    public void What_an_engine_runs_for_a_caller_sees_that_engine_and_the_caller_keeps_its_own()
    {
        using Engine first = TestEngine.Create();
        using Engine second = TestEngine.Create();
        Assert.Same(second, Engine.Current);

        Witness witness = first.CreateRoot("w").AddComponent<Witness>(); // its creation hook runs at once
        Assert.Equal([first], witness.Seen);
        Assert.Same(second, Engine.Current);

        Engine? quitting = null;
        // The handler runs inside RequestQuit, so quitting is already set when the call returns.
        first.Quitting += () => quitting = Engine.Current;
        first.RequestQuit();
        Assert.Same(first, quitting);
        Assert.Same(second, Engine.Current);

        GameObject canvas = first.CreateRoot("canvas");
        canvas.AddComponent<Canvas>();
        Button button = canvas.CreateChild("button").AddComponent<Button>();
        Engine? clicked = null;
        button.AddClickHandler(() => clicked = Engine.Current);
        button.Click();
        Assert.Same(first, clicked);
        Assert.Same(second, Engine.Current);

        // Unlike the calls above, a step leaves its engine current after it returns.
        first.Step(); // driving an engine makes it current
        Assert.Same(first, Engine.Current);
    }

    [Fact]
    public void A_disposed_engine_is_no_longer_current()
    {
        Engine engine = TestEngine.Create();
        Assert.Same(engine, Engine.Current);
        engine.Dispose();
        Assert.Null(Engine.Current);
    }
}

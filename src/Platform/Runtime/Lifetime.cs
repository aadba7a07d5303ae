using Platform.Scene;

namespace Platform.Runtime;

/// <summary>
/// The span that scheduled work belongs to: one behaviour's life, or one loaded scene. Delayed calls,
/// awaited delays and posted continuations of an ended lifetime are dropped, and its clean-ups run
/// once when it ends. It is also the synchronisation context of code running on the owner's behalf,
/// so an <c>await</c> inside a behaviour resumes only while that behaviour lives. The per-step hooks
/// (fixed step, trigger contacts) are the exception, for speed: there the behaviour owns what it schedules
/// and its game-time delays, while a task awaited there resumes through the scene and ends with it.
/// </summary>
internal sealed class Lifetime(Engine engine, Behaviour? behaviour = null) : SynchronizationContext
{
    private List<Action>? cleanups;
    private bool ended;

    /// <summary>Continuations of this lifetime in the engine's scheduler.</summary>
    internal int ScheduledWork;

    public Engine Engine { get; } = engine;

    /// <summary>True once ended, and already once the owning behaviour's object is being destroyed (it gets no more hooks).</summary>
    public bool Ended => ended || behaviour is { Owner.IsDestroying: true };

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (!Ended) Engine.MainThread.Enqueue(d, state, this);
    }

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("Send would block the main thread; use Post.");

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs <paramref name="cleanup"/> when the lifetime ends (at once when it has ended).</summary>
    public void OnEnd(Action cleanup)
    {
        if (ended)
        {
            Run(cleanup);
            return;
        }
        (cleanups ??= []).Add(cleanup);
    }

    /// <summary>Ends the lifetime: its pending work is dropped and its clean-ups run, in the order they were added.</summary>
    public void End()
    {
        if (ended) return;
        ended = true;
        Engine.Scheduler.Drop(this);
        if (cleanups is null) return;
        List<Action> list = cleanups;
        cleanups = null;
        foreach (Action cleanup in list) Run(cleanup);
    }

    private void Run(Action cleanup)
    {
        try
        {
            cleanup();
        }
        catch (Exception e)
        {
            Engine.Log.Error($"Exception in a clean-up: {e}");
        }
    }

    /// <summary>Makes this lifetime the ambient owner of the calling code until the returned scope ends.</summary>
    public AmbientScope Enter()
    {
        Lifecycle lifecycle = Engine.Lifecycle;
        var scope = new AmbientScope(Current, lifecycle, lifecycle.Running);
        lifecycle.Running = null;
        SetSynchronizationContext(this);
        return scope;
    }

    public readonly struct AmbientScope(SynchronizationContext? previous, Lifecycle lifecycle, Behaviour? running) : IDisposable
    {
        public void Dispose()
        {
            SetSynchronizationContext(previous);
            lifecycle.Running = running;
        }
    }

    /// <summary>
    /// The lifetime whose code is running on <paramref name="engine"/>'s behalf, or null: the behaviour in its
    /// fixed-step or trigger hook, else the owner of the synchronisation context.
    /// </summary>
    public static Lifetime? Ambient(Engine engine)
    {
        if (engine.Lifecycle.Running is Behaviour b) return b.Lifetime;
        return Current is Lifetime l && l.Engine == engine ? l : null;
    }
}

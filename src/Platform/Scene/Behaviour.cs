using Platform.Physics;
using Platform.Runtime;

namespace Platform.Scene;

/// <summary>
/// Game logic attached to a scene object. The engine calls the hooks in a fixed order
/// (see <see cref="Lifecycle"/>); hooks of inactive or destroyed objects never run. Work a behaviour
/// starts (<see cref="After"/>, <see cref="Delay"/>, awaits in its hooks, <see cref="Subscribe"/>)
/// ends with it: when its object is destroyed or its scene unloaded, that work is dropped.
/// </summary>
public abstract class Behaviour : Component
{
    internal LifeState State;
    internal bool StartQueued;
    internal bool Enabled;
    private Lifetime? lifetime;

    /// <summary>The span this behaviour's work belongs to; made on first use.</summary>
    internal Lifetime Lifetime => lifetime ??= new Lifetime(Engine, this);

    internal void EndLifetime() => lifetime?.End();

    /// <summary>Once, when the object comes into being active with its scene (or on its first activation).</summary>
    protected virtual void OnCreate() { }

    /// <summary>Once, before the first fixed step and after every creation hook of its batch.</summary>
    protected virtual void OnStart() { }

    /// <summary>Every time the object becomes active (also right after creation).</summary>
    protected virtual void OnEnabled() { }

    /// <summary>Every time the object stops being active, and before <see cref="OnDestroyed"/> when it was active.</summary>
    protected virtual void OnDisabled() { }

    /// <summary>Once, when the object is destroyed (or its scene unloaded), if the creation hook ran.</summary>
    protected virtual void OnDestroyed() { }

    /// <summary>Every fixed simulation step.</summary>
    protected virtual void OnFixedStep() { }

    /// <summary>The pointer was pressed on this object's collider.</summary>
    protected virtual void OnPress() { }

    /// <summary>The pointer was released after a press on this object's collider.</summary>
    protected virtual void OnRelease() { }

    /// <summary>Another collider began to overlap this object's trigger (or this trigger began to overlap it).</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Another collider still overlaps, in every step after the one that reported the enter.</summary>
    protected virtual void OnTriggerStay(Collider other) { }

    // Entry points for the engine; the hooks themselves stay protected.
    internal void RunCreate() => OnCreate();
    internal void RunStart() => OnStart();
    internal void RunEnabled() => OnEnabled();
    internal void RunDisabled() => OnDisabled();
    internal void RunDestroyed() => OnDestroyed();
    internal void RunFixedStep() => OnFixedStep();
    internal void RunPress() => OnPress();
    internal void RunRelease() => OnRelease();
    internal void RunTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void RunTriggerStay(Collider other) => OnTriggerStay(other);

    /// <summary>Runs <paramref name="action"/> once after <paramref name="seconds"/> of game time, unless this behaviour is destroyed first.</summary>
    public void After(float seconds, Action action) => Engine.Scheduler.After(seconds, action, Lifetime);

    /// <summary>An awaitable pause of game time that never resumes once this behaviour is destroyed.</summary>
    public GameDelay Delay(float seconds) => new(Engine.Scheduler, seconds, Lifetime);

    /// <summary>
    /// Adds <paramref name="handler"/> through <paramref name="add"/> now and removes it through
    /// <paramref name="remove"/> when this behaviour is destroyed, e.g.
    /// <c>Subscribe&lt;Action&gt;(OnQuit, h => Engine.Quitting += h, h => Engine.Quitting -= h)</c>.
    /// </summary>
    public void Subscribe<T>(T handler, Action<T> add, Action<T> remove) where T : Delegate
    {
        ArgumentNullException.ThrowIfNull(handler);
        ArgumentNullException.ThrowIfNull(add);
        ArgumentNullException.ThrowIfNull(remove);
        add(handler);
        Lifetime.OnEnd(() => remove(handler));
    }

    /// <summary>Runs <paramref name="cleanup"/> when this behaviour is destroyed (after its destroy hook).</summary>
    public void WhenDestroyed(Action cleanup)
    {
        ArgumentNullException.ThrowIfNull(cleanup);
        Lifetime.OnEnd(cleanup);
    }

    protected GameClock Clock => Engine.Clock;

    /// <summary>Game time in seconds since the engine started.</summary>
    protected float GameTime => Engine.Clock.Time;
}

internal enum LifeState : byte
{
    New,
    Created,
    Started,
    Destroyed,
}

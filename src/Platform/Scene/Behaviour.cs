using Platform.Physics;
using Platform.Runtime;

namespace Platform.Scene;

/// <summary>
/// Game logic attached to a scene object. The engine calls the hooks in a fixed order
/// (see <see cref="Lifecycle"/>); hooks of inactive or destroyed objects never run.
/// </summary>
public abstract class Behaviour : Component
{
    internal LifeState State;
    internal bool StartQueued;
    internal bool SteppedByType;

    /// <summary>Once, when the object comes into being active with its scene (or on its first activation).</summary>
    protected virtual void OnCreate() { }

    /// <summary>Once, before the first fixed step and after every creation hook of its batch.</summary>
    protected virtual void OnStart() { }

    /// <summary>Every time the object becomes active (also right after creation).</summary>
    protected virtual void OnEnabled() { }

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
    internal void RunFixedStep() => OnFixedStep();
    internal void RunPress() => OnPress();
    internal void RunRelease() => OnRelease();
    internal void RunTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void RunTriggerStay(Collider other) => OnTriggerStay(other);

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

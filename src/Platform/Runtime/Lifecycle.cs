using System.Collections.Concurrent;
using System.Reflection;
using Platform.Physics;
using Platform.Scene;

namespace Platform.Runtime;

/// <summary>
/// The lifecycle order, written down once. For every behaviour: creation and enable hooks when its
/// object first becomes active (after the whole batch that built it), the start hook at the next
/// step's start phase, then one fixed step per step. An exception in a hook ends that hook's run
/// and goes to the engine log; the other behaviours still run.
/// </summary>
public sealed class Lifecycle
{
    private static readonly ConcurrentDictionary<Type, StepKind> StepKinds = new();

    private readonly Engine engine;
    private int registered;
    private int destroyedSinceCompact;
    // In registration order, as the step runs them: the behaviours with a fixed step of their own,
    // and of those the ones that also run while the steps are unseen.
    private readonly List<Behaviour> steps = [];
    private readonly List<Behaviour> unseenSteps = [];
    private readonly List<Behaviour> pendingCreation = [];
    private readonly List<Behaviour> pendingStart = [];
    private readonly List<Behaviour> startPass = [];
    private int openBatches;

    internal Lifecycle(Engine engine) => this.engine = engine;

    /// <summary>Number of live behaviours (those destroyed in a step count until its end).</summary>
    public int Count => registered;

    /// <summary>
    /// Defers creation hooks until the returned scope ends, so a tree is complete before any of its
    /// behaviours hears of it. Scopes nest: an inner scope opened while an outer one is still being
    /// built joins the outer one; one opened inside a creation hook runs its own hooks when it ends.
    /// </summary>
    public BatchScope Batch()
    {
        openBatches++;
        return new BatchScope(this, pendingCreation.Count);
    }

    public readonly struct BatchScope(Lifecycle owner, int start) : IDisposable
    {
        public void Dispose() => owner.EndBatch(start);
    }

    private void EndBatch(int start)
    {
        if (--openBatches > 0) return;
        // Creation hooks may build more objects; those without a scope of their own join this range.
        for (int i = start; i < pendingCreation.Count; i++) TryCreate(pendingCreation[i]);
        pendingCreation.RemoveRange(start, pendingCreation.Count - start);
    }

    internal void Register(Behaviour b)
    {
        StepKind kind = StepKinds.GetOrAdd(b.GetType(), KindOf);
        registered++;
        if (kind != StepKind.None) steps.Add(b);
        if (kind == StepKind.Rules) unseenSteps.Add(b);
        if (openBatches > 0) pendingCreation.Add(b);
        else TryCreate(b);
    }

    private static StepKind KindOf(Type type)
    {
        bool stepped = type.GetMethod("OnFixedStep", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!
            .DeclaringType != typeof(Behaviour);
        if (!stepped) return StepKind.None;
        return type.IsDefined(typeof(ViewOnlyAttribute), inherit: true) ? StepKind.View : StepKind.Rules;
    }

    private void TryCreate(Behaviour b)
    {
        if (b.State != LifeState.New || !b.Owner.ActiveInHierarchy || b.Owner.IsDestroying) return;
        b.State = LifeState.Created;
        Invoke(b, Hook.Create);
        if (b.State == LifeState.Created && b.Owner.ActiveInHierarchy) Invoke(b, Hook.Enable);
        QueueStart(b);
    }

    private void QueueStart(Behaviour b)
    {
        if (b.StartQueued || b.State != LifeState.Created) return;
        b.StartQueued = true;
        pendingStart.Add(b);
    }

    /// <summary>An object became active in the hierarchy: create its new behaviours, enable the others (its children follow on their own).</summary>
    internal void OnActivated(GameObject obj)
    {
        if (obj.IsDestroying) return;
        // Indexed, as pooled objects are switched on and off in steps that must not allocate.
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b) continue;
            if (b.State == LifeState.New)
            {
                if (openBatches == 0) TryCreate(b);
                else pendingCreation.Add(b);
            }
            else if (b.State != LifeState.Destroyed && !b.Enabled)
            {
                Invoke(b, Hook.Enable);
                QueueStart(b);
            }
        }
    }

    /// <summary>An object stopped being active in the hierarchy: disable its enabled behaviours (its children follow on their own).</summary>
    internal void OnDeactivated(GameObject obj)
    {
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour { Enabled: true } b) Invoke(b, Hook.Disable);
    }

    /// <summary>
    /// The behaviours of a tree that is being destroyed: every enabled one is disabled, then every created
    /// one hears of its destruction, then all their work ends.
    /// </summary>
    internal void RunDestroyHooks(List<Component> components)
    {
        foreach (Component c in components)
            if (c is Behaviour { Enabled: true } b) Invoke(b, Hook.Disable);
        foreach (Component c in components)
        {
            if (c is not Behaviour { State: LifeState.Created or LifeState.Started } b) continue;
            b.State = LifeState.Destroyed; // a destroy hook that destroys its own object again is not heard twice
            Invoke(b, Hook.Destroy);
        }
    }

    internal void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        startPass.AddRange(pendingStart);
        pendingStart.Clear();
        foreach (Behaviour b in startPass)
        {
            b.StartQueued = false;
            if (b.State != LifeState.Created) continue;
            // An object switched off before its start keeps it for its next activation.
            if (!b.Owner.ActiveInHierarchy || b.Owner.IsDestroying) continue;
            b.State = LifeState.Started;
            Invoke(b, Hook.Start);
        }
        startPass.Clear();
    }

    private Behaviour? running;
    private List<Behaviour> stepping = [];
    private int steppingIndex = -1;

    /// <summary>The behaviour whose fixed-step or trigger hook is running, or null.</summary>
    internal Behaviour? Running
    {
        get => steppingIndex >= 0 ? stepping[steppingIndex] : running;
        set
        {
            running = value;
            steppingIndex = -1;
        }
    }

    internal void RunFixedSteps()
    {
        List<Behaviour> list = stepping = engine.StepsUnseen ? unseenSteps : steps;
        // Behaviours added during the pass are not stepped before their start hook.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Behaviour b = list[i];
            if (b.State == LifeState.Started && b.Owner.ActiveInHierarchy && !b.Owner.IsDestroying)
            {
                // Hot path: the owner is an index, not the synchronisation context (see Lifetime).
                steppingIndex = i;
                InvokeBare(b, Hook.FixedStep);
            }
        }
        Running = null;
    }

    internal void MarkDestroyed(Behaviour b)
    {
        b.State = LifeState.Destroyed;
        b.Enabled = false;
        destroyedSinceCompact++;
        b.EndLifetime();
    }

    internal void Compact()
    {
        if (destroyedSinceCompact == 0) return;
        registered -= destroyedSinceCompact;
        destroyedSinceCompact = 0;
        RemoveDestroyed(steps);
        RemoveDestroyed(unseenSteps);
    }

    /// <summary>Drops the destroyed behaviours, keeping the order of the others (a plain loop: this runs in most steps).</summary>
    private static void RemoveDestroyed(List<Behaviour> list)
    {
        int kept = 0, count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Behaviour b = list[i];
            if (b.State == LifeState.Destroyed) continue;
            if (kept != i) list[kept] = b;
            kept++;
        }
        if (kept < count) list.RemoveRange(kept, count - kept);
    }

    internal static bool CanReceive(Behaviour b) =>
        b.State == LifeState.Started && b.Owner.ActiveInHierarchy && !b.Owner.IsDestroying;

    /// <summary>
    /// A press or release for the behaviours of <paramref name="obj"/> as they are when it arrives: one
    /// a hook adds waits for the next press, and none hears it once its object is being destroyed.
    /// </summary>
    internal void DeliverPress(GameObject obj, bool press)
    {
        IReadOnlyList<Component> components = obj.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is Behaviour { State: LifeState.Started or LifeState.Created } b && b.Owner.ActiveInHierarchy && !b.Owner.IsDestroying)
                Invoke(b, press ? Hook.Press : Hook.Release);
        }
    }

    internal void DeliverTrigger(GameObject obj, Collider other, bool enter)
    {
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !CanReceive(b)) continue;
            Running = b;
            try
            {
                if (enter) b.RunTriggerEnter(other);
                else b.RunTriggerStay(other);
            }
            catch (Exception e)
            {
                ReportHookFailure(b, enter ? "trigger-enter" : "trigger-stay", e);
            }
        }
    }

    private void Invoke(Behaviour b, Hook hook)
    {
        using Engine.CurrentScope current = engine.EnterCurrent();
        using Lifetime.AmbientScope scope = b.Lifetime.Enter();
        InvokeBare(b, hook);
    }

    private void InvokeBare(Behaviour b, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Create: b.RunCreate(); break;
                case Hook.Enable: b.Enabled = true; b.RunEnabled(); break;
                case Hook.Disable: b.Enabled = false; b.RunDisabled(); break;
                case Hook.Destroy: b.RunDestroyed(); break;
                case Hook.Start: b.RunStart(); break;
                case Hook.FixedStep: b.RunFixedStep(); break;
                case Hook.Press: b.RunPress(); break;
                case Hook.Release: b.RunRelease(); break;
            }
        }
        catch (Exception e)
        {
            ReportHookFailure(b, hook.ToString(), e);
        }
    }

    internal void ReportHookFailure(object where, string hook, Exception e) =>
        engine.Log.Error($"Exception in {hook} of {where}: {e}");

    /// <summary>What a behaviour's type does in the fixed step.</summary>
    private enum StepKind : byte
    {
        /// <summary>No fixed step of its own.</summary>
        None,

        /// <summary>A fixed step that may decide the game: it runs in every step.</summary>
        Rules,

        /// <summary>A fixed step that only updates the view (<see cref="ViewOnlyAttribute"/>): left out of unseen steps.</summary>
        View,
    }

    private enum Hook : byte
    {
        Create,
        Enable,
        Disable,
        Destroy,
        Start,
        FixedStep,
        Press,
        Release,
    }
}

namespace Platform.Runtime;

/// <summary>
/// Delayed continuations: each runs once, in the first fixed step whose game time has reached its
/// due time. Continuations added while a pass runs wait for the next pass, so a zero delay never loops.
/// Each belongs to an owner (a behaviour or the scene); when the owner ends, its continuations leave the
/// queue at once, with what their closures hold (a destroyed enemy's objects are not kept until the due step).
/// </summary>
public sealed class Scheduler
{
    private readonly PriorityQueue<Entry, (long Step, long Seq)> queue = new();
    private readonly List<(Entry, (long, long))> kept = [];
    private readonly Engine engine;
    private long nextSeq;

    internal Scheduler(Engine engine) => this.engine = engine;

    /// <summary>Continuations waiting.</summary>
    public int Pending => queue.Count;

    /// <summary>
    /// Runs <paramref name="action"/> once, <paramref name="delaySeconds"/> of game time from now. It belongs to
    /// the current scene: a behaviour that wants its call to end with it uses its own <c>After</c>. (Whose hook
    /// happens to be running says nothing about who owns the call: a manager's method called from an enemy's
    /// step must not die with the enemy.)
    /// </summary>
    public void After(float delaySeconds, Action action) => After(delaySeconds, action, engine.Scenes.Lifetime);

    /// <summary>As <see cref="After(float, Action)"/>, but owned by the behaviour whose code is running (an awaiting routine), else the scene.</summary>
    internal void AfterForRunningCode(float delaySeconds, Action action) =>
        After(delaySeconds, action, Lifetime.Ambient(engine) ?? engine.Scenes.Lifetime);

    internal void After(float delaySeconds, Action action, Lifetime owner)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (owner.Ended) return;
        queue.Enqueue(new Entry(action, owner), (engine.Clock.DueStep(delaySeconds), nextSeq++));
        owner.ScheduledWork++;
    }

    /// <summary>Takes the continuations of <paramref name="owner"/> out of the queue (its lifetime has ended).</summary>
    internal void Drop(Lifetime owner)
    {
        if (owner.ScheduledWork == 0) return;
        owner.ScheduledWork = 0;
        foreach ((Entry entry, (long, long) key) in queue.UnorderedItems)
            if (entry.Owner != owner) kept.Add((entry, key));
        queue.Clear();
        queue.EnqueueRange(kept);
        kept.Clear();
    }

    internal void RunDue(Action<Action, Lifetime> invoke)
    {
        long passEnd = nextSeq;
        long now = engine.Clock.StepCount;
        while (queue.TryPeek(out Entry entry, out (long Step, long Seq) key) && key.Step <= now && key.Seq < passEnd)
        {
            queue.Dequeue();
            entry.Owner.ScheduledWork--;
            if (!entry.Owner.Ended) invoke(entry.Action, entry.Owner);
        }
    }

    private readonly record struct Entry(Action Action, Lifetime Owner);
}

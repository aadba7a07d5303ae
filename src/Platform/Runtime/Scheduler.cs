namespace Platform.Runtime;

/// <summary>
/// Delayed continuations: each runs once, in the first fixed step whose game time has reached its
/// due time. Continuations added while a pass runs wait for the next pass, so a zero delay never loops.
/// </summary>
public sealed class Scheduler
{
    private readonly PriorityQueue<Action, (long Step, long Seq)> queue = new();
    private readonly GameClock clock;
    private long nextSeq;

    internal Scheduler(GameClock clock) => this.clock = clock;

    public int Pending => queue.Count;

    /// <summary>Runs <paramref name="action"/> once, <paramref name="delaySeconds"/> of game time from now.</summary>
    public void After(float delaySeconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action, (clock.DueStep(delaySeconds), nextSeq++));
    }

    internal void RunDue(Action<Action> invoke)
    {
        long passEnd = nextSeq;
        long now = clock.StepCount;
        while (queue.TryPeek(out Action? action, out (long Step, long Seq) key) && key.Step <= now && key.Seq < passEnd)
        {
            queue.Dequeue();
            invoke(action);
        }
    }
}

using System.Runtime.CompilerServices;

namespace Platform.Runtime;

/// <summary>
/// An awaitable pause of game time: <c>await Delay(0.5f)</c> resumes in a later fixed step. A delay made
/// by a behaviour never resumes once that behaviour is destroyed; one made through the engine belongs to
/// the behaviour (or scene) whose code awaits it.
/// </summary>
public readonly struct GameDelay
{
    private readonly Scheduler scheduler;
    private readonly float seconds;
    private readonly Lifetime? owner;

    public GameDelay(Scheduler scheduler, float seconds)
        : this(scheduler, seconds, null)
    {
    }

    internal GameDelay(Scheduler scheduler, float seconds, Lifetime? owner)
    {
        this.scheduler = scheduler;
        this.seconds = seconds;
        this.owner = owner;
    }

    public Awaiter GetAwaiter() => new(scheduler, seconds, owner);

    public readonly struct Awaiter : INotifyCompletion
    {
        private readonly Scheduler scheduler;
        private readonly float seconds;
        private readonly Lifetime? owner;

        public Awaiter(Scheduler scheduler, float seconds)
            : this(scheduler, seconds, null)
        {
        }

        internal Awaiter(Scheduler scheduler, float seconds, Lifetime? owner)
        {
            this.scheduler = scheduler;
            this.seconds = seconds;
            this.owner = owner;
        }

        public bool IsCompleted => false;

        public void OnCompleted(Action continuation)
        {
            if (owner is null) scheduler.AfterForRunningCode(seconds, continuation);
            else scheduler.After(seconds, continuation, owner);
        }

        public void GetResult() { }
    }
}

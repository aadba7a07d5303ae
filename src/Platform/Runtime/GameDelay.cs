using System.Runtime.CompilerServices;

namespace Platform.Runtime;

/// <summary>An awaitable pause of game time: <c>await Engine.Delay(0.5f)</c> resumes in a later fixed step.</summary>
public readonly struct GameDelay(Scheduler scheduler, float seconds)
{
    public Awaiter GetAwaiter() => new(scheduler, seconds);

    public readonly struct Awaiter(Scheduler scheduler, float seconds) : INotifyCompletion
    {
        public bool IsCompleted => false;

        public void OnCompleted(Action continuation) => scheduler.After(seconds, continuation);

        public void GetResult() { }
    }
}

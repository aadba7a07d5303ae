using Desktop.CommandLine;
using Game.Idle;
using Platform.Runtime;

namespace Desktop.Hosting;

/// <summary>
/// Runs the game with no window: first the missed time since the last session is played out, then the
/// given number of game seconds, as fast as the CPU allows; then it quits (saving).
/// </summary>
internal static class HeadlessRun
{
    public static int Run(LaunchOptions options, Action<Engine> install)
    {
        float seconds = options.HeadlessSeconds ?? 0f;
        using var stop = new StopSignal();
        using GameSession session = GameSession.Start(options, install);
        Engine engine = session.Engine;
        if (IdleHost.Of(engine).Controls?.offline is OfflineProgress offline)
            while (!stop.Requested && offline.RunSlice(TimeSpan.FromMilliseconds(100))) { }
        long steps = (long)Math.Ceiling(seconds / (double)engine.Clock.FixedDelta - 1e-6);
        for (long i = 0; i < steps && !engine.QuitRequested && !stop.Requested; i++) engine.Step();
        return ExitCodes.Ok;
    }
}

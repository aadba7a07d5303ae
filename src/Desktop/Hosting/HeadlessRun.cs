using Desktop.CommandLine;
using Game.Idle;
using Platform.Runtime;

namespace Desktop.Hosting;

/// <summary>
/// Runs the game with no window: the login signs in by itself, the missed time since the last session
/// is played out, then the given number of game seconds, as fast as the CPU allows; then it quits
/// (saving). A game that could not start exits with <see cref="ExitCodes.Failure"/> at once.
/// </summary>
internal static class HeadlessRun
{
    public static int Run(LaunchOptions options, Action<Engine> install)
    {
        float seconds = options.HeadlessSeconds ?? 0f;
        using var stop = new StopSignal();
        using GameSession session = GameSession.Start(options, install);
        Engine engine = session.Engine;
        long steps = engine.Clock.StepsFor(seconds);
        // The game scene follows the login scene; its start-up error is known as soon as it is built.
        long taken = 0;
        for (; taken < steps && engine.Scenes.ActiveIndex == Game.GameApp.LoginSceneIndex && !engine.QuitRequested && !stop.Requested; taken++)
            engine.Step();
        if (session.StartupError is string error)
        {
            Console.Error.WriteLine($"error: the game could not start: {error}");
            return session.ExitCode = ExitCodes.Failure;
        }
        if (IdleHost.Of(engine).Controls?.offline is OfflineProgress offline)
            while (!stop.Requested && offline.RunSlice(TimeSpan.FromMilliseconds(100))) { }
        engine.RunSteps(steps - taken, () => stop.Requested);
        return session.ExitCode = ExitCodes.Ok;
    }
}

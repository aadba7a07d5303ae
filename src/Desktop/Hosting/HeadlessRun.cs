using Desktop.CommandLine;
using Game.Idle;
using Platform.Runtime;

namespace Desktop.Hosting;

/// <summary>
/// Runs the game with no window: 登录 is pressed on the login scene, the missed time since the last
/// session is played out, then the given number of game seconds, as fast as the CPU allows; then it
/// quits (saving). A game that could not start (a sign-in that failed or was refused, a game scene that
/// could not start) exits with <see cref="ExitCodes.Failure"/> at once, saying why; so does one whose last
/// save could not be written.
/// </summary>
internal static class HeadlessRun
{
    /// <summary>Game time the login scene gets to let the player in.</summary>
    private const float LoginSeconds = 10f;

    public static int Run(LaunchOptions options, Action<Engine> install)
    {
        float seconds = options.HeadlessSeconds ?? 0f;
        using var stop = new StopSignal();
        using GameSession session = GameSession.Start(options, install);
        Engine engine = session.Engine;
        long steps = engine.Clock.StepsFor(seconds);
        // The game scene follows the login scene; its start-up error is known as soon as it is built.
        bool login = Game.GameApp.SignIn(engine);
        long taken = 0;
        for (long limit = engine.Clock.StepsFor(LoginSeconds);
             taken < limit && engine.Scenes.ActiveIndex == Game.GameApp.LoginSceneIndex && !engine.QuitRequested && !stop.Requested; taken++)
            engine.Step();
        string? error = session.StartupError
            ?? (login && engine.Scenes.ActiveIndex == Game.GameApp.LoginSceneIndex && !engine.QuitRequested && !stop.Requested
                ? Game.GameApp.LoginProblem(engine) ?? "the sign-in did not let the player in"
                : null);
        if (error is not null)
        {
            Console.Error.WriteLine($"error: the game could not start: {error}");
            return session.ExitCode = ExitCodes.Failure;
        }
        if (IdleHost.Of(engine).Controls?.offline is OfflineProgress offline)
            while (!stop.Requested && offline.RunSlice(TimeSpan.FromMilliseconds(100))) { }
        engine.RunSteps(Math.Max(0, steps - taken), () => stop.Requested);
        return session.Finish(ExitCodes.Ok);
    }
}

using Desktop.CommandLine;
using Platform.Runtime;

namespace Desktop.Hosting;

/// <summary>
/// Runs the game with no window for a number of game seconds, as fast as the CPU allows, then quits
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
        long steps = (long)Math.Ceiling(seconds / (double)engine.Clock.FixedDelta - 1e-6);
        if (session.StartupError is string error)
        {
            Console.Error.WriteLine($"error: the game could not start: {error}");
            return ExitCodes.Failure;
        }
        for (long i = 0; i < steps && !engine.QuitRequested && !stop.Requested; i++) engine.Step();
        return ExitCodes.Ok;
    }
}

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
        if (session.StartupError is string error)
        {
            Console.Error.WriteLine($"error: the game could not start: {error}");
            return ExitCodes.Failure;
        }
        session.Engine.RunFor(seconds, () => stop.Requested);
        return ExitCodes.Ok;
    }
}

using Desktop.CommandLine;
using Platform.Runtime;

namespace Desktop.Hosting;

/// <summary>Runs the game with no window for a number of game seconds, as fast as the CPU allows, then quits (saving).</summary>
internal static class HeadlessRun
{
    public static int Run(LaunchOptions options, Action<Engine> install)
    {
        float seconds = options.HeadlessSeconds ?? 0f;
        using var stop = new StopSignal();
        using GameSession session = GameSession.Start(options, install);
        session.Engine.RunFor(seconds, () => stop.Requested);
        return ExitCodes.Ok;
    }
}

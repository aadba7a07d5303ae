/*
 * Turns the command line into one run and that run's outcome into an exit code. Usage errors, help
 * and version return before any run takes the data folder's lock. Otherwise a headless or windowed
 * run receives the install callback, and exceptions escaping it become a failure code.
 */
using Desktop.Audio;
using Desktop.CommandLine;
using Desktop.Hosting;
using Desktop.Window;
using Game;

namespace Desktop;

/// <summary>Entry point: parses the command line, then runs the game headless or in a window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // A background thread, so the early returns below need not wait for it.
        StartupWarmUp.Begin();
        ParseResult parsed = LaunchOptionsParser.Parse(args, PortableMode.DataFolder(AppContext.BaseDirectory));
        // Null options fail this pattern too, so a usage error also attaches.
        if (parsed.Options is not { ShowHelp: false, ShowVersion: false }) ParentConsole.AttachIfWindows(); // before the first print
        if (parsed.Options is not LaunchOptions options)
        {
            Console.Error.WriteLine(parsed.Error);
            return ExitCodes.Usage;
        }
        if (options.ShowHelp)
        {
            Console.Out.Write(LaunchOptionsParser.HelpText);
            return ExitCodes.Ok;
        }
        if (options.ShowVersion)
        {
            Console.Out.WriteLine(Platform.Runtime.Engine.BuildVersion);
            return ExitCodes.Ok;
        }

        try
        {
            if (options.SoundTestFolder is string soundFolder) return SoundTest.Run(soundFolder, Console.Out);
            Action<Platform.Runtime.Engine> install = options.QuickStart
                ? GameApp.InstallQuickStart
                : engine => GameApp.Install(engine, options.FirstScene);
            // Tests for null, not zero: a headless run of 0 seconds still opens no window.
            return options.HeadlessSeconds is not null
                ? HeadlessRun.Run(options, install)
                : WindowRun.Run(options, GameApp.Title, install);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Data folder and lock failures derive from IOException, so their message is printed
            // without a stack trace.
            Console.Error.WriteLine($"error: {e.Message}");
            return ExitCodes.Failure;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"error: the game stopped on an unexpected fault: {e}");
            return ExitCodes.Failure;
        }
    }
}

using Game.Idle;
using Platform.Settings;

namespace Desktop.Hosting;

/// <summary>
/// Reads a built-in settings document once, on a thread of its own, while the main thread parses the
/// command line: the JSON code's first use (loading and preparing its types) then happens off the path
/// to the window, and the real settings file is read with it ready. Nothing is read from or written
/// to disk.
/// </summary>
internal static class StartupWarmUp
{
    /// <summary>A document in the shape of the window's settings, every value valid.</summary>
    public const string Document = """
        {
          "window": { "width": 1280, "height": 800, "fullscreen": false, "antiAliasingMode": "edges", "uiScale": 0 },
          "game": { "speed": 1, "offlineCapHours": 8 }
        }
        """;

    public static void Begin() => new Thread(Run) { IsBackground = true, Name = "start-up warm-up" }.Start();

    /// <summary>The warm-up's work; what it logs is what reading <see cref="Document"/> found wrong.</summary>
    public static IdleSettings Run(Action<string> log) => IdleSettings.Load(SettingsFile.FromText(Document, log));

    private static void Run() => Run(static _ => { });
}

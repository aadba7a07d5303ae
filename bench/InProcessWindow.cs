using System.Globalization;
using System.Runtime.InteropServices;
using Desktop.Drawing;
using Desktop.Window;
using Game;
using Game.Idle;
using Platform.Hosting;
using Platform.Runtime;
using Raylib_cs;

namespace Bench;

/// <summary>
/// The crowded level of the window case, run by this process on a fixed seed and drawn in a window of
/// its own on a private virtual display: for pictures of an exact game state and for programs that
/// draw the game's frame their own way.
/// </summary>
internal sealed partial class InProcessWindow : IDisposable
{
    public const int Width = 1280, Height = 720;

    private readonly VirtualDisplay? display;
    private readonly string folder;

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    /// <summary>The game on the crowded level, its screen the window's size, not yet stepped; the window is not open yet.</summary>
    public InProcessWindow(string name, bool ownDisplay = true)
    {
        if (ownDisplay)
        {
            display = new VirtualDisplay();
            // The window library reads the native environment.
            _ = setenv("DISPLAY", display.Name, 1);
        }
        folder = WindowBench.CrowdedFolder($"{name}-{Environment.ProcessId}", speed: 1, smoothing: "off");
        Host = Program.GameHost(new EngineSettings { LogToConsole = false, LogFile = "", DataFolder = folder, Seed = 1, WritesInBackground = true });
        Engine.Screen.Resize(Width, Height);
        IdleHost.Attach(Engine, new IdleHost { Settings = IdleSettings.Load(Engine.SettingsFile) });
        GameApp.Install(Engine, GameApp.GameSceneIndex);
    }

    /// <summary>Opens the window as the game does (plain mode, its raster threads) and loads the game's font for the scene built so far.</summary>
    public FontAtlas Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        SoftwareRendererTuning.Apply(Game.Idle.Smoothing.Off);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(Width, Height, "bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window did not open.");
        string fontPath = Path.Combine(AppContext.BaseDirectory, "fonts", FontFiles.Primary);
        HashSet<int> glyphs = StartupGlyphs.Collect(Engine, Engine.Settings.ContentFolder, [typeof(GameApp).Assembly, typeof(Engine).Assembly]);
        return FontAtlas.Load(fontPath, glyphs, _ => { });
    }

    /// <summary>Saves what was drawn this frame as a PNG.</summary>
    public static void Save(string path)
    {
        if (!Screenshot.Save(path, out string? error)) throw new IOException(error);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame written to {Path.GetFullPath(path)}"));
    }

    public void Dispose()
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        Host.Dispose();
        Directory.Delete(folder, recursive: true);
        display?.Dispose();
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}

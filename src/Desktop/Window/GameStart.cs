using Desktop.Audio;
using Desktop.CommandLine;
using Desktop.Drawing;
using Desktop.Hosting;
using Game.Audio.Synthesis;
using Platform.Runtime;
using Platform.Settings;

namespace Desktop.Window;

/// <summary>
/// The part of a windowed start that needs no window, run on a worker while the main thread opens
/// it: the sound device, the mouse queue's look-up (<see cref="MouseButtonQueue.Prepare"/>), the engine
/// with the game installed (content, the save and the scene), and the start-up glyph atlas
/// (<see cref="PreparedAtlas"/>, through the last run's atlas in the data folder). The engine is
/// handed to the main thread only after the worker is done with it.
/// </summary>
internal sealed class GameStart : IDisposable
{
    private GameStart(DesktopSoundPlayer sound) => Sound = sound;

    public DesktopSoundPlayer Sound { get; }

    /// <summary>The running session; null when the data folder refused it (<see cref="Refused"/>).</summary>
    public GameSession? Session { get; private set; }

    /// <summary>Why the data folder could not be used: a <see cref="DataFolderInUseException"/> or a <see cref="DataFolderException"/>.</summary>
    public IOException? Refused { get; private set; }

    public PreparedAtlas? Atlas { get; private set; }

    /// <summary>
    /// Starts the work on a worker. <paramref name="install"/> runs there, on the engine it builds; a failure
    /// other than the data folder's comes out of the task, with what was made already released.
    /// </summary>
    public static Task<GameStart> Begin(LaunchOptions options, Action<Engine> install, SettingsFile settingsFile) => Task.Run(() =>
    {
        var start = new GameStart(new DesktopSoundPlayer(SoundSynthesiser.RenderEffects, SoundSynthesiser.RenderLoops));
        MouseButtonQueue.Prepare(); // the sound device has loaded the renderer library
        try
        {
            start.Session = GameSession.Start(options, install, new DesktopShell(), start.Sound, settingsFile);
        }
        catch (Exception e) when (e is DataFolderInUseException or DataFolderException)
        {
            start.Refused = (IOException)e;
            return start;
        }
        catch
        {
            start.Dispose();
            throw;
        }
        Engine engine = start.Session.Engine;
        string fontPath = Path.Combine(AppContext.BaseDirectory, "fonts", FontFiles.Primary);
        HashSet<int> glyphs = StartupGlyphs.Collect(engine, engine.Settings.ContentFolder, [typeof(Game.GameApp).Assembly, typeof(Engine).Assembly]);
        start.Atlas = PreparedAtlas.Prepare(fontPath, glyphs, Path.Combine(options.DataFolder, AtlasCache.FileName), engine.Log.Error, engine.Log.Write);
        return start;
    });

    /// <summary>Waits for <paramref name="task"/> and releases what it made (the window did not open).</summary>
    public static void Abandon(Task<GameStart> task)
    {
        try
        {
            task.GetAwaiter().GetResult().Dispose();
        }
#pragma warning disable CA1031 // the start is given up already; its own failure adds nothing
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }

    public void Dispose()
    {
        Atlas?.Dispose();
        Session?.Dispose();
        Sound.Dispose();
    }
}

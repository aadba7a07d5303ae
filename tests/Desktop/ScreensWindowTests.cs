using System.Diagnostics;

namespace Tests.Desktop;

/// <summary>A fact that needs a virtual display and a scripted mouse (Xvfb and xdotool); skipped where either is missing.</summary>
public sealed class ScriptedMouseFactAttribute : FactAttribute
{
    public ScriptedMouseFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || DesktopProcess.Xvfb is null || ScreensWindowTests.Xdotool is null)
            Skip = "Needs Linux with Xvfb and xdotool.";
    }
}

/// <summary>The real window under a virtual display, played with a scripted mouse.</summary>
public class ScreensWindowTests
{
    public static string? Xdotool { get; } = Environment.GetEnvironmentVariable("PATH")?.Split(Path.PathSeparator)
        .Select(d => Path.Combine(d, "xdotool")).FirstOrDefault(File.Exists);

    // Window pixels, top-left origin: the tower menu slot, the panel's close button, and a point on its title bar.
    private const string MenuSlot0 = "1017 673";
    private const string CloseButton = "893 96";
    private const int TitleX = 420, TitleY = 96;

    [ScriptedMouseFact]
    public void A_click_on_the_menu_slot_opens_its_panel_and_a_click_on_close_hides_it()
    {
        // Two windows at once, each on its own display.
        Task<PngImage> opening = Task.Run(() => Play(MenuSlot0)), closing = Task.Run(() => Play(MenuSlot0, CloseButton));
        PngImage open = opening.GetAwaiter().GetResult(), shut = closing.GetAwaiter().GetResult();

        // The title bar of the panel is a dark slate; without the panel the point shows the sky or the board.
        Assert.True(IsPanelTitle(open.Pixels[TitleY * open.Width + TitleX]), $"No panel after the click: 0x{open.Pixels[TitleY * open.Width + TitleX]:X8}");
        Assert.False(IsPanelTitle(shut.Pixels[TitleY * shut.Width + TitleX]), "The panel is still shown after its close button was clicked.");
    }

    private static bool IsPanelTitle(uint rgba)
    {
        int r = (int)(rgba >> 24), g = (int)(rgba >> 16 & 0xFF), b = (int)(rgba >> 8 & 0xFF);
        return Math.Abs(r - 44) < 12 && Math.Abs(g - 52) < 12 && Math.Abs(b - 72) < 12;
    }

    /// <summary>Starts the game, waits for its window and for the loading cover to lift, clicks each point in turn and returns the screenshot.</summary>
    private static PngImage Play(params string[] clicks)
    {
        string dir = TestEngine.TempFolder();
        string shot = Path.Combine(dir, "shot.png");
        string data = Path.Combine(dir, "data");
        string game = $"\"$DOTNET_HOST\" \"$DESKTOP_DLL\" --screenshot \"{shot}\" --frames 480 --data-dir \"{data}\" --seed 1 --scene game";
        string mouse = string.Join("; ", clicks.Select(c => $"xdotool mousemove {c} mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 0.5"));
        // The managers log their initialisation half a game second in; the cover lifts one game second later.
        string started = $"until grep -q Initializing \"{Path.Combine(data, "game.log")}\" 2>/dev/null; do sleep 0.1; done";
        string script = $"{game} & pid=$!; xdotool search --sync --name '挂机塔防' >/dev/null; {started}; sleep 2; {mouse}; wait $pid";
        string scriptPath = Path.Combine(dir, "play.sh");
        File.WriteAllText(scriptPath, script);
        DesktopProcess.Result run = DesktopProcess.RunScript(scriptPath, TimeSpan.FromSeconds(60), "1280x720");
        Assert.False(run.TimedOut, "The scripted game did not finish within 60 s.");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StdErr}");
        return PngImage.Read(File.ReadAllBytes(shot));
    }
}

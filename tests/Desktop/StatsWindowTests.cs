/*
 * Checks that the statistics screen opens on a key press in the real window and that its charts
 * carry the expected colours. The test stores an hour of minutes on disk, then asks a headless
 * world with the same clock and window size where the plots lie. A shell script starts the real
 * program on that data, presses the key and waits for the exit that leaves a screenshot. Pixels
 * near each series colour are then counted inside the computed rectangles, so both layouts must
 * agree on size and on which way y runs.
 */
using System.Collections.Immutable;
using Game.Scenes;
using Game.Stats;
using Game.Ui;
using Game.Ui.Charts;
using Platform.Widgets;
using Tests.Game.Idle;
using EngineColor = Platform.Core.Color;

namespace Tests.Desktop;

/// <summary>The 统计 screen in the real window, opened by its key over an hour of stored minutes.</summary>
public class StatsWindowTests
{
    private const int Width = 1280, Height = 720;

    [ScriptedMouseFact]
    public void The_key_opens_the_screen_and_its_charts_are_drawn_in_the_kinds_colours()
    {
        string dir = TestEngine.TempFolder();
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // One clock reading serves both the stored minutes and the headless layout, so the two
        // describe the same hour.
        DateTime now = TimeProvider.System.GetUtcNow().UtcDateTime;
        WriteAnHourOfMinutes(data, now);
        (ScreenRect shares, ScreenRect progress) = PlotsAt(now);

        string shot = Path.Combine(dir, "shot.png");
        string game = $"\"$DOTNET_HOST\" \"$DESKTOP_DLL\" --screenshot \"{shot}\" --frames 400 --data-dir \"{data}\" --seed 1 --scene game";
        // The window can exist before the game is ready for keys, so the script also polls the log
        // for the initialising line before it presses anything.
        string started = $"until grep -q Initializing \"{Path.Combine(data, "game.log")}\" 2>/dev/null; do sleep 0.1; done";
        // The game runs in the background so that xdotool can act on it; ending with wait on its
        // pid makes the script's exit code the game's own, which is asserted below.
        string script = $"{game} & pid=$!; xdotool search --sync --name '挂机塔防' >/dev/null; {started}; sleep 2; "
            + "xdotool mousemove 5 5; sleep 0.2; xdotool key s; wait $pid";
        string scriptPath = Path.Combine(dir, "play.sh");
        File.WriteAllText(scriptPath, script);
        DesktopProcess.Result run = DesktopProcess.RunScript(scriptPath, TimeSpan.FromSeconds(60), $"{Width}x{Height}x24");
        Assert.False(run.TimedOut, "The scripted game did not finish within 60 s.");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StdErr}");
        PngImage image = PngImage.Read(File.ReadAllBytes(shot));
        Assert.Equal((Width, Height), (image.Width, image.Height));

        // Each kind has a fixed part of the stored damage and kills, the last one a tenth (100 of
        // 1000, 1 of 10), so even the smallest share must be visible.
        for (int kind = 0; kind < 4; kind++)
        {
            int n = Count(image, shares, Palette.TowerKinds[kind]);
            Assert.True(n > 200, $"tower kind {kind}'s colour covers {n} pixels of the share bars");
        }
        foreach (EngineColor line in new[] { StatsCharts.BestStage, StatsCharts.Stage, StatsCharts.PlayerLevel })
            Assert.True(Count(image, progress, line) > 100, $"no line of {line} in the progress chart");
    }

    /// <summary>The 59 minutes before <paramref name="now"/>'s, every kind dealing damage, the best stage climbing faster than the stage: the last hour holds them.</summary>
    private static void WriteAnHourOfMinutes(string folder, DateTime now)
    {
        DateTime end = StatsBucket.Floor(now, StatsBucket.MinuteLength);
        var minutes = new List<StatsBucket>();
        // Starts run from 59 minutes to 1 minute before the current minute, which is left out as
        // unfinished. Integer division makes the series climb at different rates: at i = 58 the
        // stage is 20, the best stage 30 and the level 10.
        for (int i = 0; i < 59; i++)
            minutes.Add(new StatsBucket
            {
                Start = end.AddMinutes(i - 59),
                Minutes = StatsBucket.MinuteLength,
                Stage = 1 + i / 3,
                BestStage = 1 + i / 2,
                PlayerLevel = 1 + i / 6,
                Money = 50 + i,
                OnlineSeconds = 60,
                Damage = ImmutableArray.Create(400.0, 300, 200, 100),
                Kills = ImmutableArray.Create(4L, 3, 2, 1),
            });
        File.WriteAllBytes(Path.Combine(folder, StatsFile.FileName), StatsFile.Serialise(minutes, new StatsRecords { PlayedUpTo = end }));
    }

    /// <summary>Where the window draws the share bars and the progress plot, from the same screen laid out headless at the window's size (top-left pixels).</summary>
    private static (ScreenRect Shares, ScreenRect Progress) PlotsAt(DateTime now)
    {
        // This world gets only the clock, not the stored minutes, so the rectangles match the real
        // window only while plot placement does not depend on the data. The resize comes before
        // initialisation, and the plots are read after a frame has run with the screen open.
        using var world = new IdleWorld(wallClock: now);
        world.Game.Engine.Screen.Resize(Width, Height);
        world.Game.RunUntilInitialized();
        StatsScreen screen = world.Controls.statsScreen!;
        screen.Open();
        world.Controls.OnFrame();
        return (TopLeft(screen.towers!.plot!.DisplayRect), TopLeft(screen.progress!.plot!.DisplayRect));
    }

    /// <summary>
    /// Screen rectangles count y upwards and image rows count down: a bottom edge at 100 with
    /// height 200 has its top at 300 and becomes row 420. In the result, Top is therefore the lower
    /// edge in the image.
    /// </summary>
    private static ScreenRect TopLeft(ScreenRect r) => new(r.X, Height - r.Top, r.Width, r.Height);

    /// <summary>
    /// Counts pixels within 8 of the colour in each channel, leaving out a one-pixel rim of the
    /// area; red sits in the highest byte of a pixel.
    /// </summary>
    private static int Count(PngImage image, ScreenRect area, EngineColor color)
    {
        int n = 0;
        for (int y = (int)area.Y + 1; y < (int)area.Top - 1; y++)
            for (int x = (int)area.X + 1; x < (int)area.Right - 1; x++)
            {
                uint p = image.Pixels[y * image.Width + x];
                int r = (int)(p >> 24), g = (int)(p >> 16 & 0xFF), b = (int)(p >> 8 & 0xFF);
                if (Math.Abs(r - color.R) <= 8 && Math.Abs(g - color.G) <= 8 && Math.Abs(b - color.B) <= 8) n++;
            }
        return n;
    }
}

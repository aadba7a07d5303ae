/*
 * Plays the real program with xdotool and checks what it logged and saved. WindowPoints first runs
 * the game in-process through GameHost to work out where a tray tower and a slot lie in window
 * pixels. Session wraps the mouse commands in a shell script that starts the game, waits for the
 * level and ends it with a TERM signal, and DesktopProcess runs that script. Only then do the
 * tests read game.log and PlayerData.json, since the game saves as it ends. The attributes at the
 * end skip the tests where the script cannot run.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Game.Battle;
using Tests.Game;

namespace Tests.Desktop;

/// <summary>The real program in a window, played with a scripted mouse under a virtual display.</summary>
public class BattleWindowTests
{
    /// <summary>
    /// Covers the whole script, its waiting loops included: up to 20 s for the first level, then
    /// those in the body.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    /// <summary>
    /// Null when the tool is not on the PATH, which SkipReason turns into a skip.
    /// </summary>
    private static readonly string? Xdotool = FindOnPath("xdotool");

    private const string Title = global::Game.GameApp.Title;

    /// <summary>
    /// A played session as a script: starts the game scene on <paramref name="data"/> (with <paramref name="extraArgs"/>), waits for the first
    /// level and for the window (in $win), runs <paramref name="body"/>, then ends the game, which saves.
    /// </summary>
    internal static string Session(string data, string body, string extraArgs = "") => $$"""
        set -u
        "$DOTNET_HOST" "$DESKTOP_DLL" --data-dir "{{data}}" --seed 1 --scene game {{extraArgs}} &
        game=$!
        for i in $(seq 1 100); do grep -q '^开始挑战' "{{Path.Combine(data, "game.log")}}" 2>/dev/null && break; sleep 0.2; done
        sleep 0.5
        win=$(xdotool search --sync --name '{{Title}}' | head -1)
        {{body}}
        kill -TERM $game
        wait $game
        """.Replace("\r", "");

    /// <summary>
    /// The second size differs from the 1280-pixel start width, so the script resizes the window
    /// first; this checks that the pointer still hits the board under another framing.
    /// </summary>
    [XdotoolTheory]
    [InlineData(1280, 720, 5)]
    [InlineData(1100, 860, 12)]
    public void Dragging_a_tray_tower_onto_a_slot_with_the_mouse_puts_its_kind_in_the_save_file(int width, int height, int slotIndex)
    {
        (Vector2 tray, Vector2 slot) = WindowPoints(trayPlace: 0, slotIndex, width, height);
        string dir = TestEngine.TempFolder();
        string data = Path.Combine(dir, "data");
        string log = Path.Combine(data, "game.log");
        string script = Path.Combine(dir, "drag.sh");
        // The pointer moves in eight steps so that the game sees a drag and not a jump.
        // Coordinates are formatted to whole numbers because shell arithmetic takes no decimals:
        // from 100 to 500, step 2 lands on 100 + 400 * 2 / 8 = 200. The last loop waits up to 5 s
        // for the drop to be logged before Session ends the game.
        File.WriteAllText(script, Session(data, $$"""
            if [ {{width}} != 1280 ]; then xdotool windowsize --sync "$win" {{width}} {{height}}; sleep 0.5; fi
            xdotool mousemove --window "$win" {{tray.X:0}} {{tray.Y:0}}
            sleep 0.3
            xdotool mousedown 1
            sleep 0.2
            for i in 1 2 3 4 5 6 7 8; do
              xdotool mousemove --window "$win" $(( {{tray.X:0}} + ({{slot.X:0}} - {{tray.X:0}}) * i / 8 )) $(( {{tray.Y:0}} + ({{slot.Y:0}} - {{tray.Y:0}}) * i / 8 ))
              sleep 0.05
            done
            sleep 0.3
            xdotool mouseup 1
            for i in $(seq 1 50); do grep -q '^Nearest Tower' "{{log}}" && break; sleep 0.1; done
            """));

        DesktopProcess.Result run = DesktopProcess.RunScript(script, Timeout);

        Assert.False(run.TimedOut, "The scripted session did not end within 90 s.");
        // Read before the exit code is checked, so that a failure message can show the log; a
        // missing file counts as empty.
        string lines = File.Exists(log) ? File.ReadAllText(log) : "";
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr: {run.StdErr}\n{lines}");
        Assert.Contains($"Nearest Tower:{slotIndex}", lines);
        JsonNode save = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "PlayerData.json")))!;
        JsonArray slots = save["towerData"]!["towerSlotContainIds"]!.AsArray();
        Assert.Equal(0, (int)slots[slotIndex]!);
        // Exactly 15 entries may hold -1 beside the filled one, so a tower landing in a second
        // slot would fail here.
        Assert.Equal(15, slots.Count(s => (int)s! == -1));
    }

    [XdotoolFact]
    public void On_a_fresh_save_one_archer_dragged_onto_the_hinted_slot_3_s_in_wins_level_1()
    {
        // Dropped at about 3 s of the first level, then played on at x4 (the key 3) so the slowest enemies arrive sooner.
        int hinted;
        // GameManager.instance is static, so this host is closed before WindowPoints starts
        // another.
        using (var game = new GameHost())
        {
            game.RunUntilInitialized();
            hinted = PlacementAdvice.BestSlot(GameManager.instance!, 0);
        }
        (Vector2 tray, Vector2 slot) = WindowPoints(trayPlace: 0, hinted);
        string dir = TestEngine.TempFolder();
        string data = Path.Combine(dir, "data");
        string log = Path.Combine(data, "game.log");
        string script = Path.Combine(dir, "first-level.sh");
        // Session's 0.5 s, the 2.2 s here and about 0.6 s of dragging put the drop a little over 3
        // s after the level's log line is seen. The final loop waits up to 60 s for either a win
        // or a loss, so a lost level ends the script early.
        File.WriteAllText(script, Session(data, $$"""
            sleep 2.2
            xdotool mousemove --window "$win" {{tray.X:0}} {{tray.Y:0}}
            sleep 0.2
            xdotool mousedown 1
            for i in 1 2 3 4 5 6; do
              xdotool mousemove --window "$win" $(( {{tray.X:0}} + ({{slot.X:0}} - {{tray.X:0}}) * i / 6 )) $(( {{tray.Y:0}} + ({{slot.Y:0}} - {{tray.Y:0}}) * i / 6 ))
              sleep 0.04
            done
            sleep 0.2
            xdotool mouseup 1
            sleep 0.3
            xdotool key --window "$win" 3
            for i in $(seq 1 300); do grep -q -e '^成功通关' -e '^挑战失败' "{{log}}" && break; sleep 0.2; done
            """));

        DesktopProcess.Result run = DesktopProcess.RunScript(script, Timeout);

        Assert.False(run.TimedOut, "The scripted session did not end in time.");
        string[] lines = File.Exists(log) ? File.ReadAllLines(log) : [];
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr: {run.StdErr}\n{string.Join('\n', lines)}");
        // Compares whole lines, as the log is an array here; the tower must have landed on the
        // advised slot for the result to count.
        Assert.Contains($"Nearest Tower:{hinted}", lines);
        // Play goes on after a level ends, so later results may follow; only the first one belongs
        // to level 1.
        string firstEnd = lines.First(l => l.StartsWith("成功通关", StringComparison.Ordinal) || l.StartsWith("挑战失败", StringComparison.Ordinal));
        Assert.StartsWith("成功通关", firstEnd);
        Assert.Contains("进入下一关:2", lines);
    }

    /// <summary>Window pixels (origin top-left) of a tray tower and a slot, from the real scene at the window's size.</summary>
    private static (Vector2 Tray, Vector2 Slot) WindowPoints(int trayPlace, int slotIndex, int width = 1280, int height = 720)
    {
        using var game = new GameHost();
        game.RunUntilInitialized();
        // The size must be set before the layout is updated, and both before projecting, or the
        // points would belong to another window size.
        game.Engine.Screen.Resize(width, height);
        global::Game.Idle.IdleHost.Of(game.Engine).Controls!.UpdateLayout(); // the board is framed for the window's size
        GameManager m = GameManager.instance!;
        // Aims 0.8 units above the tower's position, whereas the slot is taken at its position
        // itself.
        Vector3 t = m.mainCamera!.WorldToScreen(m.originalTowerSlotTransforms[trayPlace].Position + new Vector3(0, 0.8f, 0));
        Vector3 s = m.mainCamera.WorldToScreen(m.towerSlotTransforms[slotIndex].Position);
        // WorldToScreen measures y from the bottom and xdotool from the top: at height 720, a y of
        // 100 becomes 620.
        float h = game.Engine.Screen.Height;
        return (new Vector2(t.X, h - t.Y), new Vector2(s.X, h - s.Y));
    }

    /// <summary>
    /// Takes the first PATH folder that holds the file; an unset PATH or no match gives null.
    /// </summary>
    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>
    /// Gives the first obstacle found, or null, which lets xUnit run the test.
    /// </summary>
    private static string? SkipReason() =>
        !OperatingSystem.IsLinux() ? "The scripted mouse runs on Linux (X11) only."
        : !DesktopProcess.CanOpenWindow ? "No display and no Xvfb."
        : Xdotool is null ? "xdotool is not installed (.ci/run installs it)."
        : null;

    /// <summary>Skipped where no window can be opened or xdotool is missing.</summary>
    public sealed class XdotoolFactAttribute : FactAttribute
    {
        public XdotoolFactAttribute() => Skip = SkipReason();
    }

    /// <summary>
    /// Theories need a separate attribute because xUnit tells them from facts by the base class.
    /// </summary>
    public sealed class XdotoolTheoryAttribute : TheoryAttribute
    {
        public XdotoolTheoryAttribute() => Skip = SkipReason();
    }
}

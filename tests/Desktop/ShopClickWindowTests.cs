using System.Numerics;
using System.Text.Json.Nodes;
using Game.Battle;
using Tests.Game;

namespace Tests.Desktop;

/// <summary>The shop in the real window, clicked by a scripted mouse under a virtual display (a class of its own, so it runs beside the drags).</summary>
public class ShopClickWindowTests
{
    [BattleWindowTests.XdotoolFact]
    public void A_click_whose_press_and_release_fall_in_one_frame_still_buys_a_shop_offer()
    {
        (string lines, JsonArray offers) = BuyFirstOffer(RepoPaths.DesktopDll, "click 1");

        Assert.Contains("Mouse buttons: every press and release is queued", lines);
        Assert.False((bool)offers[0]!["canBuy"]!);
        Assert.True((bool)offers[1]!["canBuy"]!);
    }

    [BattleWindowTests.XdotoolFact]
    public void Where_the_library_s_button_handler_cannot_be_found_buttons_are_read_per_frame_and_a_click_still_buys()
    {
        if (ElfSymbolsTests.ShippedLibrary() is null) return; // the queue is Linux x64 only
        // A copy of the program whose renderer library has its symbol table hidden, as a stripped build would.
        string program = TestEngine.TempFolder();
        string built = Path.GetDirectoryName(DesktopProcess.EnsureBuilt())!;
        foreach (string file in Directory.EnumerateFiles(built, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(program, Path.GetRelativePath(built, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        ElfSymbolsTests.HideSymbolTable(Path.Combine(program, "runtimes", "linux-x64", "native", "libraylib.so"));

        (string lines, JsonArray offers) = BuyFirstOffer(Path.Combine(program, "Desktop.dll"), "mousedown 1 sleep 0.3 mouseup 1");

        Assert.Contains("Mouse buttons: read once per frame (the library has no symbol table for its window handlers)", lines);
        Assert.False((bool)offers[0]!["canBuy"]!);
        Assert.True((bool)offers[1]!["canBuy"]!);
    }

    /// <summary>Plays a session of <paramref name="program"/> whose mouse does <paramref name="click"/> on the first shop offer's buy button.</summary>
    private static (string Log, JsonArray Offers) BuyFirstOffer(string program, string click)
    {
        Vector2 buy;
        using (var game = new GameHost())
        {
            game.RunUntilInitialized();
            global::Platform.Widgets.ScreenRect r = GameManager.instance!.towerExpSlots[0].UIButtons[ShopOfferRoles.BuyButton].Rect.Rect;
            buy = new Vector2(r.Center.X, game.Engine.Screen.Height - r.Center.Y);
        }
        string dir = TestEngine.TempFolder();
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "PlayerData.json"), "{\"basicData\":{\"level\":1,\"exp\":0.0,\"money\":1000.0,\"gem\":0.0}}");
        string log = Path.Combine(data, "game.log");
        string script = Path.Combine(dir, "click.sh");
        File.WriteAllText(script, $"DESKTOP_DLL='{program}'\n" + BattleWindowTests.Session(data, $$"""
            xdotool mousemove --window "$win" {{buy.X:0}} {{buy.Y:0}} {{click}}
            sleep 0.5
            """));

        DesktopProcess.Result run = DesktopProcess.RunScript(script, TimeSpan.FromSeconds(90));

        string lines = File.Exists(log) ? File.ReadAllText(log) : "";
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr: {run.StdErr}\n{lines}");
        JsonNode save = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "PlayerData.json")))!;
        return (lines, save["towerExpData"]!["towerExpSlotDetails"]!.AsArray());
    }
}

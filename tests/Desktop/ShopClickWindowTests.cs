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
        File.WriteAllText(script, BattleWindowTests.Session(data, $$"""
            xdotool mousemove --window "$win" {{buy.X:0}} {{buy.Y:0}} click 1
            sleep 0.5
            """));

        DesktopProcess.Result run = DesktopProcess.RunScript(script, TimeSpan.FromSeconds(90));

        string lines = File.Exists(log) ? File.ReadAllText(log) : "";
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr: {run.StdErr}\n{lines}");
        Assert.Contains("Mouse buttons: every press and release is queued", lines);
        JsonNode save = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "PlayerData.json")))!;
        JsonArray offers = save["towerExpData"]!["towerExpSlotDetails"]!.AsArray();
        Assert.False((bool)offers[0]!["canBuy"]!);
        Assert.True((bool)offers[1]!["canBuy"]!);
    }
}

/*
 * Builds the quick-start scene in one pass: it registers the game cues, lays out a canvas with its
 * panel and labels, then creates a separate root object with PlayQuickStart. That component gets
 * the four labels it writes to and the room settings loaded from the engine's settings file.
 */
using System.Numerics;
using Game.Audio;
using Game.Online;
using Platform.Runtime;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Scenes;

/// <summary>Builds the room quick-start scene: a panel with the id, score and result labels and the controller.</summary>
public static class QuickStartSceneBuilder
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 PanelSize = new(420, 260);
    private static readonly Vector2 LabelSize = new(380, 56);

    public static void Build(Engine engine)
    {
        GameCues.RegisterWith(engine);
        GameObject canvas = UiFactory.Canvas(engine.CreateRoot("QuickStartCanvas"), "Canvas", 0);
        Image panel = UiFactory.Panel(canvas, "Panel", Centre, Vector2.Zero, PanelSize, Palette.PanelDark);
        UiFactory.Label(panel.Owner, "Title", new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(380, 40), GameApp.Title, 26, Palette.Gold);
        // The three labels are 56 high and centred at 36, -20 and -80, so they span 64 to 8, 8 to
        // -48 and -52 to -108, inside the panel's lower edge at -130.
        Label id = UiFactory.Label(panel.Owner, "IdText", Centre, new Vector2(0, 36), LabelSize, "Id:", 30, Palette.TextLight);
        Label score = UiFactory.Label(panel.Owner, "ScoreText", Centre, new Vector2(0, -20), LabelSize, "Score:", 30, Palette.TextLight);
        Label result = UiFactory.Label(panel.Owner, "ResultText", Centre, new Vector2(0, -80), LabelSize, "", 36, Palette.Gold);
        // A child of the canvas, not the panel: at 880 wide it would overrun the panel's 420.
        Label status = UiFactory.Label(canvas, "StatusText", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(880, 56), "", 20, Palette.Error);
        status.WordWrap = true;

        PlayQuickStart quickStart = engine.CreateRoot("QuickStart").AddComponent<PlayQuickStart>();
        quickStart.idText = id;
        quickStart.scoreText = score;
        quickStart.resultText = result;
        quickStart.statusText = status;
        quickStart.settings = RoomSettings.Load(engine.SettingsFile);
    }
}

/*
 * Builds the row of six square buttons at the bottom of the HUD and the paused sign under the top
 * bar, then attaches GameSpeed to the bar. GameSpeed receives the settings, the sign and the
 * buttons it manages, and handles the speed and pause clicks. The settings and statistics buttons
 * get no handler here and are exposed as fields.
 */
using System.Numerics;
using Game.Idle;
using Platform.Scene;
using Platform.Widgets;
using static Game.Scenes.UiFactory;

namespace Game.Scenes;

/// <summary>The HUD's speed controls at the bottom centre (×1, ×2, ×4, pause, the settings gear, the statistics) and the 已暂停 sign.</summary>
internal sealed class SpeedControlsBuilder
{
    public const float ButtonSize = 52f;
    public const float Gap = 6f;

    public GameObject Bar = null!, PausedSign = null!;
    public GameSpeed Speed = null!;
    public Button PauseButton = null!, SettingsButton = null!, StatsButton = null!;
    public List<Button> SpeedButtons = [];

    public SpeedControlsBuilder Build(GameObject hud, IdleSettings settings)
    {
        // The order is fixed: the buttons are picked out by index below.
        string[] captions = ["×1", "×2", "×4", "暂停", "设置", "统计"];
        // Six buttons and five gaps: 6 * 52 + 5 * 6 = 342.
        float width = captions.Length * ButtonSize + (captions.Length - 1) * Gap;
        Bar = Rect(hud, "SpeedControls", new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(width, ButtonSize));
        var buttons = new List<Button>();
        for (int i = 0; i < captions.Length; i++)
            buttons.Add(Button(Bar, "Speed" + captions[i], new Vector2(0, 0.5f), new Vector2(i * (ButtonSize + Gap), 0),
                new Vector2(ButtonSize, ButtonSize), captions[i], GameSpeed.Unselected, 18));
        SpeedButtons = buttons[..3];
        PauseButton = buttons[3];
        SettingsButton = buttons[4];
        StatsButton = buttons[5];

        PausedSign = Panel(hud, "PausedSign", SceneLayout.Top, new Vector2(0, -(SceneLayout.TopBarHeight + 12)), new Vector2(180, 48),
            Palette.PanelDark, 0.3f).Owner;
        AddLabel(Stretched(PausedSign, "Text"), "已暂停", 34, Palette.Gold);

        Speed = Bar.AddComponent<GameSpeed>();
        Speed.settings = settings;
        Speed.pausedSign = PausedSign;
        Speed.pauseButton = PauseButton;
        Speed.speedButtons = SpeedButtons;
        int[] speeds = GameSettings.Speeds;
        for (int i = 0; i < SpeedButtons.Count; i++)
        {
            // Button i sets speeds[i], so that array needs at least three entries, in the order of
            // the captions ×1, ×2 and ×4. The local gives each handler its own speed.
            int s = speeds[i];
            SpeedButtons[i].AddClickHandler(() => Speed.SetSpeed(s));
        }
        PauseButton.AddClickHandler(Speed.TogglePause);
        return this;
    }
}

using System.Numerics;
using Game.Idle;
using Game.Ui;
using Platform.Scene;
using Platform.Widgets;
using static Game.Scenes.UiFactory;

namespace Game.Scenes;

/// <summary>The settings panel opened from the gear: one row per setting with its value and a change button, the hotkeys and a close button.</summary>
internal sealed class SettingsPanelBuilder
{
    public const float Width = 640f, Height = 470f;
    private const float RowHeight = 50f;

    /// <summary>Background of the modal panels: nearly opaque, so their text reads over the board.</summary>
    public static readonly Platform.Core.Color ModalBackground = new(24, 28, 40, 248);

    public GameObject Canvas = null!, Panel = null!;
    public SettingsPanel Settings = null!;
    public Button CloseButton = null!;
    public Dictionary<string, Button> RowButtons = [];

    public SettingsPanelBuilder Build(Platform.Runtime.Engine engine)
    {
        Canvas = UiFactory.Canvas(engine.CreateRoot("SettingsCanvas"), "Settings", 12);
        Image panel = UiFactory.Panel(Canvas, "SettingsPanel", SceneLayout.Center, Vector2.Zero, new Vector2(Width, Height), ModalBackground);
        panel.RaycastTarget = true;
        Panel = panel.Owner;
        Settings = Panel.AddComponent<SettingsPanel>();
        Label(Panel, "Title", SceneLayout.Top, new Vector2(0, -10), new Vector2(Width, 40), "设置", 28, Palette.Gold);

        (string Key, string Name)[] rows = [("fullscreen", "全屏"), ("antiAliasing", "抗锯齿"), ("uiScale", "界面缩放"), ("offlineCap", "离线收益上限"), ("speed", "游戏速度")];
        var values = new Label[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            GameObject row = Rect(Panel, "Row" + rows[i].Key, SceneLayout.Top, new Vector2(0, -60 - i * RowHeight), new Vector2(Width - 40, RowHeight - 6));
            Label(row, "Name", new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(200, 36), rows[i].Name, 22, Palette.TextLight, TextAlignment.Left);
            values[i] = Label(row, "Value", new Vector2(0, 0.5f), new Vector2(220, 0), new Vector2(250, 36), "", 22, Palette.Gold, TextAlignment.Left);
            RowButtons[rows[i].Key] = Button(row, "Change", new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(100, 38), "切换", Palette.Button, 18);
        }
        Settings.fullscreenText = values[0];
        Settings.antiAliasingText = values[1];
        Settings.uiScaleText = values[2];
        Settings.offlineCapText = values[3];
        Settings.speedText = values[4];
        RowButtons["fullscreen"].AddClickHandler(Settings.ToggleFullscreen);
        RowButtons["antiAliasing"].AddClickHandler(Settings.ToggleAntiAliasing);
        RowButtons["uiScale"].AddClickHandler(Settings.NextUiScale);
        RowButtons["offlineCap"].AddClickHandler(Settings.NextOfflineCap);
        RowButtons["speed"].AddClickHandler(Settings.NextSpeed);

        float below = 60 + rows.Length * RowHeight;
        Settings.noteText = Label(Panel, "Note", SceneLayout.Top, new Vector2(0, -below), new Vector2(Width - 40, 26), "", 16, Palette.TextDim);
        Label(Panel, "Hotkeys", SceneLayout.Top, new Vector2(0, -below - 30), new Vector2(Width - 40, 50),
            SettingsPanel.HotkeyHelp.Replace("，Esc", "\nEsc", StringComparison.Ordinal), 16, Palette.TextDim);
        CloseButton = Button(Panel, "Close", new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(160, 44), "关闭", Palette.ButtonWarm);
        CloseButton.AddClickHandler(Settings.Close);
        Panel.SetActive(false);
        return this;
    }
}

/*
 * Builds the settings window on its own canvas and connects it to one SettingsPanel component.
 * Build makes two columns, fills them with named rows, and gives each row either option buttons
 * (Choices) or a stepped volume (Volume). Clicks go to the component's setters, and the returned
 * ChoiceRow or Label is stored on the component so that it can show the current value. The panel
 * is left inactive when Build ends.
 */
using System.Numerics;
using Game.Idle;
using Game.Ui;
using Platform.Scene;
using Platform.Widgets;
using static Game.Scenes.UiFactory;

namespace Game.Scenes;

/// <summary>
/// The settings panel opened from the gear: two columns of rows, each with its name and its options to
/// pick (or − and + for a volume), the hotkeys and a close button.
/// </summary>
internal sealed class SettingsPanelBuilder
{
    /// <summary>
    /// The two columns take 470 + 10 + 470 = 950 of the width. A change to the height must leave
    /// room for the note and hotkey lines above the close button.
    /// </summary>
    public const float Width = 980f, Height = 516f;
    /// <summary>
    /// NameWidth is also where a row's options start; OptionGap is the space between neighbouring
    /// options.
    /// </summary>
    private const float RowHeight = 48f, ColumnWidth = 470f, NameWidth = 118f, OptionGap = 5f;

    /// <summary>Background of the modal panels: nearly opaque, so their text reads over the board.</summary>
    public static readonly Platform.Core.Color ModalBackground = new(24, 28, 40, 248);

    public GameObject Canvas = null!, Panel = null!;
    public SettingsPanel Settings = null!;
    public Button CloseButton = null!;

    public SettingsPanelBuilder Build(Platform.Runtime.Engine engine)
    {
        Canvas = UiFactory.Canvas(engine.CreateRoot("SettingsCanvas"), "Settings", 12);
        Image panel = UiFactory.Panel(Canvas, "SettingsPanel", SceneLayout.Center, Vector2.Zero, new Vector2(Width, Height), ModalBackground);
        panel.RaycastTarget = true;
        Panel = panel.Owner;
        SettingsPanel s = Settings = Panel.AddComponent<SettingsPanel>();
        Label(Panel, "Title", SceneLayout.Top, new Vector2(0, -10), new Vector2(Width, 40), "设置", 28, Palette.Gold);

        GameObject left = Column(0, "画面与游戏"), right = Column(1, "声音");
        // On/off rows use the values 0 and 1, because ChoiceRow options carry doubles; the handler
        // turns 1 back into true.
        s.fullscreenRow = Choices(Row(left, 0, "fullscreen", "全屏"), [(0, "关"), (1, "开")], 56, v => s.SetFullscreen(v == 1));
        s.antiAliasingRow = Choices(Row(left, 1, "antiAliasing", "抗锯齿"), [(0, "关"), (1, "开")], 56, v => s.SetAntiAliasing(v == 1));
        // Placed just after the row's two options: 118 + 2 * (56 + 5) = 240. The name looked up is
        // "Row" plus the key given to Row above, so the two must change together.
        Label(Find(left, "RowantiAliasing"), "Later", new Vector2(0, 0.5f), new Vector2(NameWidth + 2 * (56 + OptionGap), 0), new Vector2(180, 30),
            "下次启动生效", 15, Palette.TextDim, TextAlignment.Left);
        // The automatic scale comes first as a value of its own, then one option for each listed
        // percentage.
        s.uiScaleRow = Choices(Row(left, 2, "uiScale", "界面缩放"),
            [(WindowSettings.AutoUiScale, "自动"), .. WindowSettings.UiScales.Select(p => ((double)p, p + "%"))], 74, v => s.SetUiScale((int)v));
        s.amountFormatRow = Choices(Row(left, 3, "amountFormat", "数字格式"), [(0, "1.234E4"), (1, "1.23万")], 100, v => s.SetGroupedAmounts(v == 1));
        s.speedRow = Choices(Row(left, 4, "speed", "游戏速度"), [.. GameSettings.Speeds.Select(v => ((double)v, "×" + v))], 56, v => s.SetSpeed((int)v));
        // Zero hours is shown as off. At 44 wide, seven options end at 118 + 7 * 49 - 5 = 456,
        // inside the 470 column; an eighth would run past it.
        s.offlineCapRow = Choices(Row(left, 5, "offlineCap", "离线上限"),
            [.. SettingsPanel.OfflineCaps.Select(h => (h, h == 0 ? "关" : h + "时"))], 44, s.SetOfflineCap);

        s.effectsVolumeText = Volume(Row(right, 0, "effectsVolume", "音效音量"), s.ChangeEffectsVolume);
        s.musicVolumeText = Volume(Row(right, 1, "musicVolume", "音乐音量"), s.ChangeMusicVolume);
        s.mutedRow = Choices(Row(right, 2, "muted", "静音"), [(0, "关"), (1, "开")], 56, v => s.SetMuted(v == 1));
        s.musicRow = Choices(Row(right, 3, "music", "背景音乐"), [(0, "关"), (1, "开")], 56, v => s.SetMusicEnabled(v == 1));

        // Leaves room for six rows per column: 96 + 6 * 48 = 384. The hotkey line then ends at 384
        // + 26 + 24 = 434, and the close button's top is at 516 - 14 - 44 = 458.
        float below = 96 + 6 * RowHeight;
        s.noteText = Label(Panel, "Note", SceneLayout.Top, new Vector2(0, -below), new Vector2(Width - 40, 24), "", 16, Palette.TextDim);
        Label(Panel, "Hotkeys", SceneLayout.Top, new Vector2(0, -below - 26), new Vector2(Width - 40, 24), SettingsPanel.HotkeyHelp, 16, Palette.TextDim);
        CloseButton = Button(Panel, "Close", new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(160, 44), "关闭", Palette.ButtonWarm);
        CloseButton.AddClickHandler(s.Close);
        Panel.SetActive(false);
        return this;
    }

    /// <summary>
    /// Index 0 is centred at -0.5 * 480 = -240 and index 1 at +240, which leaves 10 between the
    /// columns. Only these two indices fit the panel.
    /// </summary>
    private GameObject Column(int index, string title)
    {
        GameObject column = Rect(Panel, "Column" + index, SceneLayout.Top, new Vector2((index - 0.5f) * (ColumnWidth + 10), -56),
            new Vector2(ColumnWidth, 40 + 6 * RowHeight));
        Label(column, "Heading", SceneLayout.Top, Vector2.Zero, new Vector2(ColumnWidth, 30), title, 19, Palette.TextDim, TextAlignment.Left);
        return column;
    }

    /// <summary>
    /// Row i starts 36 + 48 * i below the column's top, under the heading; row 5 spans 276 to 318
    /// of the column's 328. The key names the object and the name is only its caption.
    /// </summary>
    private static GameObject Row(GameObject column, int index, string key, string name)
    {
        GameObject row = Rect(column, "Row" + key, SceneLayout.Top, new Vector2(0, -36 - index * RowHeight), new Vector2(ColumnWidth, RowHeight - 6));
        Label(row, "Name", new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(NameWidth - 8, 36), name, 20, Palette.TextLight, TextAlignment.Left);
        return row;
    }

    /// <summary>
    /// Throws at build time if a row's key was renamed, rather than passing null on to Label.
    /// </summary>
    private static GameObject Find(GameObject column, string name) => column.Find(name) ?? throw new InvalidOperationException($"No row {name}.");

    /// <summary>One button per option after the row's name; a click picks it.</summary>
    private static ChoiceRow Choices(GameObject row, (double Value, string Caption)[] options, float optionWidth, Action<double> pick)
    {
        ChoiceRow choices = row.AddComponent<ChoiceRow>();
        for (int i = 0; i < options.Length; i++)
        {
            (double value, string caption) = options[i];
            Button button = Button(row, "Option" + caption, new Vector2(0, 0.5f), new Vector2(NameWidth + i * (optionWidth + OptionGap), 0),
                new Vector2(optionWidth, 36), caption, ChoiceRow.Other, 16);
            // The value is declared inside the loop body, so each handler keeps its own option's
            // value.
            button.AddClickHandler(() => pick(value));
            choices.Add(value, button);
        }
        return choices;
    }

    /// <summary>− and + around the volume's percentage.</summary>
    private static Label Volume(GameObject row, Action<float> change)
    {
        // The minus button, value and plus button start at 118, 168 and 244, with 6 between them.
        // Both buttons pass a signed step, not a new volume; the label starts empty and is
        // returned for the caller to fill.
        Button(row, "Lower", new Vector2(0, 0.5f), new Vector2(NameWidth, 0), new Vector2(44, 36), "−", ChoiceRow.Other, 22)
            .AddClickHandler(() => change(-SettingsPanel.VolumeStep));
        Label value = Label(row, "Value", new Vector2(0, 0.5f), new Vector2(NameWidth + 50, 0), new Vector2(70, 36), "", 20, Palette.Gold);
        Button(row, "Raise", new Vector2(0, 0.5f), new Vector2(NameWidth + 126, 0), new Vector2(44, 36), "+", ChoiceRow.Other, 22)
            .AddClickHandler(() => change(SettingsPanel.VolumeStep));
        return value;
    }
}

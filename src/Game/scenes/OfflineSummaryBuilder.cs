/*
 * Builds two separate screens for time spent away: a full cover with progress and a skip button
 * while the catch-up runs, and a summary panel with text and a stage chart for afterwards. Build
 * creates both hidden and fills the public fields, through which the caller reaches the views and
 * buttons. Closing the summary is wired here, while the skip button gets its handler from the
 * caller.
 */
using System.Numerics;
using Game.Idle;
using Game.Ui;
using Platform.Scene;
using Platform.Widgets;
using static Game.Scenes.UiFactory;

namespace Game.Scenes;

/// <summary>The catch-up cover (progress bar, simulated time, skip) and the offline summary panel with its chart of the stage and its close button.</summary>
internal sealed class OfflineSummaryBuilder
{
    public const float Width = 560f, Height = 520f;
    /// <summary>
    /// Leaves 20 pixels on either side of the text: 560 - 40 = 520.
    /// </summary>
    public const float BodyWidth = Width - 40f, BodyFontSize = 20f;

    /// <summary>
    /// These fields are null until Build has run, so read them only from the builder it returns.
    /// </summary>
    public GameObject CoverRoot = null!, SummaryRoot = null!, Cover = null!, Summary = null!;
    public CatchUpCover CoverView = null!;
    public OfflineSummaryPanel SummaryView = null!;
    public Button SkipButton = null!, CloseButton = null!;

    public OfflineSummaryBuilder Build(Platform.Runtime.Engine engine)
    {
        // Order 15 against the summary's 13 keeps the cover on top should both be showing.
        CoverRoot = Canvas(engine.CreateRoot("CatchUpCanvas"), "CatchUp", 15);
        Cover = Stretched(CoverRoot, "CatchUpCover");
        Image bg = Cover.AddComponent<Image>();
        bg.Color = Palette.Cover;
        bg.RaycastTarget = true;
        CoverView = Cover.AddComponent<CatchUpCover>();
        Label(Cover, "Title", SceneLayout.Center, new Vector2(0, 90), new Vector2(600, 60), "离线收益计算中…", 40, Palette.Gold);
        CoverView.progress = Slider(Cover, "Progress", SceneLayout.Center, new Vector2(0, 20), new Vector2(600, 26), Palette.ExpFill);
        CoverView.timeText = Label(Cover, "Time", SceneLayout.Center, new Vector2(0, -26), new Vector2(600, 36), "", 24, Palette.TextLight);
        SkipButton = Button(Cover, "Skip", SceneLayout.Center, new Vector2(0, -90), new Vector2(180, 48), "跳过", Palette.ButtonWarm);
        Label(Cover, "Hint", SceneLayout.Center, new Vector2(0, -140), new Vector2(600, 30), "按任意键跳过，已模拟的收益保留", 18, Palette.TextDim);
        Cover.SetActive(false);

        SummaryRoot = Canvas(engine.CreateRoot("OfflineSummaryCanvas"), "OfflineSummary", 13);
        Image panel = Panel(SummaryRoot, "OfflineSummaryPanel", SceneLayout.Center, Vector2.Zero, new Vector2(Width, Height), SettingsPanelBuilder.ModalBackground);
        panel.RaycastTarget = true;
        Summary = panel.Owner;
        SummaryView = Summary.AddComponent<OfflineSummaryPanel>();
        Label(Summary, "Title", SceneLayout.Top, new Vector2(0, -12), new Vector2(Width, 44), "离线收益", 30, Palette.Gold);
        SummaryView.body = Label(Summary, "Body", SceneLayout.Top, new Vector2(0, -56), new Vector2(BodyWidth, 200), "", BodyFontSize, Palette.TextLight);
        // The anchors are fractions of the panel: 0.14 to 0.48 of 520 puts the chart between about
        // 73 and 250 pixels from the bottom, between the close button and the body text. A new
        // panel height moves the chart but not those two.
        SummaryView.stageChart = ChartBuilder.TimeChart(Summary, "StageChart", new Vector2(0.04f, 0.14f), new Vector2(0.96f, 0.48f), 0f, "离线期间的关卡",
            Game.Ui.Charts.ChartStyle.Lines, [("当前关卡", Game.Ui.Charts.StatsCharts.Stage)], out _);
        SummaryView.stageChart.fitValues = true;
        SummaryView.stageChart.wholeValues = true;
        CloseButton = Button(Summary, "Close", new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(160, 44), "关闭", Palette.ButtonWarm);
        CloseButton.AddClickHandler(SummaryView.Close);
        Summary.SetActive(false);
        return this;
    }
}

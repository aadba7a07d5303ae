/*
 * Builds the statistics window on its own canvas and fills a StatsScreen component with its
 * charts, records label and span buttons. The title bar comes first, then a body below it in which
 * ChartBuilder places each card between two anchor corners. Charts receive their series as
 * captions paired with StatsCharts members. The panel is left inactive when Build ends.
 */
using System.Numerics;
using Game.Ui;
using Game.Ui.Charts;
using Platform.Scene;
using Platform.Widgets;
using static Game.Scenes.UiFactory;

namespace Game.Scenes;

/// <summary>
/// The 统计 screen over the whole window: a title bar with the span buttons and 关闭, then two rows of
/// cards (progress and income; the towers, the levels and the records), sized by fractions of the
/// window so that every window size gets the same arrangement.
/// </summary>
internal sealed class StatsScreenBuilder
{
    /// <summary>
    /// Between the inspection panels' order of 5 and the settings canvas's 12.
    /// </summary>
    public const int SortOrder = 11;
    public const float Margin = 8f, TitleHeight = 48f, Gap = 10f;

    /// <summary>The first row's share of the cards' height.</summary>
    public const float TopRow = 0.56f;

    public GameObject Panel = null!;
    public StatsScreen Screen = null!;
    public Button CloseButton = null!;

    public StatsScreenBuilder Build(Platform.Runtime.Engine engine)
    {
        GameObject canvas = Canvas(engine.CreateRoot("StatsCanvas"), "Stats", SortOrder);
        Panel = Stretched(canvas, "StatsScreen", Margin, Margin, Margin, Margin);
        Image back = Panel.AddComponent<Image>();
        back.Color = SettingsPanelBuilder.ModalBackground;
        back.Roundness = 0.02f;
        back.RaycastTarget = true;
        Screen = Panel.AddComponent<StatsScreen>();

        Label(Panel, "Title", SceneLayout.TopLeft, new Vector2(16, -6), new Vector2(120, TitleHeight - 12), "统计", 28, Palette.Gold, TextAlignment.Left);
        for (int i = 0; i < StatsScreen.Spans.Length; i++)
        {
            // A copy for each pass; the loop variable itself is shared, so every handler would
            // otherwise see its final value.
            int span = i;
            // Centres three spans at -150, 0 and 150 with 10 between them; with another count the
            // group would sit off centre.
            Button button = Button(Panel, "Span" + i, SceneLayout.Top, new Vector2((i - 1) * 150, -7), new Vector2(140, TitleHeight - 14),
                StatsScreen.Spans[i].Caption, StatsScreen.OtherSpan, 17);
            button.AddClickHandler(() => Screen.ChooseSpan(span));
            // Added in the order of Spans, so a button's index is the span index its click passes.
            Screen.spanButtons.Add(button);
        }
        CloseButton = Button(Panel, "Close", SceneLayout.TopRight, new Vector2(-10, -7), new Vector2(80, TitleHeight - 14), "关闭", Palette.ButtonWarm, 18);
        CloseButton.AddClickHandler(Screen.Close);

        // The top inset equals the title bar's height, which keeps the cards clear of it.
        GameObject body = Stretched(Panel, "Cards", Gap / 2, Gap / 2, Gap / 2, TitleHeight);
        // Anchors run upward from the bottom, so the first row covers 1 - 0.56 = 0.44 to 1 and the
        // second 0 to 0.44. The second row is split at 0.34 and 0.7 of the width.
        Screen.progress = ChartBuilder.TimeChart(body, "Progress", new Vector2(0, 1 - TopRow), new Vector2(0.5f, 1), Gap, "进度", ChartStyle.Lines,
            [("最高关卡", StatsCharts.BestStage), ("当前关卡", StatsCharts.Stage), ("玩家等级", StatsCharts.PlayerLevel)], out _);
        Screen.progress.wholeValues = true;
        Screen.income = ChartBuilder.TimeChart(body, "Income", new Vector2(0.5f, 1 - TopRow), new Vector2(1, 1), Gap, "收入（每分钟）", ChartStyle.Lines,
            [("金币", StatsCharts.Money), ("玩家经验", StatsCharts.PlayerExp), ("塔经验", StatsCharts.TowerExp)], out _);
        Screen.towers = ChartBuilder.KindShares(body, "Towers", Vector2.Zero, new Vector2(0.34f, 1 - TopRow), Gap, "防御塔伤害占比", Palette.TowerKinds);
        // The only chart whose title label is kept, so that the screen can reach it later.
        Screen.levels = ChartBuilder.TimeChart(body, "Levels", new Vector2(0.34f, 0), new Vector2(0.7f, 1 - TopRow), Gap, "关卡胜负", ChartStyle.DivergingBars,
            [("胜", StatsCharts.Won), ("负", StatsCharts.Lost)], out Screen.levelsTitle);
        Screen.levels.wholeValues = true;
        GameObject records = ChartBuilder.Card(body, "Records", new Vector2(0.7f, 0), new Vector2(1, 1 - TopRow), Gap, "纪录", out _);
        // The inset of 36 at the top leaves space for the card's title.
        Screen.records = AddLabel(Stretched(records, "Text", 14, 10, 10, 36), "", 15, Palette.TextLight, TextAlignment.TopLeft);
        Screen.records.WordWrap = true;
        Panel.SetActive(false);
        return this;
    }
}

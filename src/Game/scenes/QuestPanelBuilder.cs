/*
 * Builds the quest panel from the shared panel frame and a row template. Build makes the frame,
 * adds the scrolling list and attaches QuestGeneralShow, which receives the template and the row
 * parent. The template's callback lays out one row and hands its widgets to that row's
 * QuestSingleShow, whose GetReward answers the claim button.
 */
using System.Numerics;
using Game.Ui;
using Platform.Scene;
using Platform.Widgets;
using static Game.Scenes.SceneLayout;
using static Game.Scenes.UiFactory;
using R = Game.Ui.WidgetRoles.QuestRow;

namespace Game.Scenes;

/// <summary>The quest panel (任务): a row per quest with its stages, progress, reward and claim button.</summary>
internal static class QuestPanelBuilder
{
    public static GameObject Build(GameObject canvas)
    {
        PanelFrame frame = PanelFrame.Build(canvas, "QuestPanel", "任务").WithList(PanelTitleHeight + 8, 8);
        // Needs WithList to have run first, because the list panel is given the frame's Rows,
        // which WithList sets.
        frame.AddListPanel<QuestGeneralShow>(RowTemplate());
        return frame.Root;
    }

    /// <summary>A quest row: type, stage bar, progress bar, the reward's token display, the claim button and its cover.</summary>
    public static Template RowTemplate() => new("QuestRow", row =>
    {
        ListRow(row, QuestRowHeight, 0.1f);
        QuestSingleShow show = row.AddComponent<QuestSingleShow>();
        Vector2 topLeft = new(0, 1);

        // The name says what the quest counts; the type word stays small in the top-right corner.
        Label name = Label(row, "Name", topLeft, new Vector2(14, -8), new Vector2(262, 30), "", 19, Palette.Gold, TextAlignment.Left);
        Label type = Label(row, "Type", Vector2.One, new Vector2(-14, -4), new Vector2(110, 20), "", 14, Palette.TextDim, TextAlignment.Right);
        Label(row, "StagesCaption", topLeft, new Vector2(14, -44), new Vector2(50, 22), "阶段", 15, Palette.TextDim, TextAlignment.Left);
        Slider stages = Slider(row, "Stages", topLeft, new Vector2(64, -44), new Vector2(200, 20), Palette.StageFill);
        Label(row, "ProgressCaption", topLeft, new Vector2(14, -72), new Vector2(50, 22), "进度", 15, Palette.TextDim, TextAlignment.Left);
        Slider progress = Slider(row, "Progress", topLeft, new Vector2(64, -72), new Vector2(200, 20), Palette.ExpFill);

        Label(row, "RewardCaption", topLeft, new Vector2(282, -8), new Vector2(120, 24), "奖励", 15, Palette.TextDim, TextAlignment.Left);
        // The row is 554 wide (600 - 28 padding - 12 bar - 6). The token ends at 282 + 150 = 432
        // and the claim button starts at 554 - 14 - 96 = 444, which leaves 12 between them.
        GameObject token = Rect(row, "Token", topLeft, new Vector2(282, -32), new Vector2(150, 62));
        TokenSingleShow tokenShow = token.AddComponent<TokenSingleShow>();
        TokenPictures.Build(token, tokenShow);

        Button claim = Button(row, "Claim", new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(96, 48), "领取", Palette.ButtonWarm, 20);
        claim.AddClickHandler(show.GetReward);
        // Same size as the button and its child, so it hides with the button; as a raycast target
        // it catches the pointer while it is active.
        Image cover = Panel(claim.Owner, "Cover", Center, Vector2.Zero, new Vector2(96, 48), Palette.ButtonCover, 0.25f);
        cover.RaycastTarget = true;

        // Positions matter here: type is 0 and name is 1, the reverse of the order in which they
        // are created.
        show.UITexts = [type, name];
        show.UISliders = [stages, progress];
        show.UIButtons = [claim];
        show.UIObjects = [cover.Owner];
        show.tokenSingleShow = tokenShow;
    });
}

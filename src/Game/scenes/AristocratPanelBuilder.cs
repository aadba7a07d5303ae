/*
 * Builds the aristocrat panel: a fixed header with rank, standing bar and two step buttons above a
 * list for the rank's buffs. Build first creates the widgets, then adds AristocratSingleShow to
 * the frame's root, gives it those widgets and the row template, and last connects the buttons to
 * it. BuffRowTemplate only describes a row.
 */
using System.Numerics;
using Game.Ui;
using Platform.Scene;
using Platform.Widgets;
using static Game.Scenes.SceneLayout;
using static Game.Scenes.UiFactory;

namespace Game.Scenes;

/// <summary>The aristocrat panel (贵族): one rank at a time with the player's standing and the rank's buffs.</summary>
internal static class AristocratPanelBuilder
{
    /// <summary>
    /// The lowest header line, the buffs caption, starts 124 below the title and is 26 high, so the
    /// list begins right under it at 150. Change both together.
    /// </summary>
    private const float Header = PanelTitleHeight + 150;

    public static GameObject Build(GameObject canvas)
    {
        PanelFrame frame = PanelFrame.Build(canvas, "AristocratPanel", "贵族");
        GameObject root = frame.Root;
        Button previous = Button(root, "Previous", Top, new Vector2(-200, -PanelTitleHeight - 22), new Vector2(110, 44), "◀ 上一级", Palette.Button, 18);
        Button next = Button(root, "Next", Top, new Vector2(200, -PanelTitleHeight - 22), new Vector2(110, 44), "下一级 ▶", Palette.Button, 18);
        Label(root, "RankCaption", Top, new Vector2(-47, -PanelTitleHeight - 18), new Vector2(90, 50), "贵族", 28, Palette.TextDim, TextAlignment.Right);
        // The caption is right-aligned and ends at x = -47 + 45 = -2; this label is left-aligned
        // from 46 - 40 = 6, so the two read as one phrase however many digits the rank has.
        Label rank = Label(root, "Rank", Top, new Vector2(46, -PanelTitleHeight - 12), new Vector2(80, 60), "0", 44, Palette.Gold, TextAlignment.Left);
        Slider standing = Slider(root, "Standing", Top, new Vector2(0, -PanelTitleHeight - 90), new Vector2(ListWidth - 40, 26), Palette.RankFill, 16);
        Label(root, "BuffsCaption", Top, new Vector2(0, -PanelTitleHeight - 124), new Vector2(ListWidth, 26), "等级加成", 18, Palette.TextDim);
        frame.WithList(Header, 4);
        using (canvas.Engine.Lifecycle.Batch())
        {
            // The component is added and given its widgets inside one lifecycle batch; an
            // assignment moved below the block would come after that batch has ended.
            AristocratSingleShow panel = root.AddComponent<AristocratSingleShow>();
            panel.UITexts = [rank];
            panel.UISliders = [standing];
            panel.UIRectTransforms = [frame.Rows];
            panel.UITemplates = [BuffRowTemplate()];
            // Connected here and not where the buttons are made, because the handlers need the
            // panel component. The argument is the step: -1 for the previous rank, 1 for the next.
            previous.AddClickHandler(() => panel.Switch(-1));
            next.AddClickHandler(() => panel.Switch(1));
            frame.CloseButton.AddClickHandler(panel.ClosePanel);
        }
        return root;
    }

    /// <summary>A buff row: the buff's name and its value, the first two labels among the row's children.</summary>
    public static Template BuffRowTemplate() => new("RankBuff", row =>
    {
        ListRow(row, RankBuffRowHeight, 0.3f);
        Label(row, "Name", new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(260, 30), "", 19, Palette.TextLight, TextAlignment.Left);
        Label(row, "Value", new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(160, 30), "", 20, Palette.TextLight, TextAlignment.Right);
    });
}

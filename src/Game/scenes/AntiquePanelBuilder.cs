/*
 * Builds the antique panel as a titled frame with a hint and a list, and describes the card that
 * fills the list. Build lays out the frame and gives AntiqueGeneralShow the template from
 * CardTemplate. The template's callback fills one card object, collecting its labels, picture and
 * buff rows and handing them to the card's AntiqueSingleShow. Label places come from the R index
 * helpers, so the array's size and those helpers must agree.
 */
using System.Numerics;
using Game.Ui;
using Platform.Scene;
using Platform.Widgets;
using static Game.Scenes.SceneLayout;
using static Game.Scenes.UiFactory;
using R = Game.Ui.WidgetRoles.AntiqueCard;

namespace Game.Scenes;

/// <summary>The antique panel (星魂): a card per antique the player holds, with its actual buffs.</summary>
internal static class AntiquePanelBuilder
{
    public static GameObject Build(GameObject canvas)
    {
        PanelFrame frame = PanelFrame.Build(canvas, "AntiquePanel", "星魂");
        Label(frame.Root, "Hint", Top, new Vector2(0, -PanelTitleHeight - 6), new Vector2(ListWidth, 26), "每通过一关获得一枚星魂，数量越多加成越高", 16,
            Palette.TextDim);
        // The hint starts 6 below the title and is 26 high, so a list start of 38 leaves a gap of
        // 6 under it.
        frame.WithList(PanelTitleHeight + 38, 8);
        frame.AddListPanel<AntiqueGeneralShow>(CardTemplate(AntiqueBuffRows));
        return frame.Root;
    }

    /// <summary>An antique card: picture, amount held and <paramref name="buffRows"/> buff rows (name and value).</summary>
    public static Template CardTemplate(int buffRows) => new("AntiqueCard", card =>
    {
        ListRow(card, AntiqueCardHeight, 0.1f);
        AntiqueSingleShow show = card.AddComponent<AntiqueSingleShow>();
        // Two labels for name and amount, plus two per buff row: 3 rows give 8 places. Each place
        // must be filled through R, or a null stays in the array.
        var texts = new Label[2 + 2 * buffRows];
        Vector2 topLeft = new(0, 1);

        Image picture = Panel(card, "Picture", new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(72, 72), Palette.Slot, 0.2f);
        texts[R.Name(buffRows)] = Label(card, "Name", topLeft, new Vector2(98, -10), new Vector2(170, 30), "", 21, Palette.Gold, TextAlignment.Left);
        texts[R.Amount] = Label(card, "Amount", topLeft, new Vector2(98, -44), new Vector2(170, 26), "", 17, Palette.TextLight, TextAlignment.Left);
        var rows = new List<GameObject>(buffRows);
        for (int i = 0; i < buffRows; i++)
        {
            // Rows are 26 high and start 27 apart, at -8, -35, -62 and so on, which leaves 1
            // between them.
            GameObject row = Rect(card, "Buff" + i, topLeft, new Vector2(280, -8 - i * 27), new Vector2(ListWidth - 292, 26));
            texts[R.BuffName(i)] = Label(row, "Name", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(150, 26), "", 17, Palette.TextLight,
                TextAlignment.Left);
            texts[R.BuffValue(i)] = Label(row, "Value", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(100, 26), "", 18, Palette.Exp,
                TextAlignment.Right);
            // Added in step with i, so the row at index i holds the labels stored at R.BuffName(i)
            // and R.BuffValue(i).
            rows.Add(row);
        }
        show.UITexts = [.. texts];
        show.UIImages = [picture];
        show.UIObjects = rows;
    });
}

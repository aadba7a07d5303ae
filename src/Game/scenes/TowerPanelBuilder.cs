/*
 * Lays out the tower panel, a titled frame around a list, and the card that list repeats. Build
 * hands CardTemplate to the list panel together with TowerGeneralShow, and the template's callback
 * dresses whichever card object it is given. Captions are fixed there; the other labels start
 * empty and go to the card's TowerSingleShow in an array ordered by the R indices. Each anchor is
 * also the pivot, so a negative y moves down from the card's top.
 */
using System.Numerics;
using Game.Ui;
using Platform.Scene;
using Platform.Widgets;
using static Game.Scenes.SceneLayout;
using static Game.Scenes.UiFactory;
using R = Game.Ui.WidgetRoles.TowerCard;

namespace Game.Scenes;

/// <summary>The tower panel (防御塔): one card per tower kind in a scrolling list.</summary>
internal static class TowerPanelBuilder
{
    public static GameObject Build(GameObject canvas)
    {
        PanelFrame frame = PanelFrame.Build(canvas, "TowerPanel", "防御塔").WithList(PanelTitleHeight + 8, 8);
        frame.AddListPanel<TowerGeneralShow>(CardTemplate());
        return frame.Root;
    }

    /// <summary>A tower card: picture, name, level, power, experience bar, description and the four attributes.</summary>
    public static Template CardTemplate() => new("TowerCard", card =>
    {
        ListRow(card, TowerCardHeight, 0.08f);
        TowerSingleShow show = card.AddComponent<TowerSingleShow>();
        var texts = new Label[R.Texts];
        Vector2 topLeft = new(0, 1);

        Image picture = Panel(card, "Picture", topLeft, new Vector2(12, -12), new Vector2(84, 84), Palette.Slot, 0.2f);
        texts[R.Name] = Label(card, "Name", topLeft, new Vector2(110, -10), new Vector2(150, 32), "", 24, Palette.Gold, TextAlignment.Left);
        texts[R.Level] = Label(card, "Level", topLeft, new Vector2(262, -10), new Vector2(80, 32), "", 20, Palette.TextLight, TextAlignment.Left);
        Label(card, "PowerCaption", new Vector2(1, 1), new Vector2(-110, -10), new Vector2(60, 32), "战力", 16, Palette.TextDim, TextAlignment.Right);
        // Spans 110 to 14 pixels from the right edge, so the caption above ends where the number's
        // box begins.
        texts[R.Power] = Label(card, "Power", new Vector2(1, 1), new Vector2(-14, -10), new Vector2(96, 32), "", 22, Palette.Kill, TextAlignment.Right);
        Label(card, "ExpCaption", topLeft, new Vector2(110, -48), new Vector2(50, 22), "经验", 15, Palette.TextDim, TextAlignment.Left);
        // Starting at 160, a width of ListWidth - 174 leaves 14 pixels free on the right, in line
        // with the power number.
        Slider exp = Slider(card, "Exp", topLeft, new Vector2(160, -48), new Vector2(ListWidth - 174, 22), Palette.ExpFill);
        texts[R.Introduction] = Label(card, "Introduction", topLeft, new Vector2(110, -80), new Vector2(ListWidth - 124, 24), "", 15,
            Palette.TextDim, TextAlignment.Left);

        // Four columns starting 12 pixels in; each box is 8 narrower than its column, which makes
        // the gap.
        float cell = (ListWidth - 24) / 4f;
        for (int k = 0; k < 4; k++)
        {
            GameObject attribute = Panel(card, "Attribute" + k, topLeft, new Vector2(12 + k * cell, -118), new Vector2(cell - 8, 40),
                Palette.PanelLight, 0.3f).Owner;
            // Names and values both step by two: attribute 3 uses offset 6 from each base index.
            texts[R.AttributeName + 2 * k] = Label(attribute, "Name", new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(60, 30), "", 16,
                Palette.TextDim, TextAlignment.Left);
            texts[R.AttributeValue + 2 * k] = Label(attribute, "Value", new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(cell - 76, 30), "", 18,
                Palette.TextLight, TextAlignment.Right);
        }

        // Copies the array, so every slot must be assigned before this point.
        show.UITexts = [.. texts];
        show.UIImages = [picture];
        show.UISliders = [exp];
    });
}

using System.Numerics;
using Game.Ui;
using Platform.Core;
using Platform.Scene;
using Platform.Widgets;
using static Game.Scenes.UiFactory;

namespace Game.Scenes;

/// <summary>
/// The five tiers of a token display, each a picture and a label: one copper coin, two silver coins,
/// a stack of gold coins, a bundle of notes and a pile of gold bars, so the order of magnitude of a
/// reward reads at a glance.
/// </summary>
internal static class TokenPictures
{
    private static readonly Color Copper = new(196, 120, 64), CopperRim = new(130, 70, 36);
    private static readonly Color Silver = new(214, 220, 228), SilverRim = new(130, 138, 150);
    private static readonly Color GoldCoin = new(250, 204, 72), GoldRim = new(176, 126, 30);
    private static readonly Color Note = new(96, 172, 110), NoteDark = new(52, 112, 66), Band = new(236, 226, 190);
    private static readonly Color Bar = new(255, 214, 90), BarDark = new(190, 140, 36), Shine = new(255, 246, 200);
    private static readonly Color[] LabelColors = [Copper, Silver, GoldCoin, new(150, 226, 150), Bar];

    /// <summary>Adds the tier nodes under <paramref name="token"/> and fills the display's lists (label k and node k per tier).</summary>
    public static void Build(GameObject token, TokenSingleShow show)
    {
        var texts = new List<Label>(WidgetRoles.Token.Tiers);
        var nodes = new List<GameObject>(WidgetRoles.Token.Tiers);
        for (int k = 0; k < WidgetRoles.Token.Tiers; k++)
        {
            GameObject tier = Stretched(token, "Tier" + k);
            GameObject picture = Rect(tier, "Picture", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(56, 56));
            Draw(picture, k);
            texts.Add(Label(tier, "Amount", new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(96, 30), "", k == 4 ? 18 : 20, LabelColors[k],
                TextAlignment.Left));
            tier.SetActive(k == 0);
            nodes.Add(tier);
        }
        show.UITexts = texts;
        show.UIObjects = nodes;
    }

    private static void Draw(GameObject p, int tier)
    {
        switch (tier)
        {
            case 0:
                Coin(p, new Vector2(28, 28), 26, Copper, CopperRim);
                break;
            case 1:
                Coin(p, new Vector2(20, 30), 28, Silver, SilverRim);
                Coin(p, new Vector2(36, 24), 28, Silver, SilverRim);
                break;
            case 2:
                for (int i = 0; i < 4; i++) Disc(p, new Vector2(28, 12 + i * 9), new Vector2(36, 12), GoldCoin, GoldRim);
                Coin(p, new Vector2(28, 46), 20, GoldCoin, GoldRim);
                break;
            case 3:
                for (int i = 0; i < 3; i++)
                {
                    Vector2 c = new(24 + i * 4, 18 + i * 10);
                    Block(p, c, new Vector2(44, 22), NoteDark, 0.15f);
                    Block(p, c, new Vector2(40, 18), Note, 0.15f);
                }
                Block(p, new Vector2(32, 38), new Vector2(8, 22), Band, 0f);
                break;
            default:
                Ingot(p, new Vector2(16, 14));
                Ingot(p, new Vector2(40, 14));
                Ingot(p, new Vector2(28, 30));
                Ingot(p, new Vector2(28, 46));
                break;
        }
    }

    private static void Coin(GameObject p, Vector2 center, float size, Color face, Color rim)
    {
        Block(p, center, new Vector2(size, size), rim, 1f);
        Block(p, center, new Vector2(size - 6, size - 6), face, 1f);
    }

    private static void Disc(GameObject p, Vector2 center, Vector2 size, Color face, Color rim)
    {
        Block(p, center, size, rim, 1f);
        Block(p, center + new Vector2(0, 1), size - new Vector2(4, 4), face, 1f);
    }

    private static void Ingot(GameObject p, Vector2 center)
    {
        Block(p, center, new Vector2(26, 14), BarDark, 0.3f);
        Block(p, center + new Vector2(0, 1), new Vector2(20, 9), Bar, 0.3f);
        Block(p, center + new Vector2(-4, 3), new Vector2(8, 2), Shine, 0f);
    }

    /// <summary>A filled shape centred at <paramref name="center"/>, in pixels from the picture's bottom-left corner.</summary>
    private static void Block(GameObject p, Vector2 center, Vector2 size, Color color, float roundness) =>
        Panel(p, "Shape", new Vector2(0, 0), center - size / 2, size, color, roundness);
}

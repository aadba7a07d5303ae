using Game.Core;
using Platform.Scene;
using Platform.Widgets;
using R = Game.Ui.WidgetRoles.AntiqueCard;

namespace Game.Ui;

/// <summary>An antique card's widgets by role (<see cref="WidgetRoles.AntiqueCard"/>), resolved once when the card is set up.</summary>
public sealed class AntiqueCardView
{
    public required Image Sprite { get; init; }
    public required PolledText Amount { get; init; }

    /// <summary>Buff row i's node, one per entry of the card's objects.</summary>
    public required GameObject[] BuffRows { get; init; }

    /// <summary>Buff row i's name and value.</summary>
    public required NameAndValue[] Buffs { get; init; }

    /// <summary>The antique's name, after the last buff row's texts.</summary>
    public required PolledText Name { get; init; }

    /// <summary>The view over the card's lists; throws naming the first role they lack.</summary>
    public static AntiqueCardView Of(AntiqueSingleShow card)
    {
        var role = new WidgetRole($"The antique card '{card.Owner.Name}'");
        string texts = nameof(card.UITexts);
        int rows = card.UIObjects.Count;
        var buffRows = new GameObject[rows];
        var buffs = new NameAndValue[rows];
        for (int i = 0; i < rows; i++)
        {
            buffRows[i] = role.Of(card.UIObjects, nameof(card.UIObjects), i, $"buff row {i}");
            buffs[i] = new(new(role.Of(card.UITexts, texts, R.BuffName(i), $"buff {i} name")),
                new(role.Of(card.UITexts, texts, R.BuffValue(i), $"buff {i} value")));
        }
        return new AntiqueCardView
        {
            Sprite = role.Of(card.UIImages, nameof(card.UIImages), R.Sprite, "picture"),
            Amount = new(role.Of(card.UITexts, texts, R.Amount, "amount label")),
            BuffRows = buffRows,
            Buffs = buffs,
            Name = new(role.Of(card.UITexts, texts, R.Name(rows), "name label")),
        };
    }
}

using Game.Core;
using Game.Data;
using Platform.Widgets;
using R = Game.Ui.WidgetRoles.TowerCard;

namespace Game.Ui;

/// <summary>A tower panel card's widgets by role (<see cref="WidgetRoles.TowerCard"/>), resolved once when the card is set up.</summary>
public sealed class TowerPanelCardView
{
    public required PolledText Name { get; init; }
    public required PolledText Power { get; init; }
    public required PolledText Introduction { get; init; }
    public required PolledText Level { get; init; }

    /// <summary>Attribute k's caption and value, k below <see cref="Tower.Attribute.amount"/>.</summary>
    public required NameAndValue[] Attributes { get; init; }
    public required Image Sprite { get; init; }
    public required Slider Exp { get; init; }
    public required PolledText ExpText { get; init; }

    /// <summary>The short card's level (<see cref="WidgetRoles.TowerCard.ShortLevel"/>): the label that shows the power on the full card.</summary>
    public PolledText ShortLevel => Power;

    /// <summary>The view over the card's lists; throws naming the first role they lack.</summary>
    public static TowerPanelCardView Of(TowerSingleShow card)
    {
        var role = new WidgetRole($"The tower panel's card '{card.Owner.Name}'");
        string texts = nameof(card.UITexts);
        var attributes = new NameAndValue[Tower.Attribute.amount];
        for (int k = 0; k < attributes.Length; k++)
            attributes[k] = new(new(role.Of(card.UITexts, texts, R.AttributeName + 2 * k, $"attribute {k} caption")),
                new(role.Of(card.UITexts, texts, R.AttributeValue + 2 * k, $"attribute {k} value")));
        return new TowerPanelCardView
        {
            Name = new(role.Of(card.UITexts, texts, R.Name, "name label")),
            Power = new(role.Of(card.UITexts, texts, R.Power, "power label")),
            Introduction = new(role.Of(card.UITexts, texts, R.Introduction, "description")),
            Level = new(role.Of(card.UITexts, texts, R.Level, "level label")),
            Attributes = attributes,
            Sprite = role.Of(card.UIImages, nameof(card.UIImages), R.Sprite, "picture"),
            Exp = role.Of(card.UISliders, nameof(card.UISliders), R.Exp, "experience bar"),
            ExpText = new(role.Of(card.SliderTexts, nameof(card.SliderTexts), R.Exp, "experience text")),
        };
    }
}

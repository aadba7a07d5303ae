using Game.Core;
using Platform.Scene;
using Platform.Widgets;
using R = Game.Battle.TowerCardRoles;

namespace Game.Battle;

/// <summary>A tray tower card's widgets by role, resolved once from the card's positional lists (<see cref="TowerCardRoles"/>).</summary>
public sealed class TowerCardView
{
    public required GameObject LockCover { get; init; }
    public required Label Level { get; init; }
    public required Label Requirement { get; init; }
    public required Slider Exp { get; init; }
    public required Label ExpText { get; init; }

    /// <summary>The view over the card's lists; throws naming the first role they lack.</summary>
    public static TowerCardView Of(TowerCardShow card)
    {
        var role = new WidgetRole($"The tower card '{card.Owner.Name}'");
        return new TowerCardView
        {
            LockCover = role.Of(card.UIObjects, nameof(card.UIObjects), R.LockCoverObject, "lock cover"),
            Level = role.Of(card.UITexts, nameof(card.UITexts), R.LevelText, "level label"),
            Requirement = role.Of(card.UITexts, nameof(card.UITexts), R.RequirementText, "requirement label"),
            Exp = role.Of(card.UISliders, nameof(card.UISliders), R.ExpSlider, "experience bar"),
            ExpText = role.Of(card.SliderTexts, nameof(card.SliderTexts), R.ExpSlider, "experience text"),
        };
    }
}

/*
 * Turns the manager's index-based widget lists into named, typed properties, so HUD code need not
 * know list positions. Of looks up each widget with a list, a position from BattleHudRoles and a
 * description for the error. The scene builders must fill the lists in that same order.
 */
using Game.Core;
using Platform.Scene;
using Platform.Widgets;
using R = Game.Battle.BattleHudRoles;

namespace Game.Battle;

/// <summary>The battle HUD's widgets by role, resolved once from the manager's positional lists (<see cref="BattleHudRoles"/>).</summary>
public sealed class BattleHudView
{
    public required Label Log { get; init; }
    public required Label Level { get; init; }
    public required Label RefreshCost { get; init; }
    public required Label BestLevel { get; init; }
    public required GameObject BattleHud { get; init; }
    public required RectTransform LogContent { get; init; }
    public required RectTransform DamageNumbers { get; init; }
    public required RectTransform TowerCards { get; init; }
    public required Slider KillProgress { get; init; }
    /// <summary>
    /// Found at the slider's own index but in SliderTexts, so that list must stay parallel to
    /// UISliders.
    /// </summary>
    public required Label KillProgressText { get; init; }

    /// <summary>The view over the manager's lists; throws naming the first role the lists lack.</summary>
    public static BattleHudView Of(GameManager m)
    {
        // Shared by the lookups below, so their errors name the same owner.
        var role = new WidgetRole("The battle HUD");
        // Positions count separately in each list: Log, BattleHud, LogContent and KillProgress are
        // all 0. Lookups run in the order written, and a failing one throws before any view is
        // returned, so callers never get a partly filled one.
        return new BattleHudView
        {
            Log = role.Of(m.UITexts, nameof(m.UITexts), R.Texts.Log, "battle log"),
            Level = role.Of(m.UITexts, nameof(m.UITexts), R.Texts.Level, "level label"),
            RefreshCost = role.Of(m.UITexts, nameof(m.UITexts), R.Texts.RefreshCost, "refresh cost label"),
            BestLevel = role.Of(m.UITexts, nameof(m.UITexts), R.Texts.BestLevel, "best level label"),
            BattleHud = role.Of(m.UIObjects, nameof(m.UIObjects), R.Objects.BattleHud, "battle HUD node"),
            LogContent = role.Of(m.UIRectTransforms, nameof(m.UIRectTransforms), R.Rects.LogContent, "log content"),
            DamageNumbers = role.Of(m.UIRectTransforms, nameof(m.UIRectTransforms), R.Rects.DamageNumbers, "damage numbers' parent"),
            TowerCards = role.Of(m.UIRectTransforms, nameof(m.UIRectTransforms), R.Rects.TowerCards, "tower cards' parent"),
            KillProgress = role.Of(m.UISliders, nameof(m.UISliders), R.Sliders.KillProgress, "kill progress bar"),
            KillProgressText = role.Of(m.SliderTexts, nameof(m.SliderTexts), R.Sliders.KillProgress, "kill progress text"),
        };
    }
}

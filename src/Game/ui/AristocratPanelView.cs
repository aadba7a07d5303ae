using Game.Core;
using Platform.Widgets;
using R = Game.Ui.WidgetRoles.AristocratPanel;

namespace Game.Ui;

/// <summary>The aristocrat panel's own widgets by role (<see cref="WidgetRoles.AristocratPanel"/>), resolved once at set-up.</summary>
public sealed class AristocratPanelView
{
    public required PolledText Rank { get; init; }
    public required Slider Standing { get; init; }
    public required PolledText StandingText { get; init; }

    /// <summary>The view over the panel's lists; throws naming the first role they lack.</summary>
    public static AristocratPanelView Of(AristocratSingleShow panel)
    {
        var role = new WidgetRole("The aristocrat panel");
        return new AristocratPanelView
        {
            Rank = new(role.Of(panel.UITexts, nameof(panel.UITexts), R.Rank, "rank label")),
            Standing = role.Of(panel.UISliders, nameof(panel.UISliders), R.Standing, "standing bar"),
            StandingText = new(role.Of(panel.SliderTexts, nameof(panel.SliderTexts), R.Standing, "standing text")),
        };
    }
}

using Game.Core;
using Platform.Scene;
using Platform.Widgets;
using R = Game.Ui.WidgetRoles.QuestRow;

namespace Game.Ui;

/// <summary>A quest row's widgets by role (<see cref="WidgetRoles.QuestRow"/>), resolved once when the row is set up.</summary>
public sealed class QuestRowView
{
    public required PolledText Type { get; init; }
    public required PolledText Name { get; init; }
    public required Slider Stages { get; init; }
    public required PolledText StagesText { get; init; }
    public required Slider Progress { get; init; }
    public required PolledText ProgressText { get; init; }
    public required Button Claim { get; init; }

    /// <summary>The cover over the claim button, shown while it cannot be pressed.</summary>
    public required GameObject Cover { get; init; }

    /// <summary>The view over the row's lists; throws naming the first role they lack.</summary>
    public static QuestRowView Of(QuestSingleShow row)
    {
        var role = new WidgetRole($"The quest row '{row.Owner.Name}'");
        return new QuestRowView
        {
            Type = new(role.Of(row.UITexts, nameof(row.UITexts), R.Type, "type label")),
            Name = new(role.Of(row.UITexts, nameof(row.UITexts), R.Name, "name label")),
            Stages = role.Of(row.UISliders, nameof(row.UISliders), R.Stages, "stage bar"),
            StagesText = new(role.Of(row.SliderTexts, nameof(row.SliderTexts), R.Stages, "stage text")),
            Progress = role.Of(row.UISliders, nameof(row.UISliders), R.Progress, "progress bar"),
            ProgressText = new(role.Of(row.SliderTexts, nameof(row.SliderTexts), R.Progress, "progress text")),
            Claim = role.Of(row.UIButtons, nameof(row.UIButtons), R.Claim, "claim button"),
            Cover = role.Of(row.UIObjects, nameof(row.UIObjects), R.Cover, "claim button's cover"),
        };
    }
}

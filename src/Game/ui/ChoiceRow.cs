using Platform.Core;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Ui;

/// <summary>A settings row of option buttons, one per value; the chosen one is lit.</summary>
public sealed class ChoiceRow : Component
{
    public static readonly Color Chosen = Idle.GameSpeed.Selected;
    public static readonly Color Other = Idle.GameSpeed.Unselected;

    private readonly List<(double Value, Button Button)> options = [];

    /// <summary>The option buttons with their values, in order.</summary>
    public IReadOnlyList<(double Value, Button Button)> Options => options;

    public void Add(double value, Button button) => options.Add((value, button));

    /// <summary>Lights the option of <paramref name="value"/> (none when no option has it).</summary>
    public void Select(double value)
    {
        foreach ((double v, Button b) in options) b.Color = v.Equals(value) ? Chosen : Other;
    }

    /// <summary>The button of <paramref name="value"/>.</summary>
    public Button ButtonFor(double value) => options.First(o => o.Value.Equals(value)).Button;

    /// <summary>The value lit now, or NaN.</summary>
    public double Selected => options.FirstOrDefault(o => o.Button.Color == Chosen, (double.NaN, null!)).Value;
}

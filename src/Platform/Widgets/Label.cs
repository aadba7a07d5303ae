using Platform.Core;

namespace Platform.Widgets;

/// <summary>A text label: font size in pixels, colour, alignment and an optional colour-gradient preset.</summary>
public sealed class Label : Widget
{
    private string text = "";

    /// <summary>The text; setting the same text again is free.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (ReferenceEquals(text, value) || text == value) return;
            text = value;
            Version++;
        }
    }

    public float FontSize { get; set; } = 20f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Vertical colour gradient over the glyphs; null draws in <see cref="Widget.Color"/>.</summary>
    public ColorGradient? Gradient { get; set; }

    /// <summary>Break lines that are wider than the label's rectangle (long messages); off, a line is drawn whole.</summary>
    public bool WordWrap { get; set; }

    /// <summary>Counts text changes, so the drawing can cache layout.</summary>
    public int Version { get; private set; }
}

using Platform.Widgets;
using Raylib_cs;

namespace Desktop.Drawing;

/// <summary>
/// The one place that turns a button's state into its look. A button's own face is lighter when hovered,
/// darker when pressed and greyed when disabled; its whole subtree sinks a little while pressed, and
/// everything inside a disabled button is greyed and its text dimmed.
/// </summary>
internal readonly record struct ButtonLook(float Sink, bool Dimmed)
{
    /// <summary>Pixels (at UI scale 1) a pressed button and its contents move down.</summary>
    public const float PressedSink = 2f;

    public static readonly ButtonLook None;

    /// <summary>The look of a button's subtree inside this look.</summary>
    public ButtonLook Inside(ButtonState state, float scale) => new(
        Sink + (state == ButtonState.Pressed ? PressedSink * scale : 0f),
        Dimmed || state == ButtonState.Disabled);

    /// <summary>The state a widget that is not itself a button is painted in.</summary>
    public ButtonState Inherited => Dimmed ? ButtonState.Disabled : ButtonState.Normal;

    /// <summary>A face colour (panel, image, icon) in <paramref name="state"/>.</summary>
    public static Color Face(Color c, ButtonState state) => state switch
    {
        ButtonState.Hovered => Mix(c, 255f, 0.22f),
        ButtonState.Pressed => Scale(c, 0.75f),
        ButtonState.Disabled => Scale(Grey(c, 0.75f), 0.7f),
        _ => c,
    };

    /// <summary>A text colour: dimmed inside a disabled button, else as it is.</summary>
    public Color Text(Color c)
    {
        if (!Dimmed) return c;
        Color grey = Grey(c, 0.7f);
        return new Color(grey.R, grey.G, grey.B, (byte)(c.A * 0.6f));
    }

    private static Color Mix(Color c, float towards, float amount) => new(
        (byte)(c.R + (towards - c.R) * amount), (byte)(c.G + (towards - c.G) * amount), (byte)(c.B + (towards - c.B) * amount), c.A);

    private static Color Scale(Color c, float factor) => new((byte)(c.R * factor), (byte)(c.G * factor), (byte)(c.B * factor), c.A);

    /// <summary>Moves each channel <paramref name="amount"/> of the way to the colour's luminance.</summary>
    private static Color Grey(Color c, float amount)
    {
        float luminance = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
        return Mix(c, luminance, amount);
    }
}

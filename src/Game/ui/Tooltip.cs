using System.Numerics;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Ui;

/// <summary>
/// The scene's one tooltip: a panel with a text, placed beside the pointer and kept inside the screen.
/// Its size follows the text's lines and the label's font size, so it grows with the UI scale.
/// </summary>
public sealed class Tooltip : Component
{
    /// <summary>Room beside the estimated width of the text, in font sizes.</summary>
    public const float SpareWidthInEms = 1f;

    /// <summary>Height of one line in font sizes.</summary>
    public const float LineSpacing = 1.45f;

    /// <summary>Padding around the text in font sizes.</summary>
    public const float PaddingInEms = 0.6f;

    /// <summary>Pixels (at font size 1 em) from the pointer to the panel's corner.</summary>
    public const float PointerGapInEms = 1.1f;

    public RectTransform? panel;
    public Label? text;

    public bool IsShown => panel is not null && panel.Owner.ActiveSelf;

    /// <summary>
    /// Shows <paramref name="content"/> (<paramref name="lines"/> lines, the longest <paramref name="widthInEms"/>
    /// font sizes wide) by the pointer at <paramref name="at"/>; an unchanged text costs nothing.
    /// </summary>
    public void Show(string content, int lines, float widthInEms, Vector2 at)
    {
        if (panel is null || text is null) return;
        text.Text = content;
        float em = text.FontSize;
        float pad = PaddingInEms * em;
        var size = new Vector2((widthInEms + SpareWidthInEms) * em + 2 * pad, MathF.Max(1, lines) * em * LineSpacing + 2 * pad);
        panel.SizeDelta = size;
        panel.AnchoredPosition = Place(at, size, new Vector2(Engine.Screen.Width, Engine.Screen.Height), PointerGapInEms * em);
        if (!panel.Owner.ActiveSelf) panel.Owner.SetActive(true);
    }

    public void Hide()
    {
        if (panel is not null && panel.Owner.ActiveSelf) panel.Owner.SetActive(false);
    }

    /// <summary>
    /// The panel's top-left corner (bottom-left origin) for a pointer at <paramref name="at"/>: below and to the right of it, flipped
    /// to the other side where the screen ends there, and clamped so the whole panel stays on the screen.
    /// </summary>
    public static Vector2 Place(Vector2 at, Vector2 size, Vector2 screen, float gap)
    {
        float x = at.X + gap;
        if (x + size.X > screen.X) x = at.X - gap - size.X;
        float top = at.Y - gap;
        if (top - size.Y < 0) top = at.Y + gap + size.Y;
        x = Math.Clamp(x, 0f, MathF.Max(0f, screen.X - size.X));
        top = Math.Clamp(top, MathF.Min(size.Y, screen.Y), screen.Y);
        return new Vector2(x, top);
    }
}

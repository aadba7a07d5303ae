using System.Numerics;
using Game.Battle;
using Platform.Runtime;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Idle;

/// <summary>
/// The UI scale: the registered widget trees get their offsets, sizes and font sizes multiplied, from
/// the values they were built with. The scale used is the one chosen, lowered when the window is too
/// small to hold the HUD at it (the HUD is laid out for <see cref="WindowSettings.MinWidth"/> ×
/// <see cref="WindowSettings.MinHeight"/> at 100 %). Widgets pinned to world points keep their place
/// and are drawn larger about it.
/// </summary>
public sealed class UiScaler
{
    private readonly List<GameObject> roots = [];
    private readonly Dictionary<RectTransform, (Vector2 Position, Vector2 Size)> rects = [];
    private readonly Dictionary<Label, float> fonts = [];
    private readonly Dictionary<LayoutGroup, (Padding Padding, Vector2 Spacing, Vector2 Cell)> groups = [];
    private readonly List<GameObject> pinnedParents = [];
    private bool stale;

    /// <summary>The scale last applied.</summary>
    public float Applied { get; private set; } = 1f;

    /// <summary>Raised after the widgets were scaled anew, for layouts that follow their font sizes (the battle log).</summary>
    public event Action? Rescaled;

    /// <summary>Adds a tree (built at 100 %); its current values are its base.</summary>
    public void Register(GameObject root)
    {
        roots.Add(root);
        Record(root);
    }

    /// <summary>Adds a holder of widgets pinned to world points (<see cref="ScreenAnchor"/>), made now or later.</summary>
    public void RegisterPinned(GameObject parent) => pinnedParents.Add(parent);

    /// <summary>Makes the next <see cref="Apply"/> take in widgets made since, at the scale in force.</summary>
    public void Invalidate() => stale = true;

    private void Record(GameObject obj)
    {
        if (obj.GetComponent<RectTransform>() is RectTransform rt) rects.TryAdd(rt, (rt.AnchoredPosition, rt.SizeDelta));
        if (obj.GetComponent<Label>() is Label label) fonts.TryAdd(label, label.FontSize);
        if (obj.GetComponent<LayoutGroup>() is LayoutGroup group) groups.TryAdd(group, Spacing(group));
        foreach (GameObject child in obj.Children) Record(child);
    }

    /// <summary>
    /// The scale for <paramref name="percent"/> on a screen of the given size; for <see cref="WindowSettings.AutoUiScale"/>,
    /// the largest offered scale that fits the screen.
    /// </summary>
    public static float Effective(int percent, int width, int height)
    {
        float fit = MathF.Min(width / (float)WindowSettings.MinWidth, height / (float)WindowSettings.MinHeight);
        if (percent == WindowSettings.AutoUiScale)
        {
            percent = WindowSettings.UiScales[0];
            foreach (int offered in WindowSettings.UiScales)
                if (offered / 100f <= fit + 1e-4f) percent = Math.Max(percent, offered);
        }
        float chosen = percent / 100f;
        return Math.Clamp(MathF.Min(chosen, fit), 0.5f, chosen);
    }

    /// <summary>Applies <paramref name="percent"/> for the engine's screen; free when nothing changed.</summary>
    public void Apply(Engine engine, int percent)
    {
        float scale = Effective(percent, engine.Screen.Width, engine.Screen.Height);
        if (scale == Applied && !stale) return;
        Applied = scale;
        stale = false;
        foreach (GameObject root in roots) Record(root); // trees that grew since
        foreach (var (rt, b) in rects)
        {
            rt.AnchoredPosition = b.Position * scale;
            rt.SizeDelta = b.Size * scale;
        }
        foreach (var (label, size) in fonts) label.FontSize = size * scale;
        foreach (GameObject parent in pinnedParents)
            foreach (GameObject child in parent.Children)
                if (child.GetComponent<ScreenAnchor>() is ScreenAnchor anchor) anchor.Scale = scale;
        foreach (var (group, b) in groups)
        {
            Padding p = b.Padding;
            group.Padding = new Padding(p.Left * scale, p.Top * scale, p.Right * scale, p.Bottom * scale);
            switch (group)
            {
                case HorizontalLayoutGroup h: h.Spacing = b.Spacing.X * scale; break;
                case VerticalLayoutGroup v: v.Spacing = b.Spacing.X * scale; break;
                case GridLayoutGroup g:
                    g.Spacing = b.Spacing * scale;
                    g.CellSize = b.Cell * scale;
                    break;
            }
        }
        Rescaled?.Invoke();
    }

    private static (Padding, Vector2, Vector2) Spacing(LayoutGroup group) => group switch
    {
        HorizontalLayoutGroup h => (h.Padding, new Vector2(h.Spacing), Vector2.Zero),
        VerticalLayoutGroup v => (v.Padding, new Vector2(v.Spacing), Vector2.Zero),
        GridLayoutGroup g => (g.Padding, g.Spacing, g.CellSize),
        _ => (group.Padding, Vector2.Zero, Vector2.Zero),
    };
}

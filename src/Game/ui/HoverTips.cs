using System.Numerics;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Ui;

/// <summary>
/// Tooltips of the HUD's own widgets (a button, a label) and of things on the board found by a screen
/// point (a tower standing on a slot). They share the scene's one tooltip with the tower kinds' and give
/// way to it: while a kind is hovered, these stay hidden. The pointer rests for the same delay as for a
/// kind; the text is asked for when the tooltip shows and again every few steps while it stays.
/// </summary>
[ViewOnly]
public sealed class HoverTips : Behaviour
{
    private const int RefreshEverySteps = 10;
    private const int LookUpEverySteps = 8;

    public Tooltip? tooltip;
    public TowerTooltips? towers;

    private readonly List<(GameObject Target, Func<string?> Text)> widgets = [];
    private readonly List<(Func<Vector2, int> Find, Func<int, string?> Text)> areas = [];
    private (int Source, int Id) hovered = (-1, -1);
    private float hoveredSince;
    private bool showing;
    private long shownAt;
    private string? lastText;
    private Vector2 lookedUpAt = new(float.NaN);
    private Widget? lookedUpTop;
    private (int, int) lookedUp = (-1, -1);

    /// <summary>The text shown now, or null when these tips show nothing.</summary>
    public string? Shown => showing ? lastText : null;

    /// <summary>Shows <paramref name="text"/>'s answer while the pointer rests on <paramref name="target"/> (a null answer shows nothing).</summary>
    public void Add(GameObject target, Func<string?> text) => widgets.Add((target, text));

    /// <summary>
    /// A board area: <paramref name="find"/> gives the id of what lies under a screen point (−1 for nothing),
    /// asked only where no widget catches the pointer; <paramref name="text"/> describes an id.
    /// </summary>
    public void AddArea(Func<Vector2, int> find, Func<int, string?> text) => areas.Add((find, text));

    protected override void OnFixedStep() => UpdateTip(waited: false);

    /// <summary>The host's call once per frame: only while paused, when no fixed step runs, and then without the wait.</summary>
    public void OnFrame()
    {
        if (Clock.TimeScale <= 0f && Owner.ActiveInHierarchy) UpdateTip(waited: true);
    }

    private void UpdateTip(bool waited)
    {
        if (tooltip is null) return;
        (int Source, int Id) now = towers is { HoveredKind: >= 0 } || Engine.Pointer.IsDown ? (-1, -1) : Under(Engine.Pointer.Position, Engine.Pointer.Hovered);
        if (now != hovered)
        {
            hovered = now;
            hoveredSince = GameTime;
            Hide();
        }
        if (now.Source < 0 || (!waited && GameTime - hoveredSince < TowerTooltips.DelaySeconds - 1e-4f)) return;
        if (showing && Clock.StepCount - shownAt < RefreshEverySteps && !waited) return;
        string? text = now.Source < widgets.Count ? widgets[now.Source].Text() : areas[now.Source - widgets.Count].Text(now.Id);
        if (text is null)
        {
            Hide();
            return;
        }
        showing = true;
        shownAt = Clock.StepCount;
        lastText = text;
        tooltip.Show(text, LineCount(text), Ui.TowerTooltipText.EstimateWidthInEms(text), Engine.Pointer.Position);
    }

    private void Hide()
    {
        if (!showing) return;
        showing = false;
        tooltip?.Hide();
    }

    /// <summary>What lies under the pointer, looked up again when it moved, the widget on top changed, or every few steps.</summary>
    private (int, int) Under(Vector2 p, Widget? top)
    {
        if (p == lookedUpAt && top == lookedUpTop && Clock.StepCount % LookUpEverySteps != 0) return lookedUp;
        lookedUpAt = p;
        lookedUpTop = top;
        return lookedUp = LookUp(p, top);
    }

    private (int, int) LookUp(Vector2 p, Widget? top)
    {
        for (int i = 0; i < widgets.Count; i++)
            if (TowerTooltips.Hovers(widgets[i].Target, p, top)) return (i, 0);
        if (top is not null) return (-1, -1);
        for (int i = 0; i < areas.Count; i++)
            if (areas[i].Find(p) is int id and >= 0) return (widgets.Count + i, id);
        return (-1, -1);
    }

    private static int LineCount(string text)
    {
        int lines = 1;
        foreach (char c in text)
            if (c == '\n') lines++;
        return lines;
    }
}

using System.Numerics;
using Game.Battle;
using Game.Data;
using Platform.Physics;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Ui;

/// <summary>
/// Shows the tooltip of the tower kind under the pointer: a row of the tower panel, a tray card or a
/// tray tower itself. The pointer must rest on the same kind for <see cref="DelaySeconds"/> of game time
/// first; a press, a drag or moving off hides it. Something drawn over the source (an open panel over a
/// card) hides it too. While the game is paused no game time passes: the frames update the tooltip
/// (<see cref="OnFrame"/>) and it shows as soon as the pointer rests on a kind.
/// </summary>
[ViewOnly]
public sealed class TowerTooltips : Behaviour
{
    /// <summary>Game seconds the pointer rests on a kind before its tooltip shows.</summary>
    public const float DelaySeconds = 0.4f;

    private const int LookUpEverySteps = 8;

    public Tooltip? tooltip;
    public TowerGeneralShow? towerPanel;

    private readonly TowerTooltipText text = new();
    private Tower.Instance?[] instances = [];
    private int[] instanceLevels = [];
    private int hovered = -1;
    private float hoveredSince;
    private Vector2 rayPoint = new(float.NaN);
    private int rayScreen = -1;
    private int rayKind = -1;
    private long rayStep;
    private Vector2 lookedUpAt = new(float.NaN);
    private Widget? lookedUpTop;
    private bool lookedUpWithPanel;
    private int lookedUpKind = -2;

    /// <summary>The kind under the pointer as of the last step, or −1.</summary>
    public int HoveredKind => hovered;

    protected override void OnFixedStep() => UpdateTooltip(waited: false);

    /// <summary>The host's call once per frame: only while paused, when no fixed step runs, and then without the wait.</summary>
    public void OnFrame()
    {
        if (Clock.TimeScale <= 0f && Owner.ActiveInHierarchy) UpdateTooltip(waited: true);
    }

    private void UpdateTooltip(bool waited)
    {
        if (tooltip is null) return;
        int kind = GameManager.instance is { isInitialized: true } game && !Engine.Pointer.IsDown ? CachedKindUnderPointer(game) : -1;
        if (kind != hovered)
        {
            hovered = kind;
            hoveredSince = GameTime;
            tooltip.Hide();
        }
        if (kind < 0 || (!waited && GameTime - hoveredSince < DelaySeconds - 1e-4f)) return;
        if (!Describe(GameManager.instance!, kind))
        {
            tooltip.Hide();
            return;
        }
        tooltip.Show(text.Text, text.Lines, text.WidthInEms, Engine.Pointer.Position);
    }

    /// <summary>Writes the text of <paramref name="kind"/>; false when the kind is unknown.</summary>
    private bool Describe(GameManager game, int kind)
    {
        if (game.basicTowers is not { } towers || kind >= towers.Count) return false;
        Tower.Basic basic = towers[kind];
        int level = basic.towerDataDetail.level;
        if (level == 0)
        {
            if (game.restrictions is not { } restrictions || kind >= restrictions.Count) return false;
            text.ForLocked(basic, restrictions[kind].requirement.value);
            return true;
        }
        if (instances.Length != towers.Count)
        {
            instances = new Tower.Instance?[towers.Count];
            instanceLevels = new int[towers.Count];
        }
        // The kind's instance depends only on its level, as in the tower panel.
        if (instances[kind] is null || instanceLevels[kind] != level)
        {
            instances[kind] = game.GetTowerInstance(kind);
            instanceLevels[kind] = level;
        }
        text.ForTower(instances[kind]!, level);
        return true;
    }

    /// <summary>
    /// The kind under the pointer, looked up again when the pointer moved, the widget on top of it changed,
    /// the tower panel opened or closed, or every <see cref="LookUpEverySteps"/> steps (a list scrolled
    /// under a resting pointer): a resting pointer costs the fixed step next to nothing.
    /// </summary>
    private int CachedKindUnderPointer(GameManager game)
    {
        Vector2 p = Engine.Pointer.Position;
        Widget? top = Engine.Pointer.Hovered;
        bool panelOpen = towerPanel is { } panel && panel.Owner.ActiveInHierarchy;
        if (p == lookedUpAt && top == lookedUpTop && panelOpen == lookedUpWithPanel && lookedUpKind >= -1
            && Clock.StepCount % LookUpEverySteps != 0) return lookedUpKind;
        lookedUpAt = p;
        lookedUpTop = top;
        lookedUpWithPanel = panelOpen;
        return lookedUpKind = KindUnderPointer(game);
    }

    private int KindUnderPointer(GameManager game)
    {
        Vector2 p = Engine.Pointer.Position;
        Widget? top = Engine.Pointer.Hovered;
        if (towerPanel is { } panel && panel.Owner.ActiveInHierarchy)
        {
            List<TowerSingleShow> rows = panel.towerSingleShows;
            for (int i = 0; i < rows.Count; i++)
                if (Hovers(rows[i].Owner, p, top)) return i;
        }
        List<TowerCardShow> cards = game.towerExpShows;
        for (int i = 0; i < cards.Count; i++)
            if (Hovers(cards[i].Owner, p, top)) return i;
        return top is null ? TrayKindAt(game, p) : -1;
    }

    /// <summary>
    /// True when <paramref name="target"/> is drawn under <paramref name="p"/> and nothing unrelated that
    /// catches the pointer is above it there (its own widgets and the panel it sits on do not count).
    /// </summary>
    public static bool Hovers(GameObject target, Vector2 p, Widget? top)
    {
        if (!target.ActiveInHierarchy || target.GetComponent<RectTransform>() is not RectTransform rect || !rect.DisplayRect.Contains(p))
            return false;
        if (top is not null && !IsLineage(top.Owner, target)) return false;
        for (GameObject? o = target.Parent; o is not null; o = o.Parent)
            if (o.GetComponent<ScrollView>() is not null && o.GetComponent<RectTransform>() is RectTransform viewport && !viewport.DisplayRect.Contains(p))
                return false;
        return true;
    }

    /// <summary>True when <paramref name="a"/> is <paramref name="b"/>, one of its ancestors or one of its descendants.</summary>
    private static bool IsLineage(GameObject a, GameObject b)
    {
        for (GameObject? o = a; o is not null; o = o.Parent)
            if (o == b) return true;
        for (GameObject? o = b.Parent; o is not null; o = o.Parent)
            if (o == a) return true;
        return false;
    }

    /// <summary>
    /// The tray tower a press at <paramref name="p"/> would pick up; the ray is cast again when the pointer or the
    /// screen changed, or every few steps (a tower just dropped has gone back to the tray from under a resting pointer).
    /// </summary>
    private int TrayKindAt(GameManager game, Vector2 p)
    {
        if (p == rayPoint && Engine.Screen.Version == rayScreen && Clock.StepCount - rayStep < LookUpEverySteps) return rayKind;
        rayPoint = p;
        rayScreen = Engine.Screen.Version;
        rayStep = Clock.StepCount;
        rayKind = -1;
        if (game.mainCamera is { } camera && camera.Exists && Engine.Physics.Raycast(camera.ScreenPointToRay(p), out RaycastHit hit)
            && hit.Collider.Owner.GetComponent<OriginalTowerControl>() is { basicTower: { } basic })
            rayKind = basic.id;
        return rayKind;
    }
}

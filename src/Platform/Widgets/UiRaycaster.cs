using System.Numerics;
using Platform.Runtime;
using Platform.Scene;

namespace Platform.Widgets;

/// <summary>Finds the topmost widget under a screen point that catches the pointer.</summary>
public static class UiRaycaster
{
    /// <summary>The widget drawn last (on top) under <paramref name="point"/> with <see cref="Widget.RaycastTarget"/> set.</summary>
    public static Widget? FindTopmost(Engine engine, Vector2 point)
    {
        Widget? best = null;
        foreach (Canvas canvas in Canvases(engine))
            Visit(canvas.Owner, point, ref best);
        return best;
    }

    /// <summary>Active canvases in drawing order (sort order, then tree order).</summary>
    public static List<Canvas> Canvases(Engine engine)
    {
        var list = new List<Canvas>();
        foreach (GameObject root in engine.Roots) root.GetComponentsInChildren(list);
        list.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
        return list;
    }

    private static void Visit(GameObject obj, Vector2 point, ref Widget? best)
    {
        if (!obj.ActiveInHierarchy) return;
        RectTransform? rect = obj.GetComponent<RectTransform>();
        foreach (Component c in obj.Components)
            if (c is Widget { RaycastTarget: true } w && rect is not null && rect.Rect.Contains(point))
                best = w;
        if (obj.GetComponent<ScrollView>() is ScrollView scroll && rect is not null && !rect.Rect.Contains(point))
            return; // content outside a scroll view's viewport is clipped
        foreach (GameObject child in obj.Children) Visit(child, point, ref best);
    }
}

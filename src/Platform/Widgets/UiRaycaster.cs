using System.Numerics;
using Platform.Runtime;
using Platform.Scene;

namespace Platform.Widgets;

/// <summary>
/// Finds the topmost widget under a screen point that catches the pointer. Drawing order, which decides
/// what is on top: canvases by <see cref="Canvas.SortOrder"/> (equal orders keep tree order), and within a
/// canvas its tree depth first, parents before children. A canvas nested in another canvas's tree is
/// its own layer, drawn in its own turn and not again with the outer one. Inactive objects are skipped,
/// and a scroll view's children only count inside its viewport. A widget takes clicks where it is
/// drawn: its <see cref="RectTransform.DisplayRect"/>, scaled as its object and ancestors are.
/// </summary>
public static class UiRaycaster
{
    [ThreadStatic]
    private static List<Canvas>? scratch;

    /// <summary>The widget drawn last (on top) under <paramref name="point"/> with <see cref="Widget.RaycastTarget"/> set.</summary>
    public static Widget? FindTopmost(Engine engine, Vector2 point)
    {
        List<Canvas> canvases = scratch ??= [];
        Canvases(engine, canvases);
        Widget? best = null;
        for (int i = 0; i < canvases.Count; i++)
            Visit(canvases[i].Owner, canvases[i].Owner, point, ref best);
        canvases.Clear();
        return best;
    }

    /// <summary>Active canvases in drawing order.</summary>
    public static List<Canvas> Canvases(Engine engine)
    {
        var list = new List<Canvas>();
        Canvases(engine, list);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the active canvases in drawing order.</summary>
    public static void Canvases(Engine engine, List<Canvas> results)
    {
        results.Clear();
        IReadOnlyList<GameObject> roots = engine.Roots;
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(results);
        // Insertion sort: stable, and canvases are few.
        for (int i = 1; i < results.Count; i++)
        {
            Canvas c = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].SortOrder > c.SortOrder)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = c;
        }
    }

    /// <summary>True when <paramref name="obj"/> starts a canvas layer of its own (other than <paramref name="layer"/>).</summary>
    public static bool IsOtherLayer(GameObject obj, GameObject layer) => obj != layer && obj.GetComponent<Canvas>() is not null;

    private static void Visit(GameObject obj, GameObject layer, Vector2 point, ref Widget? best)
    {
        if (!obj.ActiveInHierarchy || IsOtherLayer(obj, layer)) return;
        RectTransform? rect = obj.GetComponent<RectTransform>();
        bool inside = rect is not null && rect.DisplayRect.Contains(point);
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (inside && components[i] is Widget { RaycastTarget: true } w) best = w;
        if (!inside && rect is not null && obj.GetComponent<ScrollView>() is not null)
            return; // content outside a scroll view's viewport is clipped
        IReadOnlyList<GameObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], layer, point, ref best);
    }
}

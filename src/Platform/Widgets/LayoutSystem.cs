using Platform.Runtime;

namespace Platform.Widgets;

/// <summary>
/// The layout groups of one engine. The engine applies them once per fixed step, after the behaviours'
/// fixed steps; a host may apply them again before drawing. A pass lays out only the groups that
/// changed (see <see cref="LayoutGroup.IsDirty"/>), so a steady scene costs a check per group; it allocates nothing.
/// </summary>
public sealed class LayoutSystem
{
    private readonly List<LayoutGroup> groups = [];
    private long pass;

    internal LayoutSystem(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    /// <summary>Number of registered groups.</summary>
    public int Count => groups.Count;

    /// <summary>Group layouts done so far, nested ones included (a steady scene adds none).</summary>
    public long Layouts { get; private set; }

    internal void CountLayout() => Layouts++;

    /// <summary>Lays out <paramref name="engine"/>'s active groups (see <see cref="Apply()"/>).</summary>
    public static void Apply(Engine engine) => engine.Layout.Apply();

    /// <summary>Lays out the active groups that need it; a group that its parent group already laid out in this pass is not redone.</summary>
    public void Apply()
    {
        if (groups.Count == 0) return;
        long current = ++pass;
        for (int i = 0; i < groups.Count; i++)
            if (groups[i].Owner.ActiveInHierarchy) groups[i].Apply(current);
    }

    internal void Register(LayoutGroup group) => groups.Add(group);

    internal void Unregister(LayoutGroup group) => groups.Remove(group);
}

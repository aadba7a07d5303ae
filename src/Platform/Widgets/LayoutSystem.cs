using System.Runtime.CompilerServices;
using Platform.Runtime;

namespace Platform.Widgets;

/// <summary>
/// Applies every active layout group of an engine. The engine runs it once per fixed step, after the
/// behaviours' fixed steps; a host may run it again before drawing. A pass allocates nothing.
/// </summary>
public static class LayoutSystem
{
    private sealed class Registry
    {
        public readonly List<LayoutGroup> Groups = [];
        public long Pass;
    }

    private static readonly ConditionalWeakTable<Engine, Registry> Registries = new();

    /// <summary>Lays out the engine's active groups; a group that its parent group already laid out in this pass is not redone.</summary>
    public static void Apply(Engine engine)
    {
        if (!Registries.TryGetValue(engine, out Registry? registry) || registry.Groups.Count == 0) return;
        long pass = ++registry.Pass;
        List<LayoutGroup> groups = registry.Groups;
        for (int i = 0; i < groups.Count; i++)
            if (groups[i].Owner.ActiveInHierarchy) groups[i].Apply(pass);
    }

    internal static void Register(LayoutGroup group) =>
        Registries.GetValue(group.Engine, static _ => new Registry()).Groups.Add(group);

    internal static void Unregister(LayoutGroup group)
    {
        if (Registries.TryGetValue(group.Engine, out Registry? registry)) registry.Groups.Remove(group);
    }
}

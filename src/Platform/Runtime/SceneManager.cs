using Platform.Scene;

namespace Platform.Runtime;

/// <summary>
/// Scenes by build index. Each scene is a builder that creates its root objects in one creation
/// batch. Loading replaces every root object of the current scene and drops all work the old scene
/// scheduled (delayed calls, awaited delays, posted continuations); a load asked for inside a step
/// takes effect at the end of that step.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly Dictionary<int, Action<Engine>> builders = [];
    private int? pending;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        Lifetime = new Lifetime(engine);
    }

    /// <summary>The current scene's lifetime: work it scheduled that no behaviour owns ends with it.</summary>
    internal Lifetime Lifetime { get; private set; }

    /// <summary>Build index of the scene on screen, or -1 before the first load.</summary>
    public int ActiveIndex { get; private set; } = -1;

    public void Register(int buildIndex, Action<Engine> build) => builders[buildIndex] = build;

    /// <summary>Asks for scene <paramref name="buildIndex"/>; it is built at the end of the current step.</summary>
    public void Load(int buildIndex)
    {
        if (!builders.ContainsKey(buildIndex))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene has build index {buildIndex}.");
        pending = buildIndex;
    }

    /// <summary>Builds scene <paramref name="buildIndex"/> now, replacing the current one.</summary>
    public void LoadNow(int buildIndex)
    {
        if (!builders.TryGetValue(buildIndex, out Action<Engine>? build))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene has build index {buildIndex}.");
        pending = null;
        engine.MakeCurrent();
        foreach (GameObject root in engine.Roots.ToArray()) engine.DestroyNow(root);
        Lifetime.End();
        Lifetime = new Lifetime(engine);
        engine.MainCamera = null;
        ActiveIndex = buildIndex;
        using (Lifetime.Enter())
        using (engine.Lifecycle.Batch())
            build(engine);
    }

    internal void ApplyPendingLoad()
    {
        if (pending is int index) LoadNow(index);
    }
}

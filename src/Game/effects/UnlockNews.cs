using Platform.Runtime;

namespace Game.Effects;

/// <summary>
/// What play has unlocked and the player has not tried yet: a tower kind until it is first dragged, a
/// menu function until its panel is first opened. The tray cards and the menu buttons show "新" for them.
/// The host keeps the news over restarts (in the settings, never in the save) through <see cref="Persist"/>.
/// </summary>
public sealed class UnlockNews
{
    private readonly SortedSet<int> towers = [];
    private readonly SortedSet<int> functions = [];
    private Action<IReadOnlyCollection<int>, IReadOnlyCollection<int>>? store;

    /// <summary>The engine's news (one per engine).</summary>
    public static UnlockNews Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Attachments.GetOrAdd(static () => new UnlockNews());
    }

    /// <summary>Kinds unlocked and not yet dragged.</summary>
    public IReadOnlyCollection<int> Towers => towers;

    /// <summary>Functions unlocked and not yet opened.</summary>
    public IReadOnlyCollection<int> Functions => functions;

    /// <summary>Takes in the news kept from earlier runs, and from now on hands every change to <paramref name="keep"/> (the last one given).</summary>
    public void Persist(IEnumerable<int> keptTowers, IEnumerable<int> keptFunctions, Action<IReadOnlyCollection<int>, IReadOnlyCollection<int>> keep)
    {
        ArgumentNullException.ThrowIfNull(keptTowers);
        ArgumentNullException.ThrowIfNull(keptFunctions);
        towers.UnionWith(keptTowers);
        functions.UnionWith(keptFunctions);
        store = keep;
    }

    public void TowerUnlocked(int kind) => Changed(towers.Add(kind));

    public void FunctionUnlocked(int function) => Changed(functions.Add(function));

    public bool IsNewTower(int kind) => towers.Contains(kind);

    public bool IsNewFunction(int function) => functions.Contains(function);

    /// <summary>The player picked the kind up.</summary>
    public void TowerUsed(int kind) => Changed(towers.Remove(kind));

    /// <summary>The player opened the function's panel.</summary>
    public void FunctionOpened(int function) => Changed(functions.Remove(function));

    private void Changed(bool changed)
    {
        if (changed) store?.Invoke(towers, functions);
    }
}

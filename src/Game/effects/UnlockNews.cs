using Platform.Runtime;

namespace Game.Effects;

/// <summary>
/// What play has unlocked and the player has not tried yet: a tower kind until it is first dragged, a
/// menu function until its panel is first opened. The tray cards and the menu buttons show "新" for them.
/// Kept for the session only: what was unlocked before the game started is no news.
/// </summary>
public sealed class UnlockNews
{
    private readonly HashSet<int> towers = [];
    private readonly HashSet<int> functions = [];

    /// <summary>The engine's news (one per engine).</summary>
    public static UnlockNews Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Attachments.GetOrAdd(static () => new UnlockNews());
    }

    public void TowerUnlocked(int kind) => towers.Add(kind);

    public void FunctionUnlocked(int function) => functions.Add(function);

    public bool IsNewTower(int kind) => towers.Contains(kind);

    public bool IsNewFunction(int function) => functions.Contains(function);

    /// <summary>The player picked the kind up.</summary>
    public void TowerUsed(int kind) => towers.Remove(kind);

    /// <summary>The player opened the function's panel.</summary>
    public void FunctionOpened(int function) => functions.Remove(function);
}

using System.Numerics;
using Game.Data;
using Platform.Runtime;

namespace Game.Effects;

/// <summary>
/// The way from the battle and the economy to the scene's effects: the burst pool and the banner of the
/// game scene now, per engine. Calls made while the scene has none (or while they are gone) do nothing.
/// </summary>
public sealed class BattleEffects
{
    private BurstPool? bursts;
    private BannerShow? banner;

    /// <summary>The engine's effects (one per engine).</summary>
    public static BattleEffects Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Attachments.GetOrAdd(static () => new BattleEffects());
    }

    /// <summary>The burst pool of the scene now, if it has one.</summary>
    public BurstPool? Bursts
    {
        get => bursts is { Exists: true } ? bursts : null;
        internal set => bursts = value;
    }

    /// <summary>The banner of the scene now, if it has one.</summary>
    public BannerShow? Banner
    {
        get => banner is { Exists: true } ? banner : null;
        internal set => banner = value;
    }

    public void Kill(Vector3 position) => Bursts?.Kill(position);

    public void Explosion(Vector3 position, float range) => Bursts?.Explosion(position, range);

    public void Won(int nextLevel) => Banner?.Won(nextLevel);

    public void Lost(int level, int armedSlots, int best) => Banner?.Lost(level, armedSlots, best);

    /// <summary>An unlock by play: its banner, and the news that marks it "新" until the player tries it.</summary>
    public void Unlocked(Restriction.Function function, UnlockNews news)
    {
        ArgumentNullException.ThrowIfNull(function);
        ArgumentNullException.ThrowIfNull(news);
        if (function.type == "Tower") news.TowerUnlocked(function.id);
        else if (function.type == "AdvancedFunction") news.FunctionUnlocked(function.id);
        Banner?.Unlocked(function);
    }
}

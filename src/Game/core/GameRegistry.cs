using System.Numerics;
using Game.Data;
using Platform.Core;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scene;

namespace Game.Core;

/// <summary>
/// The game's shared state of one engine: what the static names of the game's rules read
/// (<see cref="GameData"/>, the managers' <c>instance</c>, <see cref="PlayerData.playerData"/>, the
/// definition tables). It lives and dies with its engine, so two engines (two tests at once) never share it.
/// </summary>
public sealed class GameRegistry
{
    /// <summary>The registry of the engine the calling code runs under (see <see cref="Engine.Current"/>).</summary>
    public static GameRegistry Current => (Engine.Current ?? throw NoEngine()).Attachments.GetOrAdd(Create);

    /// <summary>The registry of <paramref name="engine"/>, made on first use.</summary>
    public static GameRegistry Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Attachments.GetOrAdd(Create);
    }

    private static readonly Func<GameRegistry> Create = static () => new GameRegistry();

    private static InvalidOperationException NoEngine() => new(
        "The game's state was read with no engine running: it belongs to an engine, made or stepped by the calling code.");

    /// <summary>Gives <paramref name="engine"/> a fresh registry: a game scene built again starts from nothing of the one before.</summary>
    public static GameRegistry Renew(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var fresh = new GameRegistry();
        engine.Attachments.Set(fresh);
        return fresh;
    }

    // GameData: initialisation phases, scene references, definition lists and growth factors.
    internal List<GameData.Callback>?[] callbacks = new List<GameData.Callback>?[2];
    internal Camera? mainCamera;
    internal Template? towerTemplate;
    internal Template? originalTowerTemplate;
    internal Template? enemyTemplate;
    internal List<Template>? bullets;
    internal List<ColorGradient>? colorGradients;
    internal List<Enemy.Basic>? basicEnemies;
    internal List<Tower.Basic>? basicTowers;
    internal List<Bullet.Basic>? basicBullets;
    internal List<Vector3> statBarFixes = [new(0, -15, 0), new(0, 0.065f, 0)];
    internal List<float> enemyLevelMultiplier = [0.2f, 0.2f, 0f];
    internal List<float> towerLevelMultiplier = [0.8f, 0.9f, 0f, 0f];
    internal int totalTower = 4;
    internal float dataSaveCooldown = 5f;

    // MainManager: the managers' root and the instancing callbacks.
    internal GameObject? managers;
    internal List<MainManager.Callback> instancingCallbacks = [];

    // The live record, its level hooks, and the battle's placement flag.
    internal PlayerData? playerData;
    internal Action? levelGained;
    internal Action? rankGained;
    internal bool needUpdate;

    /// <summary>The loaded definition tables.</summary>
    internal DefinitionTables Definitions { get; } = new();

    private Behaviour?[] instances = [];

    /// <summary>The instance of manager class number <paramref name="slot"/> (see <see cref="Singleton{T}"/>).</summary>
    internal Behaviour? Instance(int slot)
    {
        Behaviour?[] all = instances;
        return (uint)slot < (uint)all.Length ? all[slot] : null;
    }

    internal void SetInstance(int slot, Behaviour? value)
    {
        if (slot >= instances.Length) Array.Resize(ref instances, Math.Max(slot + 1, instances.Length * 2));
        instances[slot] = value;
    }

    private static int slots;

    /// <summary>A new manager slot: one per manager class, numbered once per process (a type's number, not state).</summary>
    internal static int NewSlot() => Interlocked.Increment(ref slots) - 1;
}

using System.Numerics;
using Game.Battle;
using Game.Data;
using Game.Economy;

namespace Tests.Game.Battle;

/// <summary>
/// The real game scene on a headless host, brought up to the battle manager's initialisation. A test
/// may change the player record in <paramref name="prepare"/> before the managers read it.
/// </summary>
internal sealed class BattleWorld : IDisposable
{
    public BattleWorld(Action<PlayerData>? prepare = null, string? dataFolder = null, global::Platform.Hosting.EngineServices? services = null)
    {
        Game = new GameHost(dataFolder, services: services);
        prepare?.Invoke(PlayerData.playerData!);
        Game.RunUntilInitialized();
        Manager = GameManager.instance!;
    }

    public GameHost Game { get; }

    public GameManager Manager { get; }

    public PlayerData Player => Manager.playerData!;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The world's resource manager: tests reach it through the world they act on.")]
    public ResourceManager Resources => ResourceManager.instance!;

    public List<string> Lines => Game.Lines;

    public void Step(int steps = 1) => Game.Host.Step(steps);

    public void RunFor(float seconds) => Game.Host.RunFor(seconds);

    /// <summary>Runs until the first level has started (1 s after the initialisation).</summary>
    public BattleWorld Started()
    {
        if (!Game.Host.RunUntil(() => Manager.gaming, 2f)) throw new InvalidOperationException("The first level did not start.");
        return this;
    }

    /// <summary>A tower instance of kind <paramref name="kind"/> with the given attributes.</summary>
    public Tower.Instance TowerOf(int kind, float damage, float penetration = 0f, float attackSpeed = 1f, float range = 5f)
    {
        var instance = new Tower.Instance { basic = Manager.basicTowers![kind] };
        instance.attribute.values = [damage, penetration, attackSpeed, range];
        return instance;
    }

    /// <summary>Spawns an enemy of kind 0 at <paramref name="position"/> with the given health and defence.</summary>
    public EnemyControl Spawn(Vector3 position, float health = 100f, float defence = 0f, int level = 1)
    {
        Manager.SpawnEnemy(0, Manager.currentLevel);
        EnemyControl enemy = Manager.enemyControls[^1];
        enemy.enemyInstance!.attribute.values[0] = health;
        enemy.enemyInstance.attribute.values[1] = defence;
        enemy.enemyInstance.currentHealth = health;
        enemy.enemyInstance.level = level;
        enemy.Owner.Position = position;
        return enemy;
    }

    /// <summary>Stops the level's own spawning and removes what it spawned, so a test places every enemy itself.</summary>
    public void HoldSpawning()
    {
        Manager.currentSpawnEnemy = Manager.perLevelEnemy;
        while (Manager.enemyControls.Count > 0) Manager.DestroyEnemy(0);
        Manager.currentlKillEnemy = 0;
    }

    /// <summary>Records the amounts announced for <paramref name="type"/>.</summary>
    public List<float> Record(string type)
    {
        var heard = new List<float>();
        Resources.SetCallback(type, heard.Add);
        return heard;
    }

    public void Dispose() => Game.Dispose();
}

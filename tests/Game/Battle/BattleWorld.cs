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

    /// <summary>The screen point of a world position (the pointer's coordinates).</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        Vector3 s = Manager.mainCamera!.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A point on tray tower <paramref name="kind"/> that a press picks up.</summary>
    public Vector2 TrayPoint(int kind) => ScreenOf(Manager.originalTowerSlotTransforms[kind].Position + new Vector3(0, 1, 0));

    /// <summary>Presses tray tower <paramref name="kind"/>, moves the pointer to <paramref name="drop"/> and lets go; the drop is handled by the next step.</summary>
    public void DragTo(int kind, Vector2 drop)
    {
        Game.Host.Press(TrayPoint(kind));
        Step();
        Game.Engine.Pointer.MoveTo(drop);
        Step();
        Game.Host.Release(drop);
        Step(2);
    }

    /// <summary>Drags tray tower <paramref name="kind"/> onto slot <paramref name="slot"/>.</summary>
    public void DragTo(int kind, int slot) => DragTo(kind, ScreenOf(Manager.towerSlotTransforms[slot].Position));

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

/*
 * Gives static access to state held by the current engine's registry, so that code can reach it
 * without a reference to the engine. DataManager fills the scene and definition entries during its
 * creation, then runs phase 0 half a second of game time later. Code that needs those entries
 * registers a callback before that pass instead of reading them at once.
 */
using System.Numerics;
using Game.Data;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Rendering;
using Platform.Scene;

namespace Game.Core;

/// <summary>
/// The shared registry: definition lists, scene templates, growth factors and the initialisation phases,
/// of the running engine (<see cref="GameRegistry.Current"/>).
/// </summary>
public static class GameData
{
    public delegate void Callback();

    /// <summary>
    /// Looked up on every access and not cached here, so a change of the current registry redirects
    /// the members below at once.
    /// </summary>
    private static GameRegistry State => GameRegistry.Current;

    /// <summary>Initialisation callbacks by phase (0 and 1); a phase's list is made at its first registration.</summary>
    public static List<Callback>?[] callbacks => State.callbacks;

    /// <summary>
    /// From here to basicBullets, DataManager assigns the values only after its load succeeds; a
    /// failed load leaves them as they were.
    /// </summary>
    public static Camera? mainCamera { get => State.mainCamera; set => State.mainCamera = value; }
    public static Template? towerTemplate { get => State.towerTemplate; set => State.towerTemplate = value; }
    public static Template? originalTowerTemplate { get => State.originalTowerTemplate; set => State.originalTowerTemplate = value; }
    public static Template? enemyTemplate { get => State.enemyTemplate; set => State.enemyTemplate = value; }
    public static List<Template>? bullets { get => State.bullets; set => State.bullets = value; }
    public static List<ColorGradient>? colorGradients { get => State.colorGradients; set => State.colorGradients = value; }
    public static List<Enemy.Basic>? basicEnemies { get => State.basicEnemies; set => State.basicEnemies = value; }
    public static List<Tower.Basic>? basicTowers { get => State.basicTowers; set => State.basicTowers = value; }
    public static List<Bullet.Basic>? basicBullets { get => State.basicBullets; set => State.basicBullets = value; }

    public static List<Vector3> statBarFixes { get => State.statBarFixes; set => State.statBarFixes = value; }
    public static List<float> enemyLevelMultiplier { get => State.enemyLevelMultiplier; set => State.enemyLevelMultiplier = value; }
    public static List<float> towerLevelMultiplier { get => State.towerLevelMultiplier; set => State.towerLevelMultiplier = value; }
    public static int totalTower { get => State.totalTower; set => State.totalTower = value; }
    /// <summary>
    /// Added to DataManager's save timer when a periodic save is taken or skipped, so a new value
    /// first affects the interval after that.
    /// </summary>
    public static float DataSaveCooldown { get => State.dataSaveCooldown; set => State.dataSaveCooldown = value; }

    public static void SetCallback(Callback callback) => (State.callbacks[0] ??= []).Add(callback);

    public static void SetSecondCallback(Callback callback) => (State.callbacks[1] ??= []).Add(callback);

    /// <summary>Runs one phase in registration order; entries appended during the pass run in it too.</summary>
    public static void RunCallbacks(int phase)
    {
        // The list is kept after the pass, so running a phase again calls the same entries again.
        List<Callback>? list = State.callbacks[phase];
        if (list is null) return;
        // Indexed because a foreach would throw once a callback appends to the list. With two
        // entries, the first adding a third, the log reads 1 / 2, 2 / 3, 3 / 3.
        for (int i = 0; i < list.Count; i++)
        {
            Log.Write("Initializing " + (i + 1) + " / " + list.Count);
            list[i]();
        }
    }
}

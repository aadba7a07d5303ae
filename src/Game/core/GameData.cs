using System.Numerics;
using Game.Data;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Rendering;
using Platform.Scene;

namespace Game.Core;

/// <summary>The shared registry: definition lists, scene templates, growth factors and the initialisation phases.</summary>
public static class GameData
{
    public delegate void Callback();

    /// <summary>Initialisation callbacks by phase (0 and 1); a phase's list is made at its first registration.</summary>
    public static List<Callback>?[] callbacks = new List<Callback>?[2];

    public static Camera? mainCamera;
    public static Template? towerTemplate;
    public static Template? originalTowerTemplate;
    public static Template? enemyTemplate;
    public static List<Template>? bullets;
    public static List<ColorGradient>? colorGradients;
    public static List<Enemy.Basic>? basicEnemies;
    public static List<Tower.Basic>? basicTowers;
    public static List<Bullet.Basic>? basicBullets;

    public static List<Vector3> statBarFixes = [new(0, -15, 0), new(0, 0.065f, 0)];
    public static List<float> enemyLevelMultiplier = [0.2f, 0.2f, 0f];
    public static List<float> towerLevelMultiplier = [0.8f, 0.9f, 0f, 0f];
    public static int totalTower = 4;
    public static float DataSaveCooldown = 5f;

    public static void SetCallback(Callback callback) => (callbacks[0] ??= []).Add(callback);

    public static void SetSecondCallback(Callback callback) => (callbacks[1] ??= []).Add(callback);

    /// <summary>Runs one phase in registration order; entries appended during the pass run in it too.</summary>
    public static void RunCallbacks(int phase)
    {
        List<Callback>? list = callbacks[phase];
        if (list is null) return;
        for (int i = 0; i < list.Count; i++)
        {
            Log.Write("Initializing " + (i + 1) + " / " + list.Count);
            list[i]();
        }
    }

    /// <summary>Back to the state before any scene code ran (tests build many game scenes in one process).</summary>
    internal static void ResetForNewScene()
    {
        callbacks = new List<Callback>?[2];
        mainCamera = null;
        towerTemplate = originalTowerTemplate = enemyTemplate = null;
        bullets = null;
        colorGradients = null;
        basicEnemies = null;
        basicTowers = null;
        basicBullets = null;
        statBarFixes = [new(0, -15, 0), new(0, 0.065f, 0)];
        enemyLevelMultiplier = [0.2f, 0.2f, 0f];
        towerLevelMultiplier = [0.8f, 0.9f, 0f, 0f];
        totalTower = 4;
        DataSaveCooldown = 5f;
    }
}

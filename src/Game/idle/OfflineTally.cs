using Game.Data;
using Game.Economy;

namespace Game.Idle;

/// <summary>
/// Counts the gains of a catch-up: money and player experience as the resource manager announces
/// them, level ends and wins from its announcements, tower experience and star souls from the record.
/// </summary>
internal sealed class OfflineTally
{
    private PlayerData? record;
    private double towerExpBefore;
    private int soulsBefore;
    private bool listening;
    private bool counting;
    private float money, playerExp;
    private int levelEnds, levelsWon;

    public void Begin(PlayerData? player)
    {
        record = player;
        towerExpBefore = TotalTowerExp(player);
        soulsBefore = StarSouls(player);
        money = playerExp = 0;
        levelEnds = levelsWon = 0;
        counting = true;
    }

    /// <summary>True once attached to the resource manager.</summary>
    public bool Listening => listening;

    /// <summary>Attaches to the resource manager once it exists (it appears half a second into the scene).</summary>
    public void Listen(ResourceManager? manager)
    {
        if (listening || manager is null) return;
        listening = true;
        manager.SetCallback("Money", v => { if (counting && v > 0) money += v; });
        manager.SetCallback("PlayerExp", v => { if (counting) playerExp += v; });
        manager.SetCallback("KillEnemy", _ => { if (counting) levelEnds++; });
        manager.SetCallback("LevelSucceed", _ => { if (counting) levelsWon++; });
    }

    /// <summary>Stops counting; <paramref name="levelInPlay"/> is the battle's level now (the record holds the best).</summary>
    public OfflineReport End(double missed, double simulated, bool skipped, int levelInPlay)
    {
        counting = false;
        int best = record?.levelData.currentLevel ?? levelInPlay;
        return new OfflineReport(missed, simulated, skipped, levelsWon, Math.Max(0, levelEnds - levelsWon), money, playerExp,
            (float)(TotalTowerExp(record) - towerExpBefore), StarSouls(record) - soulsBefore, levelInPlay, best);
    }

    /// <summary>All tower experience ever gathered: the levels passed and the experience toward the next.</summary>
    private static double TotalTowerExp(PlayerData? player)
    {
        double total = 0;
        if (player is null) return total;
        foreach (PlayerData.TowerData.TowerDataDetail t in player.towerData.towerDataDetails)
        {
            for (int level = 1; level < t.level; level++) total += PlayerData.BasicData.UpgradeExp(level) / 3f;
            total += t.exp;
        }
        return total;
    }

    private static int StarSouls(PlayerData? player)
    {
        int total = 0;
        if (player is null) return total;
        foreach (PlayerData.AntiqueData.AntiqueDataDetail a in player.antiqueData.antiqueDataDetails) total += a.amount;
        return total;
    }
}

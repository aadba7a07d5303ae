using System.Globalization;

namespace Game.Data;

/// <summary>
/// Brings the values of a loaded record back into their domain, each to the nearest valid value:
/// levels of the player and of the battle at least 1 (the player's at most
/// <see cref="ProgressLimits.HighestLevel"/>), tower levels (at most that level too), stages and antique amounts at least 0, the rank
/// inside the rank table, experience, currencies and offers finite and at least 0, quest progress
/// finite. Each repair is named ("basicData.level -3 → 1").
/// </summary>
public static class PlayerDataRepair
{
    /// <summary>Repairs <paramref name="record"/> in place; <paramref name="rankCount"/> is the size of the rank table.</summary>
    public static List<string> Repair(PlayerData record, int rankCount)
    {
        var repairs = new List<string>();

        if (record.basicData is { } basic)
        {
            basic.level = Within(basic.level, 1, ProgressLimits.HighestLevel, "basicData.level", repairs);
            basic.exp = NonNegative(basic.exp, "basicData.exp", repairs);
            basic.money = NonNegative(basic.money, "basicData.money", repairs);
            basic.gem = NonNegative(basic.gem, "basicData.gem", repairs);
        }
        if (record.aristocratData is { } rank)
        {
            int highest = Math.Max(0, rankCount - 1);
            rank.level = Within(rank.level, 0, highest, "aristocratData.level", repairs);
            rank.exp = NonNegative(rank.exp, "aristocratData.exp", repairs);
        }
        if (record.towerData?.towerDataDetails is { } towers)
        {
            for (int i = 0; i < towers.Count; i++)
            {
                if (towers[i] is not { } tower) continue;
                tower.level = Within(tower.level, 0, ProgressLimits.HighestLevel, $"towerData.towerDataDetails[{i}].level", repairs);
                tower.exp = NonNegative(tower.exp, $"towerData.towerDataDetails[{i}].exp", repairs);
            }
        }
        if (record.levelData is { } levels)
            levels.currentLevel = AtLeast(levels.currentLevel, 1, "levelData.currentLevel", repairs);
        if (record.antiqueData?.antiqueDataDetails is { } antiques)
        {
            for (int i = 0; i < antiques.Count; i++)
                if (antiques[i] is { } antique)
                    antique.amount = AtLeast(antique.amount, 0, $"antiqueData.antiqueDataDetails[{i}].amount", repairs);
        }
        if (record.towerExpData is { } shop)
        {
            shop.refreshCost = NonNegative(shop.refreshCost, "towerExpData.refreshCost", repairs);
            if (shop.towerExpSlotDetails is { } offers)
            {
                for (int i = 0; i < offers.Count; i++)
                    if (offers[i] is { } offer)
                        offer.value = NonNegative(offer.value, $"towerExpData.towerExpSlotDetails[{i}].value", repairs);
            }
        }
        if (record.questData?.questDataDetails is { } quests)
        {
            for (int i = 0; i < quests.Count; i++)
            {
                if (quests[i] is not { } quest) continue;
                quest.stage = AtLeast(quest.stage, 0, $"questData.questDataDetails[{i}].stage", repairs);
                quest.process = Finite(quest.process, $"questData.questDataDetails[{i}].process", repairs);
            }
        }
        return repairs;
    }

    private static int AtLeast(int value, int min, string name, List<string> repairs) => Within(value, min, int.MaxValue, name, repairs);

    private static int Within(int value, int min, int max, string name, List<string> repairs)
    {
        int repaired = Math.Clamp(value, min, max);
        if (repaired != value) repairs.Add(Describe(name, value.ToString(CultureInfo.InvariantCulture), repaired.ToString(CultureInfo.InvariantCulture)));
        return repaired;
    }

    /// <summary>Finite and at least 0: NaN and −∞ become 0, +∞ the largest float.</summary>
    private static float NonNegative(float value, string name, List<string> repairs)
    {
        float repaired = float.IsNaN(value) || value < 0f ? 0f : float.IsPositiveInfinity(value) ? float.MaxValue : value;
        return Note(value, repaired, name, repairs);
    }

    private static float Finite(float value, string name, List<string> repairs)
    {
        float repaired = float.IsNaN(value) ? 0f : Math.Clamp(value, float.MinValue, float.MaxValue);
        return Note(value, repaired, name, repairs);
    }

    private static float Note(float value, float repaired, string name, List<string> repairs)
    {
        if (!repaired.Equals(value))
            repairs.Add(Describe(name, value.ToString("R", CultureInfo.InvariantCulture), repaired.ToString("R", CultureInfo.InvariantCulture)));
        return repaired;
    }

    private static string Describe(string name, string from, string to) => $"{name} {from} → {to}";
}

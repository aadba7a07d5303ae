using Game.Data;

namespace Tests.Shared;

/// <summary>The crowded level's player, shared by the window tests and the bench (the bench links this file).</summary>
internal static class MidGameRecord
{
    /// <summary>A player of about level 30: every tower unlocked and levelled, slots filled, antiques collected.</summary>
    public static PlayerData Create()
    {
        var record = new PlayerData();
        record.basicData.level = 30;
        record.basicData.money = 25_000f;
        record.levelData.currentLevel = 30;
        for (int t = 0; t < 4; t++) record.towerData.towerDataDetails.Add(new PlayerData.TowerData.TowerDataDetail { level = 12 - 2 * t });
        for (int s = 0; s < 16; s++) record.towerData.towerSlotContainIds.Add(s % 4);
        for (int a = 0; a < 8; a++) record.antiqueData.antiqueDataDetails.Add(new PlayerData.AntiqueData.AntiqueDataDetail { amount = 3 + a % 4 });
        return record;
    }
}

using Game.Data;
using JsonText = global::Platform.Json.Json;

namespace Tests.Game.Data;

/// <summary>Small records told apart by their money, and the money of a save file.</summary>
internal static class SaveRecords
{
    public static PlayerData WithMoney(float money)
    {
        var record = new PlayerData();
        record.basicData.money = money;
        return record;
    }

    public static float MoneyIn(string path) => JsonText.Read<PlayerData>(File.ReadAllText(path)).basicData.money;
}

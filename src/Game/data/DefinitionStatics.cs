namespace Game.Data;

/// <summary>The definitions' process-wide statics.</summary>
internal static class DefinitionStatics
{
    /// <summary>
    /// Back to the state before any definition was loaded: no buff names, empty tables, no total
    /// buff, no level hooks and no live player record.
    /// </summary>
    internal static void Reset()
    {
        Buff.amount = 0;
        Buff.name = [];
        Buff.totalBuff = null;
        Restriction.restrictions = [];
        Antique.antiques = [];
        Aristocrat.aristocrats = [];
        Quest.quests = [];
        PlayerData.BasicData.LevelGained = null;
        PlayerData.AristocratData.RankGained = null;
        PlayerData.playerData = null;
    }
}

using Game.Data;

namespace Game.Ui;

/// <summary>The quest panel: one row per quest, bound to its quests in the first fixed step in which the panel is open.</summary>
public sealed class QuestGeneralShow : GeneralShow
{
    public bool initializeData;
    public List<QuestSingleShow> questSingleShows = [];

    protected override void GetSingleShowAmount() => singleShowAmount = Quest.quests.Count;

    protected override void GetSpecifiedSingleShow() => questSingleShows = RowsOf<QuestSingleShow>();

    protected override void OnFixedStep()
    {
        if (!isInitialized || initializeData) return;
        RefreshData();
        initializeData = true;
    }

    /// <summary>Gives row i quest i, for every quest.</summary>
    public void RefreshData()
    {
        for (int i = 0; i < Quest.quests.Count && i < questSingleShows.Count; i++) questSingleShows[i].RefreshData(Quest.quests[i]);
    }
}

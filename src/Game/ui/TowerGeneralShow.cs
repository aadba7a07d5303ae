using Game.Battle;
using Game.Core;
using Game.Data;

namespace Game.Ui;

/// <summary>The tower panel: one full card per tower kind, refreshed in every fixed step while open.</summary>
public sealed class TowerGeneralShow : GeneralShow
{
    public List<TowerSingleShow> towerSingleShows = [];

    // The instance of a kind depends only on its level: it is rebuilt when the level changes.
    private Tower.Instance?[] instances = [];
    private int[] instanceLevels = [];

    protected override void GetSingleShowAmount() => singleShowAmount = GameData.totalTower;

    protected override void GetSpecifiedSingleShow()
    {
        towerSingleShows = RowsOf<TowerSingleShow>();
        instances = new Tower.Instance?[towerSingleShows.Count];
        instanceLevels = new int[towerSingleShows.Count];
    }

    protected override void OnFixedStep()
    {
        if (isInitialized) RefreshData();
    }

    /// <summary>Refreshes every card with its tower kind at its current level.</summary>
    public void RefreshData()
    {
        if (GameManager.instance is not GameManager game || playerData is null) return;
        List<PlayerData.TowerData.TowerDataDetail> details = playerData.towerData.towerDataDetails;
        for (int i = 0; i < GameData.totalTower && i < towerSingleShows.Count && i < details.Count; i++)
        {
            PlayerData.TowerData.TowerDataDetail detail = details[i];
            if (instances[i] is null || instanceLevels[i] != detail.level)
            {
                instances[i] = game.GetTowerInstance(i);
                instanceLevels[i] = detail.level;
            }
            towerSingleShows[i].RefreshData(instances[i]!, detail, 1);
        }
    }
}

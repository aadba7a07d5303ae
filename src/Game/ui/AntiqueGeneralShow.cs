using Game.Data;

namespace Game.Ui;

/// <summary>The antique panel: one card per antique, visible while the player holds it.</summary>
public sealed class AntiqueGeneralShow : GeneralShow
{
    public List<Antique> antiques = [];
    public List<AntiqueSingleShow> antiqueSingleShows = [];

    protected override void GetSingleShowAmount()
    {
        antiques = Antique.antiques;
        singleShowAmount = antiques.Count;
    }

    protected override void GetSpecifiedSingleShow() => antiqueSingleShows = RowsOf<AntiqueSingleShow>();

    protected override void OnFixedStep()
    {
        if (isInitialized) RefreshData();
    }

    /// <summary>Refreshes every card.</summary>
    public void RefreshData()
    {
        for (int i = 0; i < singleShowAmount && i < antiqueSingleShows.Count; i++) antiqueSingleShows[i].RefreshData(antiques[i]);
    }
}

using Game.Core;
using Game.Data;
using Platform.Scene;
using Platform.Widgets;
using R = Game.Ui.WidgetRoles.AristocratPanel;

namespace Game.Ui;

/// <summary>
/// The aristocrat panel: one rank at a time, with the player's standing towards it and its buffs in
/// a fixed set of 30 rows built at creation. It opens on the player's rank; <see cref="Switch"/>
/// steps through the ranks and wraps at both ends.
/// </summary>
public sealed class AristocratSingleShow : GeneralShow
{
    public int aristocratId;
    public int totalBuffTexts = R.BuffRows;
    public List<Aristocrat> aristocrats = [];
    public List<Label> buffTexts = [];
    public PlayerData.AristocratData? aristocratData;

    private PolledText[] buffWriters = [];
    private AristocratPanelView view = null!;

    /// <summary>Builds the buff rows from the row template under the row parent; they become <c>UIObjects[i]</c>.</summary>
    protected override void OnCreate()
    {
        buffTexts = [];
        (Template row, GameObject parent) = RowSite();
        var labels = new List<Label>();
        for (int i = 0; i < totalBuffTexts; i++)
        {
            GameObject copy = row.Instantiate(parent);
            UIObjects.Add(copy);
            labels.Clear();
            foreach (GameObject child in copy.Children) child.GetComponentsInChildren(labels, includeInactive: true);
            var role = new WidgetRole($"The aristocrat panel's buff row '{copy.Name}'");
            buffTexts.Add(role.Of(labels, "labels", 0, "name label"));
            buffTexts.Add(role.Of(labels, "labels", 1, "value label"));
        }
        buffWriters = SingleShow.Writers(buffTexts);
    }

    protected override void BuildView() => view = AristocratPanelView.Of(this);

    protected override void GetSingleShowAmount()
    {
        aristocrats = Aristocrat.aristocrats;
        aristocratData = playerData?.aristocratData;
        if (GameData.colorGradients is { Count: > 1 } gradients)
            foreach (Label label in buffTexts) label.Gradient = gradients[1];
    }

    /// <summary>Each opening shows the player's own rank.</summary>
    protected override void OnEnabled()
    {
        if (!isInitialized || aristocratData is null) return;
        aristocratId = Math.Clamp(aristocratData.level, 0, Math.Max(0, aristocrats.Count - 1));
        RefreshData();
    }

    protected override void OnFixedStep()
    {
        if (isInitialized) RefreshData();
    }

    /// <summary>Fills the panel for the rank <see cref="aristocratId"/>.</summary>
    public void RefreshData()
    {
        if (!isInitialized) Initialize();
        if (aristocratData is null || aristocratId < 0 || aristocratId >= aristocrats.Count) return;
        Aristocrat rank = aristocrats[aristocratId];
        view.Rank.SetPrefixed("", aristocratId);
        Slider standing = view.Standing;
        if (aristocratId < aristocratData.level)
        {
            view.StandingText.SetText("已晋级");
            standing.Value = 1f;
        }
        else if (aristocratId == aristocratData.level)
        {
            view.StandingText.SetFraction(aristocratData.exp, rank.upgradeExp, 1);
            standing.Value = aristocratData.exp / rank.upgradeExp;
        }
        else
        {
            view.StandingText.SetText("相距甚远");
            standing.Value = 0f;
        }
        int shown = Math.Min(rank.buffDetails.Count, totalBuffTexts);
        for (int i = 0; i < shown; i++)
        {
            Buff.BuffDetail buff = rank.buffDetails[i];
            UIObjects[i].SetActive(true);
            buffWriters[2 * i].SetText(Buff.GetName(buff.id));
            buffWriters[2 * i + 1].SetPercent(buff.value);
        }
        for (int i = shown; i < totalBuffTexts; i++) UIObjects[i].SetActive(false);
    }

    /// <summary>Steps the rank shown by <paramref name="delta"/>, wrapping at both ends; the previous and next buttons pass −1 and +1.</summary>
    public void Switch(int delta)
    {
        aristocratId += delta;
        if (aristocratId >= aristocrats.Count) aristocratId = 0;
        else if (aristocratId < 0) aristocratId = aristocrats.Count - 1;
    }
}

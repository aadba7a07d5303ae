using Game.Data;
using Platform.Scene;

namespace Game.Ui;

/// <summary>An antique card: shown while the player holds the antique, with the amount and the actual buffs.</summary>
public sealed class AntiqueSingleShow : SingleShow
{
    private AntiqueCardView view = null!;

    protected override void BuildView() => view = AntiqueCardView.Of(this);

    /// <summary>Fills the card; the card's own node is active only while the amount held is not 0.</summary>
    public void RefreshData(Antique _antique)
    {
        if (!isInitialized) Initialize();
        int amount = _antique.antiqueDataDetail.amount;
        Owner.SetActive(amount != 0);
        view.Sprite.Sprite = _antique.sprite;
        view.Amount.SetPrefixed("星魂数量:", amount);
        GameObject[] rows = view.BuffRows;
        int buffs = Math.Min(_antique.basicBuffDetails.Count, rows.Length);
        for (int i = 0; i < buffs; i++)
        {
            rows[i].SetActive(true);
            Buff.BuffDetail? actual = _antique.actualBuffDetails is { } list && i < list.Count ? list[i] : null;
            int id = actual?.id ?? _antique.basicBuffDetails[i].id;
            view.Buffs[i].Name.SetText(Buff.GetName(id));
            view.Buffs[i].Value.SetPercent(actual?.value ?? 0f);
        }
        for (int i = buffs; i < rows.Length; i++) rows[i].SetActive(false);
        view.Name.SetText(_antique.name);
    }
}

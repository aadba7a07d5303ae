using Game.Data;
using R = Game.Ui.WidgetRoles.AntiqueCard;

namespace Game.Ui;

/// <summary>An antique card: shown while the player holds the antique, with the amount and the actual buffs.</summary>
public sealed class AntiqueSingleShow : SingleShow
{
    /// <summary>Fills the card; the card's own node is active only while the amount held is not 0.</summary>
    public void RefreshData(Antique _antique)
    {
        if (!isInitialized) Initialize();
        int amount = _antique.antiqueDataDetail.amount;
        Owner.SetActive(amount != 0);
        UIImages[R.Sprite].Sprite = _antique.sprite;
        Texts[R.Amount].SetPrefixed("星魂数量:", amount);
        int buffs = Math.Min(_antique.basicBuffDetails.Count, UIObjects.Count);
        for (int i = 0; i < buffs; i++)
        {
            UIObjects[i].SetActive(true);
            Buff.BuffDetail? actual = _antique.actualBuffDetails is { } list && i < list.Count ? list[i] : null;
            int id = actual?.id ?? _antique.basicBuffDetails[i].id;
            Texts[R.BuffName(i)].SetText(Buff.GetName(id));
            Texts[R.BuffValue(i)].SetPercent(actual?.value ?? 0f);
        }
        for (int i = buffs; i < UIObjects.Count; i++) UIObjects[i].SetActive(false);
        Texts[R.Name(UIObjects.Count)].SetText(_antique.name);
    }
}

using Game.Data;
using R = Game.Ui.WidgetRoles.TowerCard;

namespace Game.Ui;

/// <summary>A tower card: name, level, experience, power, description, attributes and picture.</summary>
public sealed class TowerSingleShow : SingleShow
{
    private static readonly string[] AttributeCaptions =
        [.. Enumerable.Range(0, Tower.Attribute.amount).Select(k => Tower.Attribute.GetName(k) + ":")];

    /// <summary>The experience bar's text on a locked tower (level 0).</summary>
    public const string Locked = "未解锁";

    /// <summary>Fills the card; <paramref name="_type"/> 1 is the full card, 0 the short one with the level only.</summary>
    public void RefreshData(Tower.Instance _towerInstance, PlayerData.TowerData.TowerDataDetail _towerDataDetail, int _type)
    {
        if (!isInitialized) Initialize();
        Tower.Basic basic = _towerInstance.basic;
        Texts[R.Name].SetText(basic.name);
        if (_towerDataDetail.level > 0)
        {
            float need = _towerDataDetail.UpgradeExp();
            SliderWriters[R.Exp].SetFraction(_towerDataDetail.exp, need, 1);
            UISliders[R.Exp].Value = _towerDataDetail.exp / need;
        }
        else
        {
            // The curve's need below level 1 is negative: a locked tower has nothing to show there.
            SliderWriters[R.Exp].SetText(Locked);
            UISliders[R.Exp].Value = 0f;
        }
        if (_type == 1)
        {
            Texts[R.Power].SetAmount(_towerInstance.Power(), 1);
            Texts[R.Introduction].SetText(basic.introduction);
            Texts[R.Level].SetPrefixed("Lv.", _towerDataDetail.level);
            for (int k = 0; k < Tower.Attribute.amount; k++)
            {
                Texts[R.AttributeName + 2 * k].SetText(AttributeCaptions[k]);
                Texts[R.AttributeValue + 2 * k].SetAmount(_towerInstance.attribute.values[k], 1);
            }
            UIImages[R.Sprite].Sprite = basic.sprite;
        }
        else if (_type == 0)
        {
            Texts[R.ShortLevel].SetPrefixed("Lv.", _towerDataDetail.level);
        }
    }
}

using Game.Data;

namespace Game.Ui;

/// <summary>A tower card: name, level, experience, power, description, attributes and picture.</summary>
public sealed class TowerSingleShow : SingleShow
{
    private static readonly string[] AttributeCaptions =
        [.. Enumerable.Range(0, Tower.Attribute.amount).Select(k => Tower.Attribute.GetName(k) + ":")];

    /// <summary>The experience bar's text on a locked tower (level 0).</summary>
    public const string Locked = "未解锁";

    private TowerPanelCardView view = null!;

    protected override void BuildView() => view = TowerPanelCardView.Of(this);

    /// <summary>Fills the card; <paramref name="_type"/> 1 is the full card, 0 the short one with the level only.</summary>
    public void RefreshData(Tower.Instance _towerInstance, PlayerData.TowerData.TowerDataDetail _towerDataDetail, int _type)
    {
        if (!isInitialized) Initialize();
        Tower.Basic basic = _towerInstance.basic;
        view.Name.SetText(basic.name);
        if (_towerDataDetail.level > 0)
        {
            float need = _towerDataDetail.UpgradeExp();
            view.ExpText.SetFraction(_towerDataDetail.exp, need, 1);
            view.Exp.Value = _towerDataDetail.exp / need;
        }
        else
        {
            // The curve's need below level 1 is negative: a locked tower has nothing to show there.
            view.ExpText.SetText(Locked);
            view.Exp.Value = 0f;
        }
        if (_type == 1)
        {
            view.Power.SetAmount(_towerInstance.Power(), 1);
            view.Introduction.SetText(basic.introduction);
            view.Level.SetPrefixed("Lv.", _towerDataDetail.level);
            for (int k = 0; k < view.Attributes.Length; k++)
            {
                view.Attributes[k].Name.SetText(AttributeCaptions[k]);
                view.Attributes[k].Value.SetAmount(_towerInstance.attribute.values[k], 1);
            }
            view.Sprite.Sprite = basic.sprite;
        }
        else if (_type == 0)
        {
            view.ShortLevel.SetPrefixed("Lv.", _towerDataDetail.level);
        }
    }
}

using Platform.Scene;
using R = Game.Ui.WidgetRoles.Token;

namespace Game.Ui;

/// <summary>
/// A reward in yuan on one of five tiers by its order of magnitude; each tier has its own label and
/// picture node, and only the node of the tier shown is active.
/// </summary>
public sealed class TokenSingleShow : SingleShow
{
    private TokenView view = null!;

    protected override void BuildView() => view = TokenView.Of(this);

    /// <summary>Shows <paramref name="_value"/> on the first tier it fits; a value of 100000 or more leaves the display as it was.</summary>
    public void RefreshData(float _value)
    {
        if (!isInitialized) Initialize();
        int tier = Tier(_value);
        if (tier < 0) return;
        if (tier < R.Tiers - 1) view.Amounts[tier].SetYuan(_value);
        else view.Amounts[tier].SetTenThousandYuan(_value);
        OpenObjectCloseOthers(tier);
    }

    /// <summary>The tier of a value: 0 below 10, 1 below 100, 2 below 1000, 3 below 10000, 4 below 100000, else −1.</summary>
    public static int Tier(float value) =>
        value < 10f ? 0 : value < 100f ? 1 : value < 1000f ? 2 : value < 10000f ? 3 : value < R.Limit ? 4 : -1;

    private void OpenObjectCloseOthers(int _id)
    {
        GameObject[] tiers = view.Tiers;
        for (int i = 0; i < tiers.Length; i++) tiers[i].SetActive(i == _id);
    }
}

using Game.Core;
using Platform.Scene;
using R = Game.Ui.WidgetRoles.Token;

namespace Game.Ui;

/// <summary>A token display's tiers (<see cref="WidgetRoles.Token"/>): label k and node k per tier, resolved once when the display is set up.</summary>
public sealed class TokenView
{
    public required PolledText[] Amounts { get; init; }
    public required GameObject[] Tiers { get; init; }

    /// <summary>The view over the display's lists; throws naming the first tier they lack.</summary>
    public static TokenView Of(TokenSingleShow token)
    {
        var role = new WidgetRole($"The token display '{token.Owner.Name}'");
        var amounts = new PolledText[R.Tiers];
        var tiers = new GameObject[R.Tiers];
        for (int k = 0; k < R.Tiers; k++)
        {
            amounts[k] = new(role.Of(token.UITexts, nameof(token.UITexts), k, $"tier {k} label"));
            tiers[k] = role.Of(token.UIObjects, nameof(token.UIObjects), k, $"tier {k} node");
        }
        return new TokenView { Amounts = amounts, Tiers = tiers };
    }
}

using Racer.Engine.Core;
using Racer.Game.Foundation;

namespace Racer.Game.Frontend;

/// <summary>Shows its hint while the player has fewer coins than a price and the priced button is offered.</summary>
internal sealed class CoinsHint : Component
{
    public int price;
    public SceneObject? hint;
    public SceneObject? pricedButton;

    protected override void LateUpdate()
    {
        if (hint is null) return;
        bool show = pricedButton is { ActiveInHierarchy: true } && VX_API.GetCurrency() < price;
        if (hint.ActiveSelf != show) hint.SetActive(show);
    }
}

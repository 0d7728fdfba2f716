using Racer.Engine.Core;
using Racer.Engine.UI;

namespace Racer.Game.Frontend;

/// <summary>A price button: shows its price and hands it to its actions when pressed.</summary>
internal sealed class BuyButton : Component
{
    public int buyPrice;
    public Text? priceDisplay;
    public readonly UiEvent<int> onBuy = new();

    protected override void Start() => priceDisplay?.SetValue(Format.Coins(buyPrice));

    public void BuyAction() => onBuy.Invoke(buyPrice);
}

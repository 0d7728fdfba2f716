using System.Globalization;
using Racer.Engine.Localisation;
using Racer.Game.Foundation;
using Racer.Game.Frontend;
using Racer.Kits.Racing;

namespace Racer.Game.Garage;

/// <summary>The coin test of every garage purchase: too few coins shows the shortfall and spends nothing.</summary>
internal static class GaragePurchase
{
    public const string NotEnoughCoinsEntry = "garage.notEnoughCoins";

    /// <summary>Spends <paramref name="price"/> coins and plays the purchase sound, or shows the shortfall and returns false.</summary>
    public static bool TryPay(int price, string shortfallEntry)
    {
        int coins = VX_API.GetCurrency();
        if (coins < price)
        {
            ShowShortfall(price - coins, shortfallEntry);
            return false;
        }
        VX_GarageMenuHandler.Instance?.PlayPurchaseAudio();
        VX_API.ConsumeCurrency(price);
        return true;
    }

    public static void ShowShortfall(int shortfall, string shortfallEntry) =>
        VX_UIInfoDisplayer.Instance?.ShowInfo(Localisation.Get(NotEnoughCoinsEntry), ShortfallText(shortfall, shortfallEntry), InfoType.NotEnoughMoney);

    /// <summary>The shortfall text of an item kind, the missing coins in decimal digits.</summary>
    public static string ShortfallText(int shortfall, string shortfallEntry) =>
        string.Format(CultureInfo.InvariantCulture, Localisation.Get(shortfallEntry), Racer.Game.Frontend.Format.Number(shortfall));

    /// <summary>A price as the garage writes it: digits grouped by thousands.</summary>
    public static string PriceText(int price) => Racer.Game.Frontend.Format.Coins(price);
}

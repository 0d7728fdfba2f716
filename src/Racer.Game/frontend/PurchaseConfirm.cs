using Racer.Engine.Core;
using Racer.Engine.Localisation;

namespace Racer.Game.Frontend;

/// <summary>
/// Asks before a purchase at or above <see cref="Threshold"/> coins: the dialog names what is bought and its price,
/// and the purchase runs only on BUY. Cheaper purchases, and a scene without the dialog, buy at once.
/// </summary>
public sealed class PurchaseConfirm : Component
{
    /// <summary>The price from which a purchase asks first.</summary>
    public const int Threshold = 1000;

    public LocalizedText? message;
    private Action? pending;

    /// <summary>What waits for the player's answer (none while the dialog is closed).</summary>
    public bool Asking => pending is not null;

    /// <summary>Buys at once below the threshold, otherwise asks first; true when it bought at once.</summary>
    public static bool Ask(string item, int price, Action buy)
    {
        var dialog = price >= Threshold ? SceneObject.FindObjectOfType<PurchaseConfirm>(includeInactive: true) : null;
        if (dialog is null)
        {
            buy();
            return true;
        }
        dialog.Open(item, price, buy);
        return false;
    }

    private void Open(string item, int price, Action buy)
    {
        pending = buy;
        message?.SetEntry("frontend.confirm.message", item, Format.Coins(price));
        Object.SetActive(true);
    }

    /// <summary>BUY: closes the dialog and makes the purchase once.</summary>
    public void Confirm()
    {
        var buy = pending;
        Close();
        buy?.Invoke();
    }

    /// <summary>CANCEL: closes the dialog; nothing is bought.</summary>
    public void Close()
    {
        pending = null;
        Object.SetActive(false);
    }
}

using Racer.Game.Foundation;
using System.Collections;
using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Engine.Routines;
using Racer.Engine.UI;
using Racer.Kits.Racing;

namespace Racer.Game.Garage;

/// <summary>
/// One item of a modification panel (a paint, wheel, decal, neon, spoiler or roof light) for the car on display:
/// a tap shows it on the car, and selects it if it is owned; an item not owned offers the panel's buy button.
/// A tap never stores what is not owned; the garage puts the stored look back when the panel is left.
/// </summary>
internal abstract class VX_GarageItem : Component
{
    public int index;
    public int price;
    public bool purchased;

    /// <summary>The panel's buy button, shared by its items, and its label.</summary>
    public Button? buyButton;
    public Text? buyPrice;

    /// <summary>The item's own price tag and its text.</summary>
    public SceneObject? priceObject;
    public Text? priceText;
    public SceneObject? ownedMark;
    public AudioClip? purchaseSound;

    // This world's part of the game state.
    private sealed class PerWorld
    {
        public Action<VX_GarageItem>? Tapped;
    }

    private static PerWorld State => GameState.Part<PerWorld>();

    /// <summary>Raised when an item is tapped (the panel marks it).</summary>
    public static event Action<VX_GarageItem>? Tapped { add => State.Tapped += value; remove => State.Tapped -= value; }

    /// <summary>The locale entry of the item kind's shortfall text.</summary>
    protected abstract string ShortfallEntry { get; }

    protected abstract bool IsOwned(string car);

    // A free item needs no purchase.
    private bool Owned(string car) => price <= 0 || IsOwned(car);

    /// <summary>Shows the item on the car without storing anything.</summary>
    protected abstract void Show(SceneObject car);

    /// <summary>Makes the owned item the car's stored choice.</summary>
    protected abstract void Select(SceneObject car);

    /// <summary>Writes the ownership of the item.</summary>
    protected abstract void Grant(string car);

    /// <summary>The car on display, or null.</summary>
    protected static SceneObject? DisplayedCar =>
        VX_GarageMenuHandler.Instance?.currentCar?.Object is { ActiveInHierarchy: true } shown ? shown : SceneObject.FindObjectOfType<VX_ModApplier>()?.Object;

    protected override void OnEnable()
    {
        CheckPurchase();
        HideBuy();
    }

    protected override void OnDisable() => HideBuy();

    /// <summary>Shows the item as owned or for sale; it changes no stored choice.</summary>
    public void CheckPurchase()
    {
        if (DisplayedCar is not { } car) return;
        purchased = Owned(car.Name);
        priceObject?.SetActive(!purchased);
        ownedMark?.SetActive(purchased);
        if (priceText is not null) priceText.Value = purchased ? "" : GaragePurchase.PriceText(price);
    }

    /// <summary>The tap: shows the item; an owned one becomes the car's choice, one for sale offers the buy button.</summary>
    public void Tap()
    {
        if (DisplayedCar is not { } car) return;
        Show(car);
        CheckPurchase();
        if (purchased)
        {
            Select(car);
            HideBuy();
        }
        else OfferBuy();
        State.Tapped?.Invoke(this);
    }

    /// <summary>Buys the item for the car on display; an item already owned costs nothing.</summary>
    public void Buy()
    {
        if (DisplayedCar is not { } car) return;
        if (Owned(car.Name))
        {
            CheckPurchase();
            HideBuy();
            return;
        }
        if (!GaragePurchase.TryPay(price, ShortfallEntry)) return;
        Grant(car.Name);
        Show(car);
        Select(car);
        CheckPurchase();
        HideBuy();
        if (purchaseSound is not null) StartRoutine(PlayLater(0.5f));
    }

    private void OfferBuy()
    {
        if (buyButton is null) return;
        buyButton.OnClick.RemoveAllListeners();
        buyButton.OnClick.AddListener(Buy);
        buyButton.Object.SetActive(true);
        if (buyPrice is not null) buyPrice.Value = GaragePurchase.PriceText(price);
    }

    private void HideBuy()
    {
        buyButton?.Object.SetActive(false);
    }

    private IEnumerator PlayLater(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (purchaseSound is { } clip) VX_CreateAudioSource.NewAudioSource(Object, clip.Name, 0f, 0f, 1f, clip, false, true, true);
    }
}

using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.UI;
using Racer.Kits.Racing;

using Racer.Game.UI;
namespace Racer.Game.Garage;

/// <summary>
/// One row of the performance panel: buys the next level of an upgrade (or the nitro) for the car on display.
/// At the top level, or with nitro fitted, it charges nothing and says so.
/// </summary>
internal sealed class VX_UIUpgradeButton : Component
{
    public VehicleUpgradeKind kind;
    public Text? levelText;
    public Text? priceText;
    public Image[] pips = Array.Empty<Image>();
    public Color pipOn = Theme.Accent, pipOff = Theme.Track;

    /// <summary>The face of an upgrade that cannot be bought now: at the top level, or costing more than the coins.</summary>
    public Color unavailableFace = Theme.Track;

    /// <summary>The UPGRADE button's face.</summary>
    public Image? buttonFace;

    private int shownLevel = -1, shownPrice = -2;
    private bool shownAffordable;
    private Color? face;

    private static VX_VehicleUpgrade_UpgradeManager? Manager =>
        VX_GarageMenuHandler.Instance?.currentCar?.GetComponent<VX_VehicleUpgrade_UpgradeManager>()
        ?? SceneObject.FindObjectOfType<VX_VehicleUpgrade_UpgradeManager>();

    /// <summary>The current level of the upgrade on the car on display (nitro: 0 or 1).</summary>
    public int Level => Manager?.Find(kind)?.UpgradeLevel ?? 0;

    public void Buy()
    {
        var manager = Manager;
        if (manager?.Find(kind) is null) return;
        int level = Level;
        if (GaragePrices.Current.NextLevelPrice(kind, level) is not { } price)
        {
            string text = kind == VehicleUpgradeKind.Nitro ? "garage.nitroFitted" : "garage.maxLevel.text";
            VX_UIInfoDisplayer.Instance?.ShowInfo(Localisation.Get("garage.maxLevel"), Localisation.Get(text), InfoType.Warning);
            return;
        }
        if (!GaragePurchase.TryPay(price, "garage.shortfall.upgrade")) return;
        manager.Upgrade(kind);
    }

    protected override void Update()
    {
        int level = Level;
        int price = GaragePrices.Current.NextLevelPrice(kind, level) ?? -1;
        bool affordable = price >= 0 && Racer.Game.Foundation.VX_API.GetCurrency() >= price;
        if (level == shownLevel && price == shownPrice && affordable == shownAffordable) return;
        shownLevel = level;
        shownPrice = price;
        shownAffordable = affordable;
        // What cannot be bought now does not look like what can.
        if (buttonFace is { } image)
        {
            face ??= image.Color;
            image.Color = affordable ? face.Value : unavailableFace;
        }
        if (levelText is not null)
            levelText.Value = kind == VehicleUpgradeKind.Nitro
                ? Localisation.Get(level > 0 ? "garage.fitted" : "garage.off")
                : $"{Localisation.Get("garage.level")} {level} / {VX_LevelledUpgrade.MaxLevel}";
        if (priceText is not null) priceText.Value = price < 0 ? Localisation.Get("garage.max") : GaragePurchase.PriceText(price);
        for (int i = 0; i < pips.Length; i++) pips[i].Color = i < level ? pipOn : pipOff;
    }
}

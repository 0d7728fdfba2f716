/*
 * Checks that dear purchases go through a confirmation dialog and that coins and ownership change
 * only once BUY is pressed. The tests take a rig to the menu, open the maps or the garage, press
 * the real buttons and compare the balance and preferences before and after. Coins must be added
 * before a purchase is tried, since a balance that is too small leads to the money alert and the
 * dialog is never opened.
 */
using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.Prefs;
using Racer.Engine.UI;
using Racer.Game.Foundation;
using Racer.Game.Frontend;
using Racer.Game.Garage;

namespace Racer.Game.Tests.Frontend;

public class PurchaseConfirmTests
{
    /// <summary>
    /// Expects the rig to be at the menu already. The frame at the end lets the map screen come up
    /// before a card is used.
    /// </summary>
    private static void OpenMaps(FrontEndRig rig)
    {
        FrontEndRig.Click("Play Button");
        FrontEndRig.Click("Mode 0");
        rig.World.StepFrames(1);
    }

    /// <summary>
    /// Cards and their lock covers may be inactive, so the search includes them. Single makes the
    /// test fail if a map has no card or more than one.
    /// </summary>
    private static Button UnlockButtonOf(int map) =>
        SceneObject.FindObjectsOfType<MenuMapCard>(includeInactive: true).Single(c => c.sceneIndex == map)
            .lockCover!.Transform.Find("Unlock Button")!.Object.GetComponent<Button>()!;

    private static string Message() =>
        SceneObject.FindIncludingInactive("Purchase Confirm")!.GetComponent<PurchaseConfirm>()!.message!.Target!.Value;

    [Fact]
    public void A_map_is_bought_only_after_the_price_is_confirmed_and_is_then_the_chosen_map()
    {
        using var rig = new FrontEndRig().ReachMenu();
        VX_API.AddCurrency(60000);
        // Read after the top-up, so that later comparisons show only what the purchase itself
        // takes.
        int coins = VX_API.GetCurrency();
        OpenMaps(rig);

        UnlockButtonOf(4).Click();
        rig.World.StepFrames(1);
        Assert.True(FrontEndRig.Shown("Purchase Confirm"));
        Assert.Contains(LocalisationService.Of(rig.World).Get("frontend.map.4"), Message());
        Assert.Contains(Format.Coins(VX_MainMenuHandler.ScenePrice), Message());
        Assert.Equal(coins, VX_API.GetCurrency());

        FrontEndRig.Click("Confirm Cancel Button");
        Assert.False(FrontEndRig.Shown("Purchase Confirm"));
        // A map counts as owned when its key exists, so cancelling must leave no key behind at
        // all.
        Assert.False(PrefStore.HasKey("scenesOwned4"));
        Assert.Equal(coins, VX_API.GetCurrency());

        UnlockButtonOf(4).Click();
        FrontEndRig.Click("Confirm Buy Button");
        // A second press of BUY (the dialog is gone) buys nothing more.
        FrontEndRig.Click("Confirm Buy Button");
        // Exactly one price is gone although BUY was pressed twice.
        Assert.Equal(coins - VX_MainMenuHandler.ScenePrice, VX_API.GetCurrency());
        Assert.True(PrefStore.HasKey("scenesOwned4"));
        // Buying also selects the map, and the choice is kept in two preferences, the index and
        // the scene name, which have to agree.
        Assert.Equal(4, PrefStore.GetInt(PrefKeys.SelectedSceneIndex));
        Assert.Equal("HighwayNight", PrefStore.GetString(PrefKeys.SelectedScene));
    }

    [Fact]
    public void Too_few_coins_show_the_alert_without_asking_and_a_cheap_purchase_does_not_ask()
    {
        using var rig = new FrontEndRig().ReachMenu();
        OpenMaps(rig);
        // No coins were added in this test, so the balance is below the map's price.
        UnlockButtonOf(5).Click();
        Assert.True(FrontEndRig.Shown("Money Alert"));
        Assert.False(FrontEndRig.Shown("Purchase Confirm"));

        int bought = 0;
        // One coin below the threshold, Ask runs the callback at once and returns true. At the
        // threshold itself it returns false and holds the callback back, so the count stays at 1
        // while the dialog is shown.
        Assert.True(PurchaseConfirm.Ask("horn", PurchaseConfirm.Threshold - 1, () => bought++));
        Assert.Equal(1, bought);
        Assert.False(PurchaseConfirm.Ask("paint", PurchaseConfirm.Threshold, () => bought++));
        Assert.Equal(1, bought);
        Assert.True(FrontEndRig.Shown("Purchase Confirm"));
    }

    [Fact]
    public void A_car_is_bought_after_the_price_is_confirmed_and_becomes_the_car_raced()
    {
        using var rig = new FrontEndRig().ReachMenu();
        FrontEndRig.Click("Garage Button");
        rig.Play(0.5f);
        var garage = VX_GarageMenuHandler.Instance!;
        // Steps through the cars until number 2 is on show. The limit of 14 steps keeps the loop
        // from running forever if that index never comes up.
        for (int i = 0; i < 14 && garage.carIndex != 2; i++) garage.PositiveCarIndex();
        int price = VX_PlayerCars.Instance!.cars[2].price;
        // Adding the full price makes the car affordable whatever the balance was before.
        VX_API.AddCurrency(price);
        int coins = VX_API.GetCurrency();

        FrontEndRig.Click("Buy Car Button");
        Assert.True(FrontEndRig.Shown("Purchase Confirm"));
        Assert.Contains(VX_PlayerCars.Instance!.cars[2].vehicleName, Message());
        Assert.False(VX_API.OwnedVehicle(2));

        FrontEndRig.Click("Confirm Buy Button");
        Assert.True(VX_API.OwnedVehicle(2));
        Assert.Equal(coins - price, VX_API.GetCurrency());
        Assert.Equal(2, PrefStore.GetInt(PrefKeys.SelectedPlayerCarIndex));
    }
}

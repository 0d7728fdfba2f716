/*
 * Plays the garage headless through GarageRig: a test sets coins or stored choices, shows a car,
 * presses what a player would press, then checks the preferences, the car's parts and the menu
 * objects against each other. Choices that must exist when the scene loads go in through the rig's
 * before callback; later ones are written straight to PrefStore. A rig saves its preferences when
 * disposed, so a test that opens a second rig on the same path sees the next run of the game.
 */
using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Game.Foundation;
using Racer.Game.Garage;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Game.Tests.Garage;

public sealed class GarageFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test case, so the Guid gives every case its own
    /// file and no coins or ownership leak between tests.
    /// </summary>
    private readonly string prefs = Path.Combine(Path.GetTempPath(), $"racer-garage-{Guid.NewGuid():N}.json");

    public void Dispose() => File.Delete(prefs);

    /// <summary>
    /// Reads the live car list, so a rig must exist before it is called.
    /// </summary>
    private static int PriceOf(int car) => VX_PlayerCars.Instance!.cars[car].price;

    [Fact]
    public void A_car_is_bought_with_enough_coins_and_refused_with_one_too_few()
    {
        using var g = new GarageRig(prefs, coins: 0);
        g.Show(1);
        int price = PriceOf(1);
        // One coin short is the tightest refusal. The balance must stay at price - 1, and the
        // message must ask for exactly 1 more.
        PrefStore.SetInt(PrefKeys.Currency, price - 1);
        g.Garage.BuyCar();
        Assert.Equal(price - 1, g.Coins);
        Assert.False(VX_API.OwnedVehicle(1));
        Assert.True(g.Notice.IsShowing);
        Assert.Equal("Not Enough Coins", g.Notice.Title);
        Assert.Equal("You have to earn 1 more coins to buy this car", g.Notice.Message);
        Assert.True(g.Garage.buyCarButton!.ActiveSelf);
        Assert.False(g.Garage.selectCarButton!.ActiveSelf);

        // The exact price is enough: the purchase goes through and leaves 0, and the buy and
        // select buttons change places.
        PrefStore.SetInt(PrefKeys.Currency, price);
        g.Garage.BuyCar();
        Assert.Equal(0, g.Coins);
        Assert.True(VX_API.OwnedVehicle(1));
        Assert.False(g.Garage.buyCarButton.ActiveSelf);
        Assert.True(g.Garage.selectCarButton.ActiveSelf);
        // Buying does not select; selecting does.
        Assert.Equal(0, PrefStore.GetInt(PrefKeys.SelectedPlayerCarIndex));
        g.Garage.BuyCar();
        Assert.Equal(0, g.Coins);
        // Enter (or A on a pad) presses SELECT on an owned car.
        g.World.Input.Tap(Racer.Engine.Input.InputNames.Submit);
        // Three frames at 1/60 s, so that the garage's own update gets to see the tap.
        g.Play(0.05f);
        Assert.Equal(1, PrefStore.GetInt(PrefKeys.SelectedPlayerCarIndex));
        Assert.True(g.Garage.selectedBadge!.ActiveSelf);
    }

    [Fact]
    public void Stepping_wraps_round_the_list_and_a_free_car_is_owned_when_shown()
    {
        using var g = new GarageRig(prefs, coins: 0);
        // With zero-based indexes, stepping back from 0 must land on Length - 1, and stepping
        // forward from there must return to 0.
        int last = VX_PlayerCars.Instance!.cars.Length - 1;
        g.Show(0);
        g.Garage.NegativeCarIndex();
        Assert.Equal(last, g.Garage.carIndex);
        g.Garage.PositiveCarIndex();
        Assert.Equal(0, g.Garage.carIndex);
        // The rig started with 0 coins and nothing was bought, so showing the free car is what
        // made it owned.
        Assert.True(VX_API.OwnedVehicle(0));
        // Cars already visited may stay in createdCars, but just one of them may be active.
        Assert.Single(g.Garage.createdCars, c => c.ActiveSelf);
        // The axis is held for 0.2 s, about 12 frames, yet the index may move only from 0 to 1: a
        // held direction counts as one step. It is then released to 0.
        g.World.Input.SetAxis(Racer.Engine.Input.InputNames.Horizontal, 1f);
        g.Play(0.2f);
        g.World.Input.SetAxis(Racer.Engine.Input.InputNames.Horizontal, 0f);
        g.Play(0.05f);
        Assert.Equal(1, g.Garage.carIndex);
    }

    [Fact]
    public void Upgrades_are_bought_to_level_five_and_a_sixth_or_a_second_nitro_costs_nothing()
    {
        using var g = new GarageRig(prefs, coins: 100000);
        g.Show(0);
        var prices = GaragePrices.Current;
        var engine = g.Upgrade(VehicleUpgradeKind.Engine);
        // The component is kept across purchases, so the rising torque is read from the car on
        // show and not from a respawned one.
        var controller = g.Garage.currentCar!;
        float own = controller.maxEngineTorque;
        int coins = g.Coins;
        for (int level = 1; level <= 5; level++)
        {
            engine.Buy();
            // Levels is zero-based while levels count from 1, so level 1 costs entry 0. With the
            // shipped engine prices 900, 1800, 3200, 5200 and 8000, five purchases take 19100 and
            // leave 80900 of 100000.
            coins -= prices.Levels[VehicleUpgradeKind.Engine][level - 1];
            Assert.Equal(coins, g.Coins);
            Assert.Equal(level, engine.Level);
            Assert.True(controller.maxEngineTorque > own);
            // Moves the bar up, so every level has to beat the one before it and not just the
            // stock torque.
            own = controller.maxEngineTorque;
        }
        // The level is stored under the car's own key, which keeps one car's upgrades apart from
        // another's.
        Assert.Equal(5, PrefStore.GetInt(g.Key + PrefKeys.EngineLevel));
        // At level 5 there is nothing left to sell, so the balance and level must hold and a
        // notice explains the refusal.
        engine.Buy();
        Assert.Equal(coins, g.Coins);
        Assert.Equal(5, engine.Level);
        Assert.Equal("Fully upgraded", g.Notice.Title);

        var nitro = g.Upgrade(VehicleUpgradeKind.Nitro);
        nitro.Buy();
        Assert.Equal(coins - prices.Nitro, g.Coins);
        Assert.True(controller.useNOS);
        // Nitro is fitted or not, with no levels to climb, so the second purchase must leave the
        // balance where the first put it.
        nitro.Buy();
        Assert.Equal(coins - prices.Nitro, g.Coins);

        // What can be bought looks it; the top level, the nitro fitted and an upgrade beyond the coins do not.
        var brake = g.Upgrade(VehicleUpgradeKind.Brake);
        g.Play(0.05f);
        // Read while the coins still cover the first brake level; this is the affordable look that
        // the greyed faces are compared with.
        var ready = brake.buttonFace!.Color;
        Assert.NotEqual(brake.unavailableFace, ready);
        Assert.Equal(brake.unavailableFace, engine.buttonFace!.Color);
        Assert.Equal(brake.unavailableFace, nitro.buttonFace!.Color);
        // Ten coins are below the first brake price. The frames that follow let the button notice
        // the new balance, since the preference is written behind its back.
        PrefStore.SetInt(PrefKeys.Currency, 10);
        g.Play(0.05f);
        Assert.Equal(brake.unavailableFace, brake.buttonFace.Color);
        brake.Buy();
        Assert.Equal(10, g.Coins);
        Assert.Equal(0, brake.Level);
        // The shortfall is the first level's price, entry 0, less the 10 coins held.
        Assert.Equal($"You have to earn {prices.Levels[VehicleUpgradeKind.Brake][0] - 10} more coins to buy this upgrade", g.Notice.Message);
    }

    [Fact]
    public void A_preview_stores_nothing_and_leaving_the_panel_or_the_car_restores_the_stored_look()
    {
        using var g = new GarageRig(prefs, coins: 0);
        g.Show(0);
        var car = g.Car;
        // A key does not tell its type here, so the string, int and float readings are joined into
        // one text; a change in any of the three alters it. The snapshot is taken after the car is
        // shown and before the first preview.
        var before = g.World.Prefs.Keys.ToDictionary(k => k, k => g.World.Prefs.GetString(k, "") + g.World.Prefs.GetInt(k) + g.World.Prefs.GetFloat(k));
        var body = car.GetComponentInChildren<VX_VehicleUpgrade_PaintManager>()!;
        // The colour worn before any preview, which closing the panel and changing cars must both
        // bring back.
        var stored = body.BodyColor;

        var red = g.Open<VX_UI_Color>(m => m.colorClass).First(p => p.color.R > 0.7f && p.color.G < 0.2f);
        red.Tap();
        Assert.Equal(red.color, body.BodyColor);
        // With no coins the paint can still be tried on; the tap only brings up its buy button.
        Assert.True(red.buyButton!.Object.ActiveSelf);
        // Closing without buying is the first of the two ways out under test. The previews below
        // are left on, to be undone by the second, changing cars.
        g.Mods.Close();
        Assert.Equal(stored, body.BodyColor);

        var wheel = g.Open<VX_UIModificationWheel>(m => m.wheelClass).First(w => w.wheelIndex == 9);
        wheel.Tap();
        Assert.Equal(9, car.GetComponentInChildren<VX_VehicleUpgrade_WheelManager>()!.currentIndex);
        var decal = g.Open<VX_UI_SetDecal>(m => m.decalsClass).First(d => d.index == 3);
        // The slot has to be chosen before the design is tapped, because the tap puts the design
        // into the current slot: here design 3 goes to decal[2].
        g.Mods.SetDecalIndex(2);
        decal.Tap();
        var decals = car.GetComponentInChildren<VX_VehicleUpgrade_DecalManager>()!;
        Assert.True(decals.decal[2].decalRenderer!.IsVisible);
        var spoiler = g.Open<VX_UI_Spoiler>(m => m.spoilerClass).First(s => s.index == 3);
        spoiler.Tap();
        Assert.Equal(3, car.GetComponentInChildren<VX_VehicleUpgrade_SpoilerManager>()!.selectedIndex);
        var siren = g.Open<VX_UI_Siren>(m => m.sirenClass).First(s => s.index == 0);
        siren.Tap();
        Assert.True(car.GetComponentInChildren<VX_VehicleUpgrade_SirenManager>()!.Fitted);
        // Showing another car puts this one back as it was.
        g.Show(1);
        // Coming back shows the same car object, so the component references taken earlier still
        // describe it.
        g.Show(0);
        Assert.NotEqual(9, car.GetComponentInChildren<VX_VehicleUpgrade_WheelManager>()!.currentIndex);
        Assert.False(decals.decal[2].decalRenderer!.IsVisible);
        // An index of -1 means no spoiler is fitted.
        Assert.Equal(-1, car.GetComponentInChildren<VX_VehicleUpgrade_SpoilerManager>()!.selectedIndex);
        Assert.False(car.GetComponentInChildren<VX_VehicleUpgrade_SirenManager>()!.Fitted);
        Assert.Equal(stored, body.BodyColor);

        // Nothing was stored: every key and value is as it was (bar the ownership of the free car shown).
        var after = g.World.Prefs.Keys.Where(k => !k.EndsWith(PrefKeys.OwnedSuffix, StringComparison.Ordinal))
            .ToDictionary(k => k, k => g.World.Prefs.GetString(k, "") + g.World.Prefs.GetInt(k) + g.World.Prefs.GetFloat(k));
        // Ownership keys are dropped from both sides because showing a free car writes one.
        // Sorting by key makes the comparison independent of dictionary order, and a key added by
        // a preview fails it just as a changed value does.
        Assert.Equal(before.Where(p => !p.Key.EndsWith(PrefKeys.OwnedSuffix, StringComparison.Ordinal)).OrderBy(p => p.Key), after.OrderBy(p => p.Key));
    }

    [Fact]
    public void Opening_the_neon_and_spoiler_panels_keeps_the_selection()
    {
        // The car key is worked out from the car list on disk, because the callback needs it
        // before any car has been spawned.
        string key = PrefKeys.CarKey(LoadCars()[0].CarName);
        using var g = new GarageRig(prefs, coins: 0, before: () =>
        {
            // Ownership and selection are separate keys. Both are written, so the neon and the
            // spoiler are owned as well as chosen when the scene loads.
            PrefStore.SetInt(key + "Neon_Green", 1);
            PrefStore.SetInt(key + PrefKeys.SelectedNeon, 1);
            PrefStore.SetInt(PrefKeys.OwnedSpoiler(key, 2), 1);
            PrefStore.SetInt(key + PrefKeys.SelectedSpoiler, 2);
        });
        g.Show(0);
        g.Open<VX_UI_Neon>(m => m.neonsClass);
        g.Open<VX_UI_Spoiler>(m => m.spoilerClass);
        // No item was tapped, so opening and closing the panels must leave both the stored
        // selection and the parts on the car as they were.
        g.Mods.Close();
        Assert.Equal(1, PrefStore.GetInt(key + PrefKeys.SelectedNeon));
        Assert.Equal(2, PrefStore.GetInt(key + PrefKeys.SelectedSpoiler));
        Assert.Equal(1, g.Car.GetComponentInChildren<VX_VehicleUpgrade_NeonManager>()!.selected);
        Assert.Equal(2, g.Car.GetComponentInChildren<VX_VehicleUpgrade_SpoilerManager>()!.selectedIndex);
    }

    [Fact]
    public void A_bought_neon_is_stored_and_shows_again_on_the_next_run()
    {
        string key;
        using (var g = new GarageRig(prefs, coins: 5000))
        {
            g.Show(0);
            key = g.Key;
            var blue = g.Open<VX_UI_Neon>(m => m.neonsClass).Single(n => n.index == 2);
            blue.Tap();
            Assert.True(blue.buyButton!.Object.ActiveSelf);
            // Goes through the real button, so the wiring from click to purchase is covered as
            // well as the purchase itself.
            blue.buyButton.Click();
            Assert.Equal(5000 - blue.price, g.Coins);
            Assert.Equal(2, PrefStore.GetInt(key + PrefKeys.SelectedNeon));
            Assert.True(PrefStore.HasKey(key + "Neon_Blue"));
            // The neon is owned by now, so buying it again must not charge a second time.
            blue.Buy();
            Assert.Equal(5000 - blue.price, g.Coins);
            g.Garage.Back();
        }
        // The first rig has been disposed, which saved its preferences. This one passes no coin
        // count, so the balance comes from the file and the last check can expect 5000 less the
        // neon's price.
        using (var next = new GarageRig(prefs))
        {
            next.Show(0);
            var neon = next.Car.GetComponentInChildren<VX_VehicleUpgrade_NeonManager>()!;
            Assert.Equal(2, neon.selected);
            Assert.True(next.Car.GetComponentInChildren<VX_VehicleUpgrade_Neon>()!.Object.ActiveInHierarchy);
            Assert.Equal(5000 - GaragePrices.Current.Neons[2].Price, next.Coins);
        }
    }

    [Fact]
    public void The_restore_puts_back_each_part_on_its_own_and_never_erases_an_owned_decal()
    {
        string key = PrefKeys.CarKey(LoadCars()[0].CarName);
        var orange = new Color(1f, 0.4f, 0f, 1f);
        using var g = new GarageRig(prefs, coins: 0, before: () =>
        {
            // Gives the car a stored orange body and an owned design 5 in the first decal slot, so
            // the restore has something other than the defaults to bring back.
            PrefStore.SetColor(key + PrefKeys.BodyColor, orange);
            PrefStore.SetInt(PrefKeys.OwnedDecal(5), 1);
            PrefStore.SetInt(key + CarAppearance.DecalSlotNames[0], 5);
        });
        g.Show(0);
        var car = g.Car;
        // A car without a wheel manager still gets its paint and decals back.
        SceneObject.Destroy(car.GetComponent<VX_VehicleUpgrade_WheelManager>());
        g.Play(0.05f);
        var body = car.GetComponentInChildren<VX_VehicleUpgrade_PaintManager>()!;
        var decals = car.GetComponentInChildren<VX_VehicleUpgrade_DecalManager>()!;
        Assert.Equal(orange, body.BodyColor);
        // Compares material references: slot 0 must wear the very entry 5 of the manager's list.
        Assert.Same(decals.materials[5], decals.decal[0].decalRenderer!.SharedMaterial);

        // Previews another paint, then design 8 in slot 0, so both parts differ from what is
        // stored when the restore is called.
        g.Open<VX_UI_Color>(m => m.colorClass).First(p => p.color != orange).Tap();
        g.Mods.SetDecalIndex(0);
        g.Open<VX_UI_SetDecal>(m => m.decalsClass).First(d => d.index == 8).Tap();
        Assert.Same(decals.materials[8], decals.decal[0].decalRenderer!.SharedMaterial);
        g.Mods.ReturnToSelectedSettings();

        Assert.Equal(orange, body.BodyColor);
        Assert.Same(decals.materials[5], decals.decal[0].decalRenderer!.SharedMaterial);
        // The restore must read the stored choice and not write over it: slot 0 still names design
        // 5, and its ownership key is still there.
        Assert.Equal(5, PrefStore.GetInt(key + CarAppearance.DecalSlotNames[0]));
        Assert.True(PrefStore.HasKey(PrefKeys.OwnedDecal(5)));
    }

    [Fact]
    public void The_gearbox_buttons_set_the_choice_and_both_show_it()
    {
        using var g = new GarageRig(prefs, coins: 0);
        g.Show(0);
        try
        {
            var modes = g.Open<VX_SetGearMode>(m => m.modificationClass);
            // Single also proves there is exactly one automatic button and, on the next line,
            // exactly one manual one.
            var auto = modes.Single(m => m.isAutoButton);
            var manual = modes.Single(m => !m.isAutoButton);
            manual.GetComponent<Racer.Engine.UI.Button>()!.Click();
            Assert.False(CarKitSettings.useAutomaticGear);
            // Clicking one button must repaint both: the chosen one takes its selected colour and
            // the other falls back to its default.
            Assert.Equal(manual.selectedColor, manual.GetComponent<Racer.Engine.UI.Image>()!.Color);
            Assert.Equal(auto.defaultColor, auto.GetComponent<Racer.Engine.UI.Image>()!.Color);
            auto.GetComponent<Racer.Engine.UI.Button>()!.Click();
            Assert.True(CarKitSettings.useAutomaticGear);
            Assert.Equal(manual.defaultColor, manual.GetComponent<Racer.Engine.UI.Image>()!.Color);
        }
        finally { CarKitSettings.useAutomaticGear = true; }
    }

    [Fact]
    public void The_video_offers_show_only_with_an_ads_service_and_write_their_keys_before_asking_for_it()
    {
        using (var g = new GarageRig(prefs, coins: 0))
        {
            // No video request handler has been set in this rig, so both offers must stay hidden
            // even on a car that gets one below.
            g.Show(3);
            Assert.False(g.Garage.rewardCarButton!.ActiveSelf);
            Assert.False(g.Garage.watchAndWinButton!.ActiveSelf);
        }
        // Each request is recorded with the two keys as they stood at that moment, which is how
        // the test proves they are written before the video is asked for.
        var asked = new List<(GarageVideo, int, int)>();
        using (var g = new GarageRig(prefs, coins: 0, before: () =>
                   GarageVideos.State.Request = v => asked.Add((v, PrefStore.GetInt(PrefKeys.RewardCarIndex), PrefStore.GetInt(PrefKeys.IsWatchedCoinAd)))))
        {
            g.Show(3);
            Assert.True(g.Garage.rewardCarButton!.ActiveSelf);
            g.Garage.rewardCarButton.GetComponent<Racer.Engine.UI.Button>()!.Click();
            g.Garage.watchAndWinButton!.GetComponent<Racer.Engine.UI.Button>()!.Click();
            // The first request already sees car 3 but no coin video, giving (3, 0). The second
            // sees the coin key set too, giving (3, 1).
            Assert.Equal(new[] { (GarageVideo.RewardCar, 3, 0), (GarageVideo.WatchAndWin, 3, 1) }, asked);
            // Car 0 is free and owned once shown, so it has no reward offer even with a handler
            // present.
            g.Show(0);
            Assert.False(g.Garage.rewardCarButton.ActiveSelf);
        }
    }

    [Fact]
    public void Escape_steps_back_one_screen_at_a_time()
    {
        using var g = new GarageRig(prefs, coins: 0);
        g.Show(0);
        g.Open<VX_UI_Neon>(m => m.neonsClass);
        // One press and six frames, enough for a single step back to take effect before the next
        // press.
        void Escape()
        {
            g.World.Input.Tap(Racer.Engine.Input.InputNames.Cancel);
            g.Play(0.1f);
        }
        // From an open panel the way out has three steps: the panel closes to the upgrade menu,
        // that gives way to car selection, and the last press loads the main menu, which the rig
        // registers as an empty scene.
        Escape();
        Assert.False(g.Mods.IsOpen);
        Assert.True(g.Mods.mainPanel!.ActiveSelf);
        Assert.True(g.Garage.upgradeSelectionMenu!.ActiveSelf);
        Escape();
        Assert.False(g.Garage.upgradeSelectionMenu.ActiveSelf);
        Assert.True(g.Garage.carSelectionMenu!.ActiveSelf);
        Escape();
        Assert.Equal(Racer.Game.Race.VX_GamePlayHandler.MainMenuScene, Racer.Engine.Scenes.SceneManager.ActiveScene.BuildIndex);
    }

    /// <summary>
    /// Reads the list from the content folder without a world, so keys can be built before a rig
    /// exists.
    /// </summary>
    private static VX_PlayerCars.Cars[] LoadCars() =>
        CarListLoader.Load(Path.Combine(GameContent.FindRoot(), CarListLoader.FileName)).cars;
}

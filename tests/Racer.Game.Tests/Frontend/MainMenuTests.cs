/*
 * Plays through the main menu and the screens it opens: maps, garage, shop, settings, offers and
 * career. The tests set prefs or call VX_API to arrange what the player owns, then act through
 * button clicks or the handlers' own methods. They check the outcome in the prefs, the coin
 * balance and which objects are shown. Prefs that the menu reads as it starts have to be written
 * after the rig is built and before ReachMenu.
 */
using Racer.Engine.Diagnostics;
using Racer.Engine.Prefs;
using Racer.Game.Foundation;
using Racer.Game.Frontend;
using Racer.Game.Garage;
using Racer.Game.Race;

namespace Racer.Game.Tests.Frontend;

public class MainMenuTests
{
    [Fact]
    public void Unlocking_a_map_charges_once_refuses_too_few_coins_and_charges_nothing_for_an_owned_map()
    {
        using var rig = new FrontEndRig().ReachMenu();
        var menu = VX_MainMenuHandler.Instance!;
        int unlocked = 0;
        menu.SceneUnlocked += _ => unlocked++;

        menu.UnlockSceneWithID(4);
        Assert.True(FrontEndRig.Shown("Money Alert"));
        Assert.False(PrefStore.HasKey("scenesOwned4"));
        // A new game starts with 100 coins, so this shows that the refusal charged nothing.
        Assert.Equal(100, VX_API.GetCurrency());

        VX_API.AddCurrency(60000);
        // Read after the top-up, so the expected balance is this less one ScenePrice. Of the three
        // calls below one pays: the second finds map 4 owned, and map 3 is open from the start.
        int before = VX_API.GetCurrency();
        menu.UnlockSceneWithID(4);
        menu.UnlockSceneWithID(4);
        menu.UnlockSceneWithID(3);
        Assert.Equal(before - VX_MainMenuHandler.ScenePrice, VX_API.GetCurrency());
        Assert.Equal(1, PrefStore.GetInt("scenesOwned4"));
        Assert.Equal(1, unlocked);
    }

    [Fact]
    public void A_locked_map_is_refused_and_a_race_starts_with_the_car_chosen_since_the_menu_opened()
    {
        using var rig = new FrontEndRig().ReachMenu();
        var menu = VX_MainMenuHandler.Instance!;
        menu.CheckSceneAvailableAndStartRace(5);
        Assert.True(FrontEndRig.Shown("Warning Scene"));
        Assert.Equal(MainMenuScene.BuildIndex, rig.Active);

        // The garage selects another owned car (index 1) after the menu has started.
        VX_API.UnlockVehice(1);
        // Written straight to the prefs while the menu is already running, so the race has to use
        // the stored index and not one remembered from when the menu opened.
        PrefStore.SetInt("SelectedPlayerCarIndex", 1);
        PrefStore.SetInt("scenesOwned7", 1);
        menu.CheckSceneAvailableAndStartRace(7);
        // Waits for the player's car and not just the scene; the pattern is also false while
        // Instance is null.
        Assert.True(rig.StepUntil(() => VX_GamePlayHandler.Instance is { player: not null }, 10f));
        Assert.Equal(7, rig.Active);
        Assert.Equal(1, PrefStore.GetInt("SelectedPlayerCarIndex"));
        // Compares the start of the name, so a suffix on the spawned object does no harm.
        Assert.StartsWith(VX_PlayerCars.Instance!.cars[1].CarName, VX_GamePlayHandler.Instance!.player!.Name);
        Assert.Equal(0, PrefStore.GetInt("Multiplayer"));
    }

    [Fact]
    public void The_garage_opens_from_the_menu_and_the_car_selected_there_stands_in_the_showroom_after_back()
    {
        using var rig = new FrontEndRig().ReachMenu();
        var menu = VX_MainMenuHandler.Instance!;
        VX_API.UnlockVehice(2);

        FrontEndRig.Click("Garage Button");
        rig.Play(0.5f);
        Assert.True(FrontEndRig.Shown("Garage Screen"));
        Assert.False(FrontEndRig.Shown("Options Menu"));
        var garage = VX_GarageMenuHandler.Instance!;
        // Stops after 14 steps at most, so a garage that never reaches car 2 fails the checks
        // below instead of looping forever.
        for (int i = 0; i < 14 && garage.carIndex != 2; i++) garage.PositiveCarIndex();
        garage.SelectCar();
        garage.Back();
        rig.Play(0.5f);

        Assert.False(FrontEndRig.Shown("Garage Screen"));
        Assert.True(FrontEndRig.Shown("Options Menu"));
        Assert.Equal(2, PrefStore.GetInt("SelectedPlayerCarIndex"));
        Assert.StartsWith(VX_PlayerCars.Instance!.cars[2].CarName, menu.currentCar!.Name);
    }

    [Fact]
    public void A_stored_car_outside_the_list_shows_the_first_car_with_a_warning()
    {
        // Opened before the rig, so warnings logged while the menu starts are caught. It is also
        // disposed after the rig, as using declarations end in reverse order.
        using var logs = Log.Capture();
        using var rig = new FrontEndRig();
        PrefStore.SetInt("SelectedPlayerCarIndex", 99);
        rig.ReachMenu();
        Assert.StartsWith(VX_PlayerCars.Instance!.cars[0].CarName, VX_MainMenuHandler.Instance!.currentCar!.Name);
        Assert.Contains(logs.Entries, e => e.Message.Contains("99", StringComparison.Ordinal) && e.Level == LogLevel.Warning);
    }

    [Fact]
    public void With_both_reward_cars_owned_only_the_coin_offer_is_ever_picked()
    {
        using var rig = new FrontEndRig();
        rig.ReachMenu();
        VX_API.UnlockVehice(1);
        VX_API.UnlockVehice(3);
        var seen = new HashSet<int>();
        // Setting the pref back to 0 makes the menu pick again. With 200 rounds, an offer that
        // could still be drawn would very likely turn up; a leftover 0 in the set is ignored by
        // the checks.
        for (int i = 0; i < 200; i++)
        {
            PrefStore.SetInt("activeOffer", 0);
            rig.World.StepFrames(1);
            seen.Add(PrefStore.GetInt("activeOffer"));
        }
        Assert.Contains(1, seen);
        Assert.DoesNotContain(2, seen);
        Assert.DoesNotContain(3, seen);
        // The last round may have ended before a new pick, so this waits for the coin offer before
        // looking at its panel.
        Assert.True(rig.StepUntil(() => PrefStore.GetInt("activeOffer") == 1, 2f));
        rig.World.StepFrames(1);
        Assert.True(FrontEndRig.Shown("Gold Offer"));
        Assert.False(FrontEndRig.Shown("Gold Car BM"));

        // A taken offer leaves the menu for the length of its cool-down.
        Racer.Game.Frontend.FrontendAds.RewardPaid(RewardedVideoPurpose.OfferCoins);
        rig.World.StepFrames(1);
        Assert.False(FrontEndRig.Shown("Offer"));
    }

    [Fact]
    public void The_settings_screen_shows_the_running_version()
    {
        using var rig = new FrontEndRig(version: "2.4.1");
        rig.ReachMenu();
        FrontEndRig.Click("Settings Button");
        rig.World.StepFrames(1);
        Assert.True(FrontEndRig.Shown("Version"));
        Assert.Equal("Racer 2.4.1", FrontEndRig.Find<Racer.Engine.UI.Text>("Version").Value);
    }

    [Fact]
    public void The_shop_silences_the_menu_while_open_and_restores_the_stored_volume()
    {
        using var rig = new FrontEndRig();
        // Neither silence nor full volume, so closing the shop has to bring back the stored value
        // and not a fixed one.
        PrefStore.SetFloat("MasterVolume", 0.6f);
        rig.ReachMenu();
        FrontEndRig.Click("Shop Button");
        rig.World.StepFrames(1);
        Assert.Equal(0f, Racer.Engine.Audio.AudioListener.Volume);
        Assert.True(Racer.Engine.Audio.AudioListener.Pause);
        Assert.False(FrontEndRig.Shown("Main Camera"));
        // No video service: the video buttons stay hidden and the notice says so.
        Assert.False(FrontEndRig.Shown("Coin Watch Button"));
        Assert.True(FrontEndRig.Shown("No Video Notice"));
        FrontEndRig.Click("Shop Close Button");
        rig.World.StepFrames(1);
        Assert.Equal(0.6f, Racer.Engine.Audio.AudioListener.Volume);
        Assert.False(Racer.Engine.Audio.AudioListener.Pause);
        Assert.True(FrontEndRig.Shown("Main Camera"));
        Assert.NotEqual("", PrefStore.GetString("shopClickedTime"));
    }

    [Fact]
    public void A_section_move_ends_short_of_its_target_and_the_markers_follow_once_it_has()
    {
        using var rig = new FrontEndRig();
        // An empty handler is enough to count as a video service; without one the shop hides its
        // video buttons, and the check on car 4's button would fail.
        FrontendAds.State.RewardedVideoRequest = _ => { };
        VX_API_Unlock(rig);
        rig.ReachMenu();
        FrontEndRig.Click("Shop Button");
        rig.World.StepFrames(1);
        var shop = Racer.Engine.Core.SceneObject.FindObjectOfType<ShopPanelController>()!;
        // Car 2 is owned: its video button is hidden, car 4's stays.
        Assert.False(shop.rewardCarButtons[0]!.ActiveSelf);
        Assert.True(shop.rewardCarButtons[1]!.ActiveSelf);
        // Starts from the far end of the scroll range, so the move covers a known distance.
        shop.scroll!.VerticalNormalizedPosition = 0f;
        shop.MoveToSectionBundles();
        float seconds = 0f;
        // The 2 second limit ends the loop if the move never finishes; the range check on seconds
        // then fails.
        while (shop.isMoving && seconds < 2f)
        {
            rig.World.Step(1f / 60f);
            seconds += 1f / 60f;
        }
        Assert.InRange(shop.scroll.VerticalNormalizedPosition, 0.7f, 0.75f);
        // About 18 to 24 frames at 1/60 s.
        Assert.InRange(seconds, 0.3f, 0.4f);
        // The markers are updated in a frame after the move has ended, so one more is run before
        // they are read.
        rig.World.StepFrames(1);
        Assert.True(shop.focusedLeftMenuButtons[0]!.ActiveSelf);
        Assert.False(shop.focusedLeftMenuButtons[1]!.ActiveSelf);

        // A reward-car video that paid hides its button at once.
        VX_API.UnlockVehice(4);
        // Ownership is written before the event is raised, so the shop already finds car 4 owned
        // when it reacts. No frame is stepped in between.
        ShopPanelController.RaiseAdWatched();
        Assert.False(shop.rewardCarButtons[1]!.ActiveSelf);
    }

    /// <summary>
    /// The unlock goes to the current world's state, so a rig has to exist before this is called.
    /// </summary>
    private static void VX_API_Unlock(FrontEndRig rig) => VX_API.UnlockVehice(2);

    [Fact]
    public void After_a_career_race_the_menu_reopens_the_career_screen_once_and_back_leaves_career_mode()
    {
        using var rig = new FrontEndRig();
        // Both flags are in place before the menu starts, as they would be on returning from a
        // career race.
        PrefStore.SetInt("CareerSceneActive", 1);
        PrefStore.SetInt("isCarrierModeActive", 1);
        rig.ReachMenu();
        Assert.True(FrontEndRig.Shown("Career Scene"));
        // Opening the screen uses the flag up. With a fallback of 1, a stored 0 is required, which
        // keeps the next menu from reopening it.
        Assert.Equal(0, PrefStore.GetInt("CareerSceneActive", 1));
        FrontEndRig.Click("Career Back Button");
        Assert.False(FrontEndRig.Shown("Career Scene"));
        Assert.Equal(0, PrefStore.GetInt("isCarrierModeActive"));

        FrontEndRig.Click("Career Button");
        Assert.True(FrontEndRig.Shown("Career Scene"));
        Assert.Equal(1, PrefStore.GetInt("isCarrierModeActive"));
    }
    [Fact]
    public void After_the_garage_the_menu_camera_is_back_where_it_was_and_orbit_keys_leave_it_still()
    {
        using var rig = new FrontEndRig().ReachMenu();
        var camera = Racer.Engine.Rendering.Camera.Main!.Transform;
        // Keeps the values rather than the transform, which goes on changing as the camera moves.
        var (position, rotation) = (camera.Position, camera.Rotation);

        FrontEndRig.Click("Garage Button");
        rig.Play(4f);
        // Shows that the garage did move the camera; otherwise the comparisons at the end would
        // prove nothing.
        Assert.NotEqual(position, camera.Position);
        VX_GarageMenuHandler.Instance!.Back();
        // Holds the orbit key for the whole return, so an orbit still running would turn the
        // camera away from the saved rotation.
        rig.World.Input.SetAxis(Racer.Engine.Input.InputNames.OrbitHorizontal, 1f);
        rig.Play(4f);
        rig.World.Input.ReleaseAll();

        Assert.True(FrontEndRig.Shown("Options Menu"));
        Assert.Equal(position, camera.Position);
        Assert.Equal(rotation, camera.Rotation);
    }
}

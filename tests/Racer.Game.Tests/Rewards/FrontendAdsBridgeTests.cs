/*
 * Checks two links between the real main menu scene and the services behind it: the video buttons
 * and the reporting switch. The video test calls the menu's handlers, ends each video through the
 * double, and reads the wallet, the owned cars and the front end's events. The settings test opens
 * the screen and clicks its two reporting buttons. In both, the cars and scenes are registered
 * before the menu is loaded, and the video test also installs the bridge first.
 */
using Racer.Engine.Prefs;
using Racer.Game.Foundation;
using Racer.Game.Frontend;
using Racer.Game.Platform;
using Racer.Game.Race;
using Racer.Game.Reporting;
using Racer.Game.Rewards;
using Racer.Game.Scenes;
using Racer.Game.Tests.TestSupport;

namespace Racer.Game.Tests.Rewards;

public class FrontendAdsBridgeTests
{
    [Fact]
    public void The_menus_video_buttons_pay_through_the_menus_ads_manager_and_tell_the_front_end()
    {
        var video = new DeterministicRewardedAds();
        using var game = new GameTestWorld();
        try
        {
            RewardedAds.State.Current = video;
            RaceCars.Install();
            GameScenes.Register(game.World.Scenes.Registry);
            FrontendAdsBridge.Install(game.World);
            game.LoadScene(MainMenuScene.BuildIndex);
            game.World.RunFor(0.5f);
            var menu = VX_MainMenuHandler.Instance!;
            var paid = new List<RewardedVideoPurpose>();
            FrontendAds.Paid += paid.Add;
            int shopRefreshes = 0;
            ShopPanelController.OnAdWatched += () => shopRefreshes++;
            PrefStore.SetInt(PrefKeys.Currency, 100);
            Assert.True(FrontendAds.VideoAvailable);

            // Three presses with three endings: the first video is finished and takes the coins
            // from 100 to 3100, the offer is closed early and adds nothing, and the third is
            // finished and unlocks car 4. Three videos are thus shown but only two purposes reach
            // Paid.
            menu.WatchAndWin();
            video.Finish();
            menu.WatchAndWinOffer();
            video.CloseEarly();
            menu.SelectedOfferRewardCar(4);
            video.Finish();

            Assert.Equal(3, video.Shown);
            Assert.Equal(3100, VX_API.GetCurrency());
            Assert.True(VX_API.OwnedVehicle(4));
            Assert.Equal(new[] { RewardedVideoPurpose.Coins, RewardedVideoPurpose.OfferRewardCar }, paid);
            Assert.Equal(1, shopRefreshes);
            // Availability is asked anew on each read, so a change in the video source shows at
            // once.
            video.Ready = false;
            Assert.False(FrontendAds.VideoAvailable);
        }
        finally
        {
            // The video source sits in a static slot, so it is emptied even when an assertion
            // fails, or the double would stay in place after this test.
            RewardedAds.State.Current = null;
        }
    }

    [Fact]
    public void The_settings_screen_switches_reporting_off_and_on()
    {
        using var game = new GameTestWorld();
        RaceCars.Install();
        GameScenes.Register(game.World.Scenes.Registry);
        game.LoadScene(MainMenuScene.BuildIndex);
        Racer.Engine.UI.UiSystem.Of(game.World).SetScreenSize(1920, 1080);
        // The settings screen starts out inactive, so the search must include inactive objects; it
        // is then switched on and run for a moment so that its rectangles are laid out before they
        // are read.
        var screen = Racer.Engine.Core.SceneObject.FindObjectOfType<SettingsController>(includeInactive: true)!;
        screen.Object.SetActive(true);
        game.World.RunFor(0.2f);
        // The number in the name is not the switch's value: "Reporting 1" turns reporting off and
        // "Reporting 0" turns it on.
        var off = Racer.Engine.Core.SceneObject.FindIncludingInactive("Reporting 1")!.GetComponent<Racer.Engine.UI.Button>()!;
        var on = Racer.Engine.Core.SceneObject.FindIncludingInactive("Reporting 0")!.GetComponent<Racer.Engine.UI.Button>()!;
        var card = screen.Object.Transform.Find("Card")!.Object.GetComponent<Racer.Engine.UI.RectTransform>()!.ScreenRect;
        var row = off.GetComponent<Racer.Engine.UI.RectTransform>()!.ScreenRect;
        Assert.True(row.Y >= card.Y && row.Y + row.Height <= card.Y + card.Height, $"the reporting row {row} leaves the settings card {card}");

        off.Click();
        Assert.False(ReportingSwitch.Enabled);
        on.Click();
        Assert.True(ReportingSwitch.Enabled);
    }
}

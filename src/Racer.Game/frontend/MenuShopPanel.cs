/*
 * Builds the shop screen as a widget tree and returns the ShopPanelController attached to it.
 * Build lays out a fixed frame with the coins, offer banner and close button, then a scroll view
 * holding the reward cars above the coin reward. The controller is added midway, because the
 * section buttons need its methods as click handlers, and its fields are filled at the end, once
 * the widgets they refer to exist. Car names and colours are read from VX_PlayerCars once, while
 * building. The panel is handed back hidden, so its object must be activated to show it.
 */
using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Rendering;
using Racer.Engine.UI;
using Racer.Game.Foundation;
using Racer.Game.Frontend;
using Racer.Game.UI;
using static Racer.Game.UI.Kit;
using static Racer.Game.UI.Theme;

namespace Racer.Game.Frontend;

/// <summary>The shop: car bundles (rewarded videos for two cars) above, coins below, section buttons on the left.</summary>
internal static class MenuShopPanel
{
    /// <summary>
    /// Exceeds the 720-unit viewport by 520, which is the distance the content can scroll. At
    /// measures from the top edge this implies, so a larger value adds room at the bottom.
    /// </summary>
    private const float ContentHeight = 1240f;

    public static ShopPanelController Build(World world, VX_MainMenuHandler menu, Camera showroomCamera, Action close)
    {
        var canvas = Ui.Canvas(world, "Shop Canvas", 6);
        var dim = Dimmer(canvas.Transform, "Shop Panel");
        var frame = Panel(dim.Transform, "Frame", new Vector2(1600f, 900f), new Vector2(0f, -20f), Sheet);
        Label(frame.Transform, "Title", "frontend.shop.title", new Vector2(600f, 90f), new Vector2(-420f, 390f), 64f, Accent, bold: true,
            alignment: TextAnchor.MiddleLeft);
        var coinsPill = Panel(frame.Transform, "Coins Pill", new Vector2(330f, 76f), new Vector2(400f, 390f), Card);
        var coins = Coins(coinsPill.Transform, "Currency", new Vector2(290f, 60f), Vector2.Zero, 40f);
        var offer = Panel(frame.Transform, "Offer Banner", new Vector2(330f, 60f), new Vector2(30f, 390f), Bad);
        Label(offer.Transform, "Text", "frontend.offer.title", new Vector2(200f, 60f), new Vector2(-55f, 0f), 24f, Theme.Ink, bold: true);
        var offerTime = Plain(offer.Transform, "Offer Timer", "", new Vector2(110f, 60f), new Vector2(100f, 0f), 30f, Theme.Ink, bold: true);
        // The text stays empty until OfferTimerCheck finds a stored start; one from 200 seconds
        // ago makes it show 1200 - 200 = 1000 seconds as minutes and seconds.
        offer.Object.AddComponent<OfferTimerCheck>().offerTimer = offerTime;
        offer.Object.AddComponent<ShowWhileOffer>();
        var closeButton = Button(frame.Transform, "Shop Close Button", "frontend.close", new Vector2(180f, 76f), new Vector2(690f, 390f), close);
        closeButton.Object.AddComponent<Racer.Game.Race.VX_UIKeyEnter>().inputName = Racer.Engine.Input.InputNames.Cancel;

        var scroll = Ui.ScrollView(frame.Transform, "Shop Scroll", new Vector2(1160f, 720f), new Vector2(1160f, ContentHeight), horizontal: false, vertical: true);
        // Shifted right to clear the section buttons: the view spans x -410 to 750, while those
        // buttons end at -450.
        scroll.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(170f, -50f);
        scroll.GetComponent<Image>()!.Color = Theme.Recess;
        var content = scroll.Content!.Transform;

        var controller = dim.Object.AddComponent<ShopPanelController>();
        var bundles = SectionButton(frame.Transform, "Bundles Button", "frontend.shop.bundles", new Vector2(-600f, 200f), controller.MoveToSectionBundles, out var bundleMark);
        var coinSection = SectionButton(frame.Transform, "Coins Button", "frontend.shop.coins", new Vector2(-600f, 80f), controller.MoveToSectionCoins, out var coinMark);
        _ = bundles;
        _ = coinSection;

        // Upper section: the reward cars.
        Label(content, "Bundles Title", "frontend.shop.bundles", new Vector2(1000f, 70f), At(60f), 44f, Theme.Ink, bold: true, TextAnchor.MiddleLeft);
        // Two slots, filled in RewardCars order; a third reward car would index past the end and
        // throw, and its tile would land outside the 1160-unit content.
        var carButtons = new SceneObject?[2];
        for (int i = 0; i < ShopPanelController.RewardCars.Length; i++)
        {
            // Declared inside the loop so that each click handler captures its own car; capturing
            // i would give every handler the loop's final value.
            int car = ShopPanelController.RewardCars[i];
            var tile = Panel(content, "Reward Car " + car, new Vector2(520f, 400f), At(330f) + new Vector2(-280f + i * 560f, 0f), Card);
            var stage = Panel(tile.Transform, "Car Stage", new Vector2(460f, 180f), new Vector2(0f, 90f), Theme.Sheet);
            stage.RaycastTarget = false;
            CarIcon.Build(stage.Transform, "Car Icon", CarColour(car), new Vector2(0f, -5f), 340f);
            Plain(tile.Transform, "Car Name", CarName(car), new Vector2(480f, 60f), new Vector2(0f, -30f), 40f, Theme.Ink, bold: true);
            // Occupies the same spot as the Watch Button, so the two have to move together; only
            // the button is passed to the controller.
            Label(tile.Transform, "Owned", "ui.owned", new Vector2(480f, 50f), new Vector2(0f, -130f), 32f, Good, bold: true);
            var watch = Button(tile.Transform, "Watch Button", "frontend.video.watch", new Vector2(340f, 80f), new Vector2(0f, -130f), () =>
            {
                // The ad request carries a purpose but no car, so the choice must reach the menu
                // first.
                menu.SelectedRewardCar(car);
                FrontendAds.Request(RewardedVideoPurpose.RewardCar);
            }, ButtonStyle.Primary, fontSize: 32f);
            VideoWaitCaption.Attach(watch, RewardedVideoPurpose.RewardCar);
            carButtons[i] = watch.Object;
        }

        // Lower section: coins.
        Label(content, "Coins Title", "frontend.shop.coins", new Vector2(1000f, 70f), At(640f), 44f, Theme.Ink, bold: true, TextAnchor.MiddleLeft);
        var coinTile = Panel(content, "Coin Reward", new Vector2(1080f, 300f), At(860f), Card);
        var bigCoin = Ui.Image(coinTile.Transform, "Coin", "circle", new Vector2(170f, 170f), new Vector2(-380f, 0f));
        bigCoin.Color = Accent;
        var inner = Ui.Image(bigCoin.Transform, "Inner", "circle", new Vector2(110f, 110f));
        inner.Color = Theme.CoinInner;
        Plain(inner.Transform, "Plus", "+", new Vector2(110f, 110f), Vector2.Zero, 80f, Accent, bold: true);
        Label(coinTile.Transform, "Text", "frontend.shop.coinvideo", new Vector2(560f, 120f), new Vector2(80f, 50f), 34f, Theme.Ink, bold: true,
            alignment: TextAnchor.MiddleLeft);
        var coinButton = Button(coinTile.Transform, "Coin Watch Button", "frontend.video.watch", new Vector2(340f, 80f), new Vector2(80f, -70f),
            menu.WatchAndWin, ButtonStyle.Primary, fontSize: 32f);
        VideoWaitCaption.Attach(coinButton, RewardedVideoPurpose.Coins);
        // Parented to the frame instead of the content, so it stays in place while the sections
        // scroll.
        var none = Label(frame.Transform, "No Video Notice", "frontend.video.none", new Vector2(1100f, 50f), new Vector2(170f, -390f), 28f, Muted);

        controller.currency = coins;
        controller.rewardCarButtons = carButtons;
        controller.rewardCoinButton = coinButton.Object;
        controller.noVideoNotice = none.Object;
        controller.mainMenuCamera = showroomCamera;
        // Read once here, so the menu's audioSource has to be set before Build is called.
        controller.audioSource = menu.audioSource;
        controller.scroll = scroll;
        // Bundles first, then coins, matching the order of the sections from top to bottom.
        controller.focusedLeftMenuButtons = new SceneObject?[] { bundleMark, coinMark };
        dim.Object.SetActive(false);
        return controller;
    }

    /// <summary>
    /// Converts a distance below the content's top edge into an offset from its centre: 330 gives
    /// 620 - 330 = 290, and 860 gives -240.
    /// </summary>
    private static Vector2 At(float fromTop) => new(0f, ContentHeight / 2f - fromTop);

    /// <summary>
    /// The marker sits just outside the button's left edge (x -170 to -160 against -150) and
    /// ignores raycasts; it goes out separately so the controller can hold it without the button.
    /// </summary>
    private static SceneObject SectionButton(Transform parent, string name, string entry, Vector2 at, Action onClick, out SceneObject marker)
    {
        var button = Button(parent, name, entry, new Vector2(300f, 96f), at, onClick, fontSize: 34f);
        var mark = Panel(button.Transform, "Focused", new Vector2(10f, 76f), new Vector2(-165f, 0f), Accent);
        mark.RaycastTarget = false;
        marker = mark.Object;
        return button.Object;
    }

    /// <summary>
    /// Gives an empty name when the car list is absent or too short; index must not be negative,
    /// since only the upper bound is checked.
    /// </summary>
    private static string CarName(int index)
    {
        var cars = VX_PlayerCars.Instance?.cars;
        return cars is not null && index < cars.Length ? cars[index].vehicleName : "";
    }

    private static Color CarColour(int index)
    {
        var cars = VX_PlayerCars.Instance?.cars;
        return cars is not null && index < cars.Length ? cars[index].model.BodyColor : CardRaised;
    }
}

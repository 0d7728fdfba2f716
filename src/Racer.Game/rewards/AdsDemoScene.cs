/*
 * Registers three scenes that share one builder and differ only in two flags: a plain screen, one
 * that flies a coin burst by itself and one that presses a button by itself. Build lays out the
 * canvas, wires each video button to a TrafficAdsManager, and hands the buttons, status text and
 * toggle to an AdsDemoScreen. From then on that component does the per-frame work: it enables the
 * buttons while a video is ready, updates the status and carries out the burst or the press.
 */
using System.Globalization;
using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.Prefs;
using Racer.Engine.Scenes;
using Racer.Engine.UI;
using Racer.Game.Foundation;
using Racer.Game.Race;
using Racer.Game.Reporting;

using Racer.Game.UI;
namespace Racer.Game.Rewards;

/// <summary>
/// The rewards screen on its own (<c>--scene ads</c>): the coin figure, the three video buttons of the menu and shop
/// (watch and win, the coin offer, a reward car), the coin burst and the reporting switch. <c>--scene ads-burst</c>
/// flies one burst a moment after it opens, to see the animation without watching a video; <c>--scene ads-press</c>
/// presses the watch-and-win button as soon as a video is ready, for checking the video screen without a pointer.
/// </summary>
internal static class AdsDemoScene
{
    public const int BuildIndex = 60;
    public const string Name = "ads";
    public const int BurstBuildIndex = 61;
    public const string BurstName = "ads-burst";
    public const int PressBuildIndex = 62;
    public const string PressName = "ads-press";

    /// <summary>The car the demo's reward-car button asks for.</summary>
    public const int DemoRewardCar = 2;

    public static void Register(SceneRegistry registry)
    {
        registry.Register(BuildIndex, Name, w => Build(w));
        registry.Register(BurstBuildIndex, BurstName, w => Build(w, burst: true));
        registry.Register(PressBuildIndex, PressName, w => Build(w, press: true));
    }

    public static TrafficAdsManager Build(World world, bool burst = false, bool press = false)
    {
        Racer.Game.Foundation.SceneLocales.Ensure(world);
        var canvas = Ui.Canvas(world, "Rewards Canvas");
        var root = canvas.Transform;
        var backdrop = Ui.Panel(root, "Backdrop", Vector2.Zero, Theme.Sheet);
        backdrop.Rect.Stretch();
        Localised(Ui.Text(root, "Title", "", new Vector2(1200f, 110f), 72f, new Vector2(0f, 420f)), "ads.demo.title", CoinBurst.Gold, bold: true);

        var coinBox = Ui.Panel(root, "Coin Box", new Vector2(420f, 90f), Theme.Shade, new Vector2(700f, 430f));
        Ui.Panel(coinBox.Transform, "Coin Icon", new Vector2(60f, 60f), CoinBurst.Gold, new Vector2(-160f, 0f)).Sprite = "circle";
        // The figure starts from the stored balance; CoinBurst.Attach below receives this same
        // text as both landing target and counter.
        var coins = Ui.Text(coinBox.Transform, "Currency", Racer.Game.Frontend.Format.Coins(VX_API.GetCurrency()), new Vector2(300f, 80f), 52f, new Vector2(40f, 0f));
        coins.Color = Theme.Ink;
        coins.Bold = true;

        var ads = canvas.Object.AddComponent<TrafficAdsManager>();
        // AdManager asks for consent only where a manager with this tag exists, so the tag lets
        // the question appear here when consent is set to Ask and no answer is stored.
        ads.screenTag = TrafficAdsManager.MainMenuTag;
        ads.currency = coins;

        var watchAndWin = VideoButton(root, "Watch And Win Button", "ads.demo.coin_video", new Vector2(0f, 200f));
        // The flag is written first so that it is already stored when the request runs. The
        // argument differs between buttons: true here and for the car, false for the offer.
        watchAndWin.OnClick.AddListener(() => { PrefStore.SetInt(PrefKeys.IsWatchedCoinAd, 1); ads.ShowRewardedVideo(true); });
        var offer = VideoButton(root, "Coin Offer Button", "ads.demo.offer_video", new Vector2(0f, 60f));
        offer.OnClick.AddListener(() => { PrefStore.SetInt(PrefKeys.IsWatchedOfferCoinAd, 1); ads.ShowRewardedVideo(false); });
        var car = VideoButton(root, "Reward Car Button", "ads.demo.car_video", new Vector2(0f, -80f));
        car.OnClick.AddListener(() => { PrefStore.SetInt(PrefKeys.RewardCarIndex, DemoRewardCar); ads.ShowRewardedVideo(true); });

        var status = Ui.Text(root, "Video Status", "", new Vector2(1200f, 60f), 34f, new Vector2(0f, -200f));
        status.Color = Theme.Muted;
        var statusText = status.Object.AddComponent<LocalizedText>();
        var reporting = ReportingToggle(root, new Vector2(0f, -320f));

        var screen = canvas.Object.AddComponent<AdsDemoScreen>();
        screen.buttons = new[] { watchAndWin, offer, car };
        screen.status = statusText;
        screen.carButton = car;
        screen.reporting = reporting;
        screen.burstOnStart = burst;
        // Null unless press is set; AdsDemoScreen clears the field before clicking, so the button
        // is pressed only once.
        screen.pressWhenReady = press ? watchAndWin : null;

        var layer = Ui.Rect(root, "Coin Layer", Vector2.Zero);
        layer.Stretch();
        // Coins start at (0, 200), the position of the watch-and-win button, so moving that button
        // means changing both.
        CoinBurst.Attach(layer, new Vector2(0f, 200f), coins.Rect, coins, RaceAudio.Coins);
        return ads;
    }

    private static Button VideoButton(Transform parent, string name, string entry, Vector2 position)
    {
        // The click action is empty because Build adds the real listener to the returned button.
        return Kit.Button(parent, name, entry, new Vector2(720f, 110f), position, () => { }, ButtonStyle.Primary, 36f);
    }

    private static Toggle ReportingToggle(Transform parent, Vector2 position)
    {
        // This value only lasts until AdsDemoScreen.Start, which replaces it with the stored
        // player setting and adds the listener that saves changes.
        return Kit.Toggle(parent, "Reporting Toggle", new Vector2(900f, 70f), position, ReportingSwitch.Enabled, "ads.demo.reporting");
    }

    private static void Localised(Text text, string entry, Color color, bool bold = false)
    {
        text.Color = color;
        text.Bold = bold;
        text.Object.AddComponent<LocalizedText>().Entry = entry;
    }
}

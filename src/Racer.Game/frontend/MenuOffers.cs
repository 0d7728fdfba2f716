/*
 * Builds the reward offer in the menu's corner, the locked-map and too-few-coins alerts, and the
 * purchase confirmation. Build stores its panels in the menu handler's fields, so the handler
 * decides when to show them; they all start hidden. The three offer bodies share one frame and one
 * timer, and each needs both the frame and itself active to be seen. BuildPurchaseConfirm stands
 * apart, with its own canvas, and returns its component to the caller.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.UI;
using Racer.Game.Foundation;
using Racer.Game.Frontend;
using Racer.Game.UI;
using static Racer.Game.UI.Kit;
using static Racer.Game.UI.Theme;

namespace Racer.Game.Frontend;

/// <summary>The timed offer in the menu's corner, and the menu's two alerts (locked map, too few coins).</summary>
internal static class MenuOffers
{
    public static void Build(Transform canvas, VX_MainMenuHandler menu)
    {
        var icon = Panel(canvas, "Offer", new Vector2(520f, 230f), Vector2.Zero, Sheet);
        Place(icon.Rect, new Vector2(1f, 0f), new Vector2(-290f, 150f));
        var ribbon = Panel(icon.Transform, "Ribbon", new Vector2(300f, 50f), new Vector2(-90f, 100f), Bad);
        Label(ribbon.Transform, "Text", "frontend.offer.title", new Vector2(290f, 50f), Vector2.Zero, 26f, Theme.Ink, bold: true);
        var timerHolder = Panel(icon.Transform, "Timer Pill", new Vector2(150f, 50f), new Vector2(170f, 100f), Card);
        var timer = Plain(timerHolder.Transform, "Offer Timer", "20:00", new Vector2(150f, 50f), Vector2.Zero, 30f, Accent, bold: true);
        // The 20:00 above is only the starting text; this component is given the label to run the
        // countdown on.
        icon.Object.AddComponent<OfferTimerCheck>().offerTimer = timer;

        menu.goldOffer = OfferBody(icon.Transform, "Gold Offer", "frontend.offer.coins", null, menu.WatchAndWinOffer, RewardedVideoPurpose.OfferCoins);
        // The car's name is looked up once, now, while the click asks OfferCar again. The two
        // agree as long as OfferCar gives the same answer for the same argument.
        menu.goldCarBM = OfferBody(icon.Transform, "Gold Car BM", "frontend.offer.car", CarName(VX_MainMenuHandler.OfferCar(2)),
            () => menu.SelectedOfferRewardCar(VX_MainMenuHandler.OfferCar(2)));
        menu.goldCarMS = OfferBody(icon.Transform, "Gold Car MS", "frontend.offer.car", CarName(VX_MainMenuHandler.OfferCar(3)),
            () => menu.SelectedOfferRewardCar(VX_MainMenuHandler.OfferCar(3)));
        // The career screen receives this same object later, so it must be set before that screen
        // is built.
        menu.adIcon = icon.Object;
        icon.Object.SetActive(false);

        // No amount is passed, so this message stays as its plain entry; the coin alert below
        // fills the map price into its text.
        menu.warningScene = Alert(AlertParent(canvas), "Warning Scene", "frontend.alert.locked.title", "frontend.alert.locked.message", null);
        menu.moneyAlert = Alert(AlertParent(canvas), "Money Alert", "frontend.alert.money.title", "frontend.alert.money.message", VX_MainMenuHandler.ScenePrice);
    }

    // The alerts sit on the main canvas itself, so they still show while the home extras are hidden.
    private static Transform AlertParent(Transform home) => home.Parent ?? home;

    /// <summary>
    /// Builds one offer, hidden, around a button that runs the take action. When a car name is
    /// given, the text is localised a second time with the name as its argument. The purpose
    /// defaults to the car reward, so only the coin offer has to name its own.
    /// </summary>
    private static SceneObject OfferBody(Transform parent, string name, string entry, string? car, Action take,
        RewardedVideoPurpose purpose = RewardedVideoPurpose.OfferRewardCar)
    {
        var body = Ui.Rect(parent, name, new Vector2(500f, 160f), new Vector2(0f, -25f));
        var text = Label(body.Transform, "Text", entry, new Vector2(480f, 80f), new Vector2(0f, 28f), 26f, Theme.Ink, bold: true);
        if (car is not null) Localise(text, entry, car);
        var watch = Button(body.Transform, "Watch Button", "frontend.video.watch", new Vector2(320f, 70f), new Vector2(0f, -45f), take, ButtonStyle.Primary, fontSize: 30f);
        VideoWaitCaption.Attach(watch, purpose);
        // Sits at the same position as the watch button. The gate receives both, one as the button
        // and one as its replacement when no video is available, so they are not meant to show
        // together.
        var none = Label(body.Transform, "No Video", "frontend.video.none", new Vector2(470f, 60f), new Vector2(0f, -45f), 24f, Muted);
        var gate = body.Object.AddComponent<VideoButtonGate>();
        gate.videoButton = watch.Object;
        gate.unavailable = none.Object;
        body.Object.SetActive(false);
        return body.Object;
    }

    /// <summary>
    /// Gives an empty string when the car list is missing or shorter than the index. OfferBody
    /// treats that as a name, since only null skips the car argument, so the offer is still built.
    /// </summary>
    private static string CarName(int index)
    {
        var cars = VX_PlayerCars.Instance?.cars;
        return cars is not null && index < cars.Length ? cars[index].vehicleName : "";
    }

    /// <summary>The purchase confirmation, on a canvas above the menu and the garage.</summary>
    public static PurchaseConfirm BuildPurchaseConfirm(Racer.Engine.World world)
    {
        // The component lives on the dimmer itself, so hiding that object hides the whole dialog,
        // and the caller can use confirm.Object to tell whether it is open.
        var dim = Dimmer(Ui.Canvas(world, "Purchase Canvas", 25).Transform, "Purchase Confirm");
        var confirm = dim.Object.AddComponent<PurchaseConfirm>();
        var card = Panel(dim.Transform, "Card", new Vector2(820f, 400f), Vector2.Zero, Sheet);
        Label(card.Transform, "Title", "frontend.confirm.title", new Vector2(760f, 80f), new Vector2(0f, 120f), 50f, Accent, bold: true);
        var text = Label(card.Transform, "Message", "frontend.confirm.message", new Vector2(740f, 120f), new Vector2(0f, 10f), 32f, Theme.Ink);
        // The message text is changed through its LocalizedText, so the component needs that
        // reference and not the plain text.
        confirm.message = text.Object.GetComponent<LocalizedText>();
        Button(card.Transform, "Confirm Buy Button", "frontend.confirm.buy", new Vector2(300f, 90f), new Vector2(170f, -120f), confirm.Confirm, ButtonStyle.Primary);
        Button(card.Transform, "Confirm Cancel Button", "ui.cancel", new Vector2(300f, 90f), new Vector2(-170f, -120f), confirm.Close);
        dim.Object.SetActive(false);
        return confirm;
    }

    /// <summary>
    /// Returns a hidden dialog whose OK button only hides it again, so the same object serves each
    /// later warning. An amount is formatted as coins once, when the alert is built, and is not
    /// updated afterwards.
    /// </summary>
    private static SceneObject Alert(Transform canvas, string name, string title, string message, int? amount)
    {
        var dim = Dimmer(canvas, name);
        var card = Panel(dim.Transform, "Card", new Vector2(820f, 400f), Vector2.Zero, Sheet);
        Label(card.Transform, "Title", title, new Vector2(760f, 80f), new Vector2(0f, 120f), 50f, Accent, bold: true);
        var text = Label(card.Transform, "Message", message, new Vector2(740f, 120f), new Vector2(0f, 10f), 30f, Muted);
        if (amount is { } a) Localise(text, message, Format.Coins(a));
        Button(card.Transform, "OK Button", "ui.ok", new Vector2(300f, 90f), new Vector2(0f, -120f), () => dim.Object.SetActive(false), ButtonStyle.Primary);
        dim.Object.SetActive(false);
        return dim.Object;
    }
}

/*
 * Assembles the garage's user interface and connects it to one VX_GarageMenuHandler, which holds
 * the references and receives the button presses. Build first makes sure that a place for the car,
 * camera controls and a message displayer exist, then creates the handler, and only then the
 * controls that bind to its methods. The car card and the modification screen hang from the root,
 * while the arrows and action buttons sit in a separate group that OpenMods can hide. The stat
 * bars are a single array shared by the handler and the modification screen.
 */
using System.Numerics;
using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Engine.Input;
using Racer.Engine.UI;
using Racer.Game.Race;
using Racer.Game.UI;
using Racer.Kits.Racing;
using static Racer.Game.UI.Kit;
using static Racer.Game.UI.Theme;

namespace Racer.Game.Garage;

/// <summary>
/// Builds the garage under a parent rect: the coins, the card of the car on display (name, place in the list, owned or
/// locked, price, four stat bars), the arrows, BUY, SELECT, MODIFY and BACK, the video offers, and the modification
/// screen. The main menu hosts it on its garage canvas; the stand-alone garage scene shows it alone.
/// </summary>
internal static class GarageScreen
{
    /// <summary>Builds the screen and returns its controller; BACK calls <paramref name="onBack"/>. Without a
    /// <paramref name="spot"/> the garage builds its own showroom stage.</summary>
    public static VX_GarageMenuHandler Build(Transform parent, Action onBack, Transform? spot = null)
    {
        var world = parent.Object.World;
        // This must come before the camera check below. The showroom built here brings a camera
        // that already has the controls, so the check finds them and does not add a second set.
        spot ??= GarageShowroom.Build(world);
        // A host scene with its own camera gets the showroom controls on it.
        if (SceneObject.FindObjectOfType<VX_ShowroomCamera>() is null && Racer.Engine.Rendering.Camera.Main is { } main)
            main.Object.AddComponent<VX_ShowroomCamera>();
        // Shortfall messages go through this instance and are skipped silently when it is null, so
        // one is created if the host has none.
        if (VX_UIInfoDisplayer.Instance is null) world.Create("Info Displayer", o => o.AddComponent<VX_UIInfoDisplayer>());

        var root = Ui.Rect(parent, "Garage Screen", new Vector2(1920f, 1080f));
        root.Stretch();
        // Drags and the wheel over empty space turn and zoom the showroom camera.
        var dragArea = Ui.Panel(root.Transform, "Showroom Drag Area", new Vector2(1920f, 1080f), Color.Clear);
        dragArea.Rect.Stretch();
        dragArea.Object.AddComponent<ShowroomDrag>();

        // Created before any button, because the buttons below bind directly to its methods.
        var handler = root.Object.AddComponent<VX_GarageMenuHandler>();
        handler.carSpawnLocation = spot;
        // Found by the name ShowroomStage gives its spot lamp, so renaming it there would leave
        // this null. A host scene without such an object also gives null.
        handler.spotLight = SceneObject.Find("Spot Light")?.GetComponent<Racer.Engine.Rendering.Light>();
        handler.onBack = onBack;
        handler.purchasedAudio = root.Object.AddComponent<AudioSource>();
        handler.purchasedAudio.Clip = KitClips.Find(ProceduralClips.Purchase);

        // What sits at the screen's edges keeps to them at every aspect (1024×600 is narrower than the layout).
        var title = Label(root.Transform, "Title", "garage.title", new Vector2(600f, 100f), Vector2.Zero, 72f, Accent, bold: true, alignment: TextAnchor.MiddleLeft);
        Place(title.Rect, TopLeft, new Vector2(320f, -70f));
        var coinCard = Panel(root.Transform, "Coins", new Vector2(380f, 96f), Vector2.Zero, Card);
        Place(coinCard.Rect, TopRight, new Vector2(-220f, -70f));
        Ui.Image(coinCard.Transform, "Coin", "circle", new Vector2(52f, 52f), new Vector2(-140f, 0f)).Color = Accent;
        Label(coinCard.Transform, "Coins Title", "garage.coins", new Vector2(200f, 30f), new Vector2(40f, 24f), 22f, Muted);
        // A null text key leaves the label without a fixed text; the handler keeps the reference
        // in order to write the coin count.
        handler.currency = Label(coinCard.Transform, "Current Currency", null, new Vector2(260f, 56f), new Vector2(40f, -14f), 44f, Accent, bold: true);

        // A group of its own for the arrows and action buttons, so that hiding this one object
        // clears them all while the title, coins and car card stay.
        var selection = Ui.Rect(root.Transform, "Car Selection Menu", new Vector2(1920f, 1080f));
        selection.Stretch();
        handler.carSelectionMenu = selection.Object;
        var bars = BuildCarCard(root.Transform, handler);
        handler.statBars = bars;
        BuildBar(selection.Transform, handler);

        // Needs the bars, so the car card has to be built first. It gets the same Slider objects
        // as the handler, not a second set.
        var mods = GarageModScreen.Build(root.Transform, handler, bars);
        handler.upgradeSelectionMenu = mods.Object;
        var hint = Label(root.Transform, "Hint", "garage.hint", new Vector2(1700f, 40f), new Vector2(0f, -515f), 24f, Muted);
        // The hint is 1700 wide, so it lets the pointer through; otherwise it would block drags
        // and the wheel along the bottom of the screen.
        hint.RaycastTarget = false;
        return handler;
    }

    // The card stays in view on the modification screen too, so the bars follow every upgrade bought.
    private static Slider[] BuildCarCard(Transform parent, VX_GarageMenuHandler handler)
    {
        var card = Panel(parent, "Car Card", new Vector2(500f, 450f), Vector2.Zero, Card);
        Place(card.Rect, TopLeft, new Vector2(280f, -390f));
        var t = card.Transform;
        handler.vehicleNameText = Label(t, "Vehicle Name", null, new Vector2(450f, 70f), new Vector2(0f, 170f), 46f, bold: true, alignment: TextAnchor.MiddleLeft);
        handler.carCountText = Label(t, "Car Count", null, new Vector2(160f, 40f), new Vector2(150f, 118f), 26f, Muted, alignment: TextAnchor.MiddleRight);
        // The owned and locked badges share one position, so only one of them may be visible at a
        // time. The selected badge has its own place beside them and can be shown along with
        // either.
        handler.ownedBadge = Badge(t, "Owned Badge", "garage.owned", Good, new Vector2(-150f, 118f));
        handler.lockedBadge = Badge(t, "Locked Badge", "garage.locked", Bad, new Vector2(-150f, 118f));
        handler.selectedBadge = Badge(t, "Selected Badge", "garage.selected", Accent, new Vector2(20f, 118f));
        // The position in this array is the bar's index for those who receive it: 0 speed, 1
        // engine, 2 handling, 3 brake. This differs from the row order of the performance panel,
        // so the two cannot share an index. Each name also ends a text key, such as
        // "garage.stat.speed".
        string[] names = { "speed", "engine", "handling", "brake" };
        var bars = new Slider[4];
        // The bars go down in steps of 68, at y = 30, -38, -106 and -174.
        for (int i = 0; i < 4; i++) bars[i] = StatBar(t, "Stat " + names[i], "garage.stat." + names[i], new Vector2(0f, 30f - i * 68f), 440f);
        return bars;
    }

    /// <summary>
    /// Returns the scene object and not the panel, since the handler's badge fields hold whole
    /// objects that can be switched on and off.
    /// </summary>
    private static SceneObject Badge(Transform parent, string name, string entry, Color colour, Vector2 at)
    {
        var b = Panel(parent, name, new Vector2(160f, 40f), at, colour);
        Fit(Label(b.Transform, "Text", entry, new Vector2(160f, 40f), Vector2.Zero, 22f, Theme.InkOnAccent, bold: true), margin: 10f);
        return b.Object;
    }

    private static void BuildBar(Transform parent, VX_GarageMenuHandler handler)
    {
        var left = Button(parent, "Previous Car", null, new Vector2(110f, 100f), Vector2.Zero, handler.NegativeCarIndex, fontSize: 60f);
        // The arrow is a symbol and not a word to translate, so the button gets no text key and
        // its caption is set directly.
        Caption(left).Value = "<";
        Place(left.GetComponent<RectTransform>()!, BottomLeft, new Vector2(75f, 120f));
        var right = Button(parent, "Next Car", null, new Vector2(110f, 100f), Vector2.Zero, handler.PositiveCarIndex, fontSize: 60f);
        Caption(right).Value = ">";
        Place(right.GetComponent<RectTransform>()!, BottomRight, new Vector2(-75f, 120f));

        // The button's own caption holds the price, which changes with the car, so the translated
        // word needs a second label. The caption is aligned right and moved in by 30, and the word
        // sits left of the centre, which keeps them apart.
        var buy = Button(parent, "Buy Car Button", null, new Vector2(400f, 100f), new Vector2(-170f, -420f), handler.BuyAndSelectCar, ButtonStyle.Primary);
        var buyLabel = Caption(buy);
        buyLabel.Rect.Stretch();
        var buyWord = Label(buy.Transform, "Buy Word", "garage.buy", new Vector2(160f, 100f), new Vector2(-110f, 0f), 36f, Theme.InkOnAccent, bold: true);
        // The word lies over the button, so it must let the pointer through for a press there to
        // reach the button.
        buyWord.RaycastTarget = false;
        buyLabel.Alignment = TextAnchor.MiddleRight;
        buyLabel.Rect.AnchoredPosition = new Vector2(-30f, 0f);
        handler.buyCarButton = buy.Object;
        handler.buyCarPrice = buyLabel;

        // Has the same centre as the buy button, so the two must not be visible together.
        var select = Button(parent, "Select Car Button", "garage.select", new Vector2(360f, 100f), new Vector2(-170f, -420f), handler.SelectCar, ButtonStyle.Primary);
        handler.selectCarButton = select.Object;
        var modify = Button(parent, "Modify Button", "garage.modify", new Vector2(300f, 100f), new Vector2(200f, -420f), () => OpenMods(handler), ButtonStyle.Confirm);
        handler.modCarPanel = modify.Object;
        var upgrade = Button(parent, "Upgrade Button", "garage.class.performance", new Vector2(320f, 100f), new Vector2(540f, -420f), () => OpenMods(handler, performance: true));
        handler.upgradeButton = upgrade.Object;
        var back = Button(parent, "Garage Back Button", "garage.back", new Vector2(240f, 100f), new Vector2(-640f, -420f), handler.Back);
        // Ties the button to the Cancel input, so that key or pad button leaves the garage as a
        // press on BACK does.
        back.Object.AddComponent<VX_UIKeyEnter>().inputName = InputNames.Cancel;

        // The lambda reads carIndex at the press, so the offer applies to the car then on display
        // and not to the one shown when the screen was built.
        var reward = Button(parent, "Reward Car Button", "garage.rewardCar", new Vector2(420f, 80f), new Vector2(700f, 300f),
            () => handler.SelectedRewardCar(handler.carIndex), ButtonStyle.Reward, fontSize: 26f);
        handler.rewardCarButton = reward.Object;
        var watch = Button(parent, "Watch And Win Button", "garage.watchAndWin", new Vector2(420f, 80f), new Vector2(700f, 200f),
            handler.WatchAndWin, ButtonStyle.Reward, fontSize: 26f);
        handler.watchAndWinButton = watch.Object;
    }

    /// <summary>
    /// Both MODIFY and the performance button come through here. The selection group is hidden
    /// first, then the handler opens its upgrade menu, and the class is chosen last, on the screen
    /// just opened.
    /// </summary>
    private static void OpenMods(VX_GarageMenuHandler handler, bool performance = false)
    {
        handler.carSelectionMenu?.SetActive(false);
        handler.UpgradeMenuSelected();
        // The performance button passes the upgrades class to go straight to it, while MODIFY
        // passes null and so names no class. Without a mod handler this step is skipped.
        if (VX_ModHandler.Instance is { } mods) mods.ChooseClass(performance ? mods.upgradesClass : null);
    }
}

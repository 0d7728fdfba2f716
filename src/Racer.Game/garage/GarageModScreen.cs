/*
 * Assembles the whole modification screen in code and returns it hidden. Build makes the class
 * menu, then runs a table of eight builders, one per class, and hands the resulting panels and
 * buttons to the VX_ModHandler that switches between them. Items is the common builder for tile
 * panels: callers give it functions from tile number to item component, caption, swatch and
 * picture. Indexed and Paint supply the item components, and ClassPanel the frame and title.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Input;
using Racer.Engine.UI;
using Racer.Game.Race;
using Racer.Game.UI;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;
using static Racer.Game.UI.Kit;
using static Racer.Game.UI.Theme;

namespace Racer.Game.Garage;

/// <summary>
/// Builds the modification screen: the class menu (eight class buttons and BACK) on the right, and the eight class
/// panels — paint, wheels, customisation, performance, decals, neons, spoilers, sirens — each with its items and buy button.
/// </summary>
internal static class GarageModScreen
{
    public static readonly Vector2 PanelSize = new(780f, 860f);
    /// <summary>
    /// The panel spans X from 130 to 910 and the class menu from 470 to 930, so the two overlap and
    /// cannot usefully be shown together.
    /// </summary>
    public static readonly Vector2 PanelAt = new(520f, -10f);
    private static readonly Vector2 TileSize = new(172f, 128f);
    /// <summary>
    /// Four tiles just fit the 740 wide view: 12 + 3 * 184 + 172 = 736. A wider tile or a fifth
    /// column would need a wider view.
    /// </summary>
    private const int Columns = 4;

    /// <summary>
    /// The bars must hold at least four sliders in the order speed, engine, handling, brake, as
    /// they are assigned by position.
    /// </summary>
    public static RectTransform Build(Transform parent, VX_GarageMenuHandler garage, Slider[] bars)
    {
        var screen = Ui.Rect(parent, "Modification Screen", new Vector2(1920f, 1080f));
        screen.Stretch();
        var mods = screen.Object.AddComponent<VX_ModHandler>();
        (mods.speed, mods.engine, mods.handling, mods.brake) = (bars[0], bars[1], bars[2], bars[3]);

        var menu = Panel(screen.Transform, "Main Panel", new Vector2(460f, 860f), new Vector2(700f, -10f), Card);
        mods.mainPanel = menu.Object;
        Label(menu.Transform, "Title", "garage.modify", new Vector2(400f, 70f), new Vector2(0f, 370f), 46f, Accent, bold: true);
        var prices = GaragePrices.Current;
        // The order here is a contract: it sets the order of the menu buttons, and the assignments
        // after the loop pick panels and buttons by position. Decals, neons, spoilers and sirens
        // have one tile more than their price list, because tile 0 means none and tile i stands
        // for entry i - 1. Their colours come from separate design lists read at the same i - 1,
        // so those lists must be at least as long as the price lists and in the same order.
        var classes = new (string Entry, Func<Transform, SceneObject> Build)[]
        {
            ("garage.class.paint", p => Items(p, "Paint", "garage.class.paint", prices.Paints.Count, i => Paint(prices.Paints[i]), i => prices.Paints[i].Name, i => prices.Paints[i].Color)),
            ("garage.class.wheels", p => Items(p, "Wheels", "garage.class.wheels", VX_Wheels.Instance.wheels.Length, i => new Func<SceneObject, VX_GarageItem>(o => { var w = o.AddComponent<VX_UIModificationWheel>(); w.wheelIndex = i; return w; }),
                i => VX_Wheels.Instance.wheels[i].name, _ => null, picture: i => WheelIcon.Of(VX_Wheels.Instance.wheels[i].style))),
            ("garage.class.customisation", p => GaragePerformancePanels.Customisation(p)),
            ("garage.class.performance", p => GaragePerformancePanels.Performance(p)),
            ("garage.class.decals", p => GaragePerformancePanels.Decals(p, mods, Items(p, "Decals", "garage.class.decals", prices.Decals.Count + 1, Indexed<VX_UI_SetDecal>(prices.Decals),
                i => i == 0 ? null : prices.Decals[i - 1].Name, i => i == 0 ? (Color?)null : DecalDesigns.All[i - 1].Color, withSlots: true))),
            ("garage.class.neons", p => Items(p, "Neons", "garage.class.neons", prices.Neons.Count + 1, Indexed<VX_UI_Neon>(prices.Neons),
                i => i == 0 ? null : prices.Neons[i - 1].Name, i => i == 0 ? (Color?)null : VX_VehicleUpgrade_NeonManager.Colours[i - 1])),
            ("garage.class.spoilers", p => Items(p, "Spoilers", "garage.class.spoilers", prices.Spoilers.Count + 1, Indexed<VX_UI_Spoiler>(prices.Spoilers),
                i => i == 0 ? null : prices.Spoilers[i - 1].Name, _ => null)),
            ("garage.class.sirens", p => Items(p, "Sirens", "garage.class.sirens", prices.Sirens.Count + 1, Indexed<VX_UI_Siren>(prices.Sirens),
                i => i == 0 ? null : prices.Sirens[i - 1].Name, i => i == 0 ? (Color?)null : SirenDesigns.All[i - 1].Left)),
        };
        var panels = new SceneObject[classes.Length];
        var buttons = new Button[classes.Length];
        for (int i = 0; i < classes.Length; i++)
        {
            // Declared inside the loop so that each class button's click captures its own panel; a
            // variable shared by the passes would send every button to the last one.
            var panel = classes[i].Build(screen.Transform);
            panel.SetActive(false);
            panels[i] = panel;
            // Eight entries above BACK, each fully clear of it.
            buttons[i] = Button(menu.Transform, "Class " + i, classes[i].Entry, new Vector2(400f, 70f), new Vector2(0f, 290f - i * 80f),
                () => mods.ChooseClass(panel), fontSize: 30f);
        }
        (mods.colorClass, mods.wheelClass, mods.modificationClass, mods.upgradesClass, mods.decalsClass, mods.neonsClass, mods.spoilerClass, mods.sirenClass) =
            (panels[0], panels[1], panels[2], panels[3], panels[4], panels[5], panels[6], panels[7]);
        (mods.bodyPaintButton, mods.rimButton, mods.customizationButton, mods.upgradeButton, mods.decalsButton, mods.neonsButton, mods.spoilersButton, mods.sirensButton) =
            (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4], buttons[5], buttons[6], buttons[7]);
        mods.orgButtonColor = ButtonFace;

        var back = Button(menu.Transform, "Back Button", "garage.back", new Vector2(400f, 70f), new Vector2(0f, -380f), () => Leave(garage), ButtonStyle.Danger);
        mods.backButton = back.Object;
        // The Cancel input is tied to this button and also to each panel's own back button below.
        back.Object.AddComponent<VX_UIKeyEnter>().inputName = InputNames.Cancel;
        foreach (var panel in panels)
        {
            // Sits right of the title: the title's box ends at X = 130 and this button starts at
            // 170.
            var close = Button(panel.Transform, "Panel Back", "garage.back", new Vector2(200f, 64f), new Vector2(270f, 385f), mods.Close, fontSize: 28f);
            close.Object.AddComponent<VX_UIKeyEnter>().inputName = InputNames.Cancel;
        }
        screen.Object.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Goes back to car selection: the handler's return to the selected settings comes before the
    /// car is spawned, and the selection menu appears last. A missing handler or menu is skipped,
    /// and the car is spawned either way.
    /// </summary>
    private static void Leave(VX_GarageMenuHandler garage)
    {
        VX_ModHandler.Instance?.ReturnToSelectedSettings();
        garage.upgradeSelectionMenu?.SetActive(false);
        garage.SpawnCar();
        garage.carSelectionMenu?.SetActive(true);
    }

    /// <summary>
    /// Takes the tile number first and the tile's object later, so Items can create the tile before
    /// the component is added. Tile 0 gets index -1 and price 0, the "none" choice; tile 3 gets
    /// index 2 and the price of items[2].
    /// </summary>
    private static Func<int, Func<SceneObject, VX_GarageItem>> Indexed<T>(IReadOnlyList<GaragePrices.Item> items) where T : VX_GarageItem, new() =>
        i => o =>
        {
            var item = o.AddComponent<T>();
            item.index = i - 1;
            item.price = i == 0 ? 0 : items[i - 1].Price;
            return item;
        };

    /// <summary>
    /// Paints have no "none" tile and no index: the item carries the colour, finish and price
    /// themselves.
    /// </summary>
    private static Func<SceneObject, VX_GarageItem> Paint(GaragePrices.Paint paint) => o =>
    {
        var item = o.AddComponent<VX_UI_Color>();
        item.color = paint.Color;
        item.finish = paint.Finish;
        item.price = paint.Price;
        return item;
    };

    /// <summary>A class panel with a scrolling grid of item tiles (each with a colour swatch or a picture) and the buy button the items share.</summary>
    public static SceneObject Items(Transform parent, string name, string titleEntry, int count, Func<int, Func<SceneObject, VX_GarageItem>> make,
        Func<int, string?> caption, Func<int, Color?> swatch, bool withSlots = false, Func<int, UiTexture?>? picture = null)
    {
        var panel = ClassPanel(parent, name, titleEntry);
        // Both layouts end at Y = -300, above the buy button's top edge at -325: 300 - 600 and 220
        // - 520. The slot version gives up 80 units at the top for the slot buttons.
        float top = withSlots ? 220f : 300f;
        float viewHeight = withSlots ? 520f : 600f;
        // Rounds up, so a part-filled row counts: 9 items give (9 + 3) / 4 = 3 rows, and no items
        // give 0.
        int rows = (count + Columns - 1) / Columns;
        float gap = 12f;
        // The content is never shorter than the view: 3 rows need 3 * 140 + 12 = 432 and are
        // raised to 600, while 5 rows need 712 and scroll.
        var scroll = Ui.ScrollView(panel.Transform, "Items", new Vector2(740f, viewHeight), new Vector2(740f, MathF.Max(viewHeight, rows * (TileSize.Y + gap) + gap)), false, true);
        scroll.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, top - viewHeight / 2f);
        scroll.Object.GetComponent<Image>()!.Color = Color.Clear;

        // One button serves the whole panel: its click is empty here, and every item below
        // receives the button and its price text.
        var buy = Button(panel.Transform, "Buy Button", null, new Vector2(420f, 90f), new Vector2(0f, -370f), () => { }, ButtonStyle.Primary);
        var buyPrice = Caption(buy);
        buyPrice.Alignment = TextAnchor.MiddleRight;
        buyPrice.Rect.AnchoredPosition = new Vector2(-30f, 0f);
        // Not a raycast target, so a press on the word reaches the button beneath it.
        Label(buy.Transform, "Buy Word", "garage.buy", new Vector2(160f, 90f), new Vector2(-110f, 0f), 34f, Theme.InkOnAccent, bold: true).RaycastTarget = false;
        buy.Object.SetActive(false);

        var tiles = new List<(VX_GarageItem Item, Image Frame)>();
        for (int i = 0; i < count; i++)
        {
            int col = i % Columns, row = i / Columns;
            var tile = Ui.Panel(scroll.Content!.Transform, name + " Item " + i, TileSize, CardRaised);
            tile.Sprite = Rounded;
            tile.Rect.SetAnchor(new Vector2(0f, 1f));
            tile.Rect.Pivot = new Vector2(0f, 1f);
            // Measured from the content's top-left corner with Y downwards as negative: tile 6 is
            // column 2, row 1, and lands at (12 + 2 * 184, -(12 + 140)) = (380, -152).
            tile.Rect.AnchoredPosition = new Vector2(gap + col * (TileSize.X + gap), -(gap + row * (TileSize.Y + gap)));
            // The item component lives on the tile's own object, beside the button whose click
            // calls its Tap.
            var item = make(i)(tile.Object);
            item.buyButton = buy;
            item.buyPrice = buyPrice;
            if (swatch(i) is { } c) Ui.Image(tile.Transform, "Swatch", Rounded, new Vector2(TileSize.X - 30f, 40f), new Vector2(0f, 30f)).Color = c;
            if (picture?.Invoke(i) is { } texture) Ui.RawImage(tile.Transform, "Picture", texture, new Vector2(58f, 58f), new Vector2(0f, 33f)).RaycastTarget = false;
            // A null caption marks the "none" tile, which gets a localised word; other names are
            // shown just as the data gives them.
            var title = Label(tile.Transform, "Name", caption(i) is null ? "garage.none" : null, new Vector2(TileSize.X - 12f, 34f), new Vector2(0f, -14f), 20f, bold: true);
            if (caption(i) is { } text) title.Value = text;
            // The price tag and the owned mark share the strip at Y = -46, so showing both would
            // overlap them; the item is given both objects.
            var tag = Ui.Rect(tile.Transform, "Price Tag", new Vector2(TileSize.X, 30f), new Vector2(0f, -46f));
            item.priceObject = tag.Object;
            item.priceText = Label(tag.Transform, "Price", null, new Vector2(TileSize.X, 30f), Vector2.Zero, 22f, Accent, bold: true);
            item.ownedMark = Label(tile.Transform, "Owned", "garage.owned", new Vector2(TileSize.X, 30f), new Vector2(0f, -46f), 20f, Good, bold: true).Object;
            var button = tile.Object.AddComponent<Button>();
            button.TargetGraphic = tile;
            button.OnClick.AddListener(item.Tap);
            tile.Object.AddComponent<VX_UIButtonSound>();
            tiles.Add((item, tile));
        }
        // Placed on the panel's object, so the marker listens for taps only while the panel is
        // enabled, and clears the outline each time the panel opens.
        panel.Object.AddComponent<GarageItemMarker>().tiles = tiles;
        return panel.Object;
    }

    /// <summary>
    /// The frame shared by the class panels, with the title left-aligned; the image is returned so
    /// that callers can parent their contents to it.
    /// </summary>
    public static Image ClassPanel(Transform parent, string name, string titleEntry)
    {
        var panel = Panel(parent, name + " Panel", PanelSize, PanelAt, Card);
        Label(panel.Transform, "Title", titleEntry, new Vector2(500f, 64f), new Vector2(-120f, 385f), 42f, Accent, bold: true, alignment: TextAnchor.MiddleLeft);
        return panel;
    }
}

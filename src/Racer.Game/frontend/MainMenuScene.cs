/*
 * Assembles the main menu from separately built panels and connects them through one
 * VX_MainMenuHandler. The handler is created first, and the panels are then stored in its fields,
 * where button callbacks read them at click time. Build therefore runs in a fixed order: showroom
 * and handler, main canvas panels, garage and career, overlay screens, button wiring, and finally
 * the keyboard shortcuts. The shortcuts come last because they need the finished list of screens
 * that can block them.
 */
using System.Numerics;
using Racer.Engine;
using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Engine.Input;
using Racer.Engine.Localisation;
using Racer.Engine.Prefs;
using Racer.Engine.UI;
using Racer.Game.Career;
using Racer.Game.Foundation;
using Racer.Game.Frontend;
using Racer.Game.Garage;
using Racer.Game.Online;
using Racer.Game.Profile;
using Racer.Game.Race;
using Racer.Game.UI;
using static Racer.Game.UI.Kit;
using static Racer.Game.UI.Theme;

namespace Racer.Game.Frontend;

/// <summary>
/// Build index 2: the showroom with the selected car, the main canvas (profile, coins, the race set-up, career, garage,
/// shop, offers, languages) and the garage canvas, with the career screen, shop, profile, name popup and settings above.
/// </summary>
public static class MainMenuScene
{
    public const int BuildIndex = VX_LoadingScene.MainMenuIndex;
    public const string Name = "MainMenu";

    public static void Build(World world)
    {
        SceneLocales.Ensure(world);
        var showroom = MenuShowroom.Build(world);
        // The creation callback below assigns this before Create returns, and the rest of Build
        // relies on it.
        VX_MainMenuHandler menu = null!;
        world.Create("Main Menu Handler", o =>
        {
            menu = o.AddComponent<VX_MainMenuHandler>();
            menu.carSpawnLocation = showroom.Spot;
            menu.repairAssets = showroom.RepairAssets;
            var music = o.AddComponent<AudioSource>();
            music.Clip = ProceduralClips.Get(ProceduralClips.MenuMusic);
            music.Loop = true;
            // The stored volume is read once here, with the shared default when the player has not
            // set one.
            music.Volume = PrefStore.GetFloat(PrefKeys.MusicVolume, PrefKeys.MusicVolumeDefault);
            menu.audioSource = music;
            var purchase = o.AddComponent<AudioSource>();
            purchase.Clip = ProceduralClips.Get(ProceduralClips.Purchase);
            menu.purchasedAudio = purchase;
            o.AddComponent<ScriptableEventInvoker>();
        });

        var main = Ui.Canvas(world, "Main Canvas");
        menu.mainCanvas = main.Object;
        var top = MenuTopBar.Build(main.Transform, menu);
        menu.currency = top.Coins;
        menu.shopAlert = top.ShopAlert;

        // Missing app settings count as no multiplayer: the null-conditional yields null, and null
        // == true is false.
        var column = MenuRaceSetup.BuildColumn(main.Transform, online: Racer.Game.Backend.RacerBaseData.AppSettings?.Multiplayer == true);
        menu.optionsMenu = column.Root;
        // The callbacks look up the handler's fields when clicked, not now. That is why the mode
        // panel can refer to sceneSelectionMenu although the map panel is only built afterwards.
        menu.modsSelectionMenu = MenuRaceSetup.BuildModes(main.Transform, menu, mode =>
        {
            menu.SelectMode(mode);
            menu.EnableMenu(menu.sceneSelectionMenu!);
        }, () => menu.EnableMenu(menu.optionsMenu!));
        menu.sceneSelectionMenu = MenuRaceSetup.BuildMaps(main.Transform, menu, () => menu.EnableMenu(menu.modsSelectionMenu!));
        var home = Ui.Rect(main.Transform, "Home Extras", new Vector2(1920f, 1080f));
        home.Stretch();
        BuildCarPlate(home.Transform);
        // Fills the handler's adIcon, warningScene and moneyAlert, so it has to run before
        // BuildCareer, which passes adIcon on, and before the overlay list below is made.
        MenuOffers.Build(home.Transform, menu);
        // The home extras follow the column's visibility. The component sits on the main canvas
        // and not on the extras, which are the object it switches.
        var follow = main.Object.AddComponent<ShowWithMenu>();
        follow.source = column.Root;
        follow.target = home.Object;
        BuildLanguages(home.Transform, menu);
        var competition = Racer.Game.Competition.CompetitionMenu.Build(world, home.Transform);

        menu.garageCanvas = BuildGarageCanvas(world.Create("Garage Root", _ => { }).Transform, menu, showroom.Camera);
        menu.garageCanvas.SetActive(false);
        menu.careerScene = BuildCareer(world, menu);
        menu.multiplayerMenu = BuildMultiplayer(main.Transform, menu);
        // The online entry shows only while the backend's app settings offer multiplayer.
        main.Object.AddComponent<MultiplayerAvailabilityController>().multiplayerButton = column.Online.Object;

        // The close callback cannot use the shop variable, which is still being assigned, so
        // CloseShop finds the panel by name.
        var shop = MenuShopPanel.Build(world, menu, showroom.Camera, () => CloseShop(menu));
        var settings = SettingsScreen.Build(Ui.Canvas(world, "Settings Canvas", 9).Transform, () => { });
        var profile = MenuProfilePanel.Build(world, () => { });
        // A changed name is shown in two places, the profile panel and the top bar, so both are
        // refreshed.
        var popup = UserNamePopup.Build(world, () =>
        {
            profile.Data.UpdataData();
            top.Data.UpdataData();
        });
        var profileRoot = profile.Root;
        // The panel was built with an empty close action because its root was not known then; the
        // real one is attached here by button name.
        SetClose(profileRoot, "Profile Close Button", () => profileRoot.SetActive(false));
        profile.Rename.OnClick.AddListener(() => popup.Object.SetActive(true));
        popup.onNameChanged.AddListener(() => popup.Object.SetActive(false));
        world.Create("User Name Controller", o => o.AddComponent<UserNameController>().UserNamePopUp = popup.Object);

        column.Play.OnClick.AddListener(() => menu.EnableMenu(menu.modsSelectionMenu!));
        column.Career.OnClick.AddListener(() =>
        {
            menu.CarrierModeOpen();
            menu.careerScene!.SetActive(true);
        });
        column.Garage.OnClick.AddListener(menu.ShowGarageCanvas);
        column.Online.OnClick.AddListener(() =>
        {
            // A fresh in-race handler for every visit to the multiplayer menu.
            VX_LumenHandler.Create();
            menu.SetMultiplayer(true);
        });
        column.Profile.OnClick.AddListener(() => profileRoot.SetActive(true));
        top.Profile.OnClick.AddListener(() => profileRoot.SetActive(true));
        column.Settings.OnClick.AddListener(() => settings.Object.SetActive(true));
        top.Settings.OnClick.AddListener(() => settings.Object.SetActive(true));
        top.Shop.OnClick.AddListener(() =>
        {
            menu.ShopClicked();
            shop.Object.SetActive(true);
        });
        var confirm = MenuOffers.BuildPurchaseConfirm(world);
        var update = StartupScenes.UpdatePanel(Ui.Canvas(world, "Update Canvas", 20).Transform);
        // Copies the references as they are at this point, so a handler field filled later would
        // not be in the list. A new screen that opens above the menu belongs here too, or Submit
        // and Cancel would still press the buttons beneath it.
        SceneObject?[] overlays = { shop.Object, profileRoot, popup.Object, settings.Object, menu.careerScene, menu.garageCanvas, menu.warningScene,
            menu.moneyAlert, update.ForceUpdatePopUp, confirm.Object, competition.Boards.Object };
        // MenuKey listens for Submit unless told otherwise, so that input presses PLAY while no
        // overlay is open.
        var playKey = column.Play.Object.AddComponent<MenuKey>();
        playKey.blockers = overlays;
        // The start button got its MenuKey in BuildMaps without blockers. The map panel is hidden
        // at this point, so the search has to include inactive objects.
        foreach (var b in menu.sceneSelectionMenu!.GetComponentsInChildren<MenuKey>(includeInactive: true)) b.blockers = overlays;
        // Escape steps back from the map and mode choices.
        foreach (var name in new[] { "Maps Back Button", "Modes Back Button" })
        {
            // The names must match those given in MenuRaceSetup; a renamed button makes this
            // lookup return null and Build throw. Both buttons sit on hidden panels, hence the
            // search through inactive objects.
            var back = SceneObject.FindIncludingInactive(name)!.AddComponent<MenuKey>();
            back.inputName = InputNames.Cancel;
            back.blockers = overlays;
        }
    }

    /// <summary>
    /// Leaving the multiplayer screen undoes what the online button did: it hides the screen,
    /// destroys the handler object if one is found, switches multiplayer off and shows the main
    /// column again. The variable root is declared before the Build call so that the back callback
    /// can capture it.
    /// </summary>
    private static SceneObject BuildMultiplayer(Transform parent, VX_MainMenuHandler menu)
    {
        SceneObject root = null!;
        root = MultiplayerScreen.Build(parent, () =>
        {
            root.SetActive(false);
            if (SceneObject.Find(VX_LumenHandler.ObjectName) is { } handler) SceneObject.Destroy(handler);
            menu.SetMultiplayer(false);
            menu.EnableMenu(menu.optionsMenu!);
        }).Object;
        return root;
    }

    /// <summary>
    /// Refreshes the coins even when no shop panel is found, as only the hiding depends on the
    /// lookup.
    /// </summary>
    private static void CloseShop(VX_MainMenuHandler menu)
    {
        var shop = SceneObject.FindIncludingInactive("Shop Panel");
        shop?.SetActive(false);
        menu.CurrencyUpdater();
    }

    /// <summary>
    /// Adds the action to each button of that name under the root, hidden ones included. A name
    /// without a match changes nothing and raises no error.
    /// </summary>
    private static void SetClose(SceneObject root, string buttonName, Action close)
    {
        foreach (var b in root.GetComponentsInChildren<Button>(includeInactive: true))
            if (b.Name == buttonName) b.OnClick.AddListener(close);
    }

    /// <summary>The career screen above the menu, with a way back; opening it makes the next race a career race.</summary>
    private static SceneObject BuildCareer(World world, VX_MainMenuHandler menu)
    {
        // The last argument places this canvas among the others: the garage uses 1, career 5,
        // settings 9, the update panel 20 and the purchase confirmation 25.
        var canvas = Ui.Canvas(world, "Career Canvas", 5);
        var holder = Ui.Rect(canvas.Transform, "Career Scene", new Vector2(1920f, 1080f));
        holder.Stretch();
        // Opaque behind the career's own backdrop, so the menu does not show through.
        var behind = Ui.Panel(holder.Transform, "Career Backing", Vector2.Zero, Sheet);
        behind.Rect.Stretch();
        CareerScreen.Build(holder.Transform, menu.adIcon);
        // Career mode is closed before the screen is hidden, the counterpart of the career
        // button's click, which opens the mode and then shows the screen.
        var back = Button(holder.Transform, "Career Back Button", "frontend.back", new Vector2(240f, 84f), new Vector2(-800f, 450f), () =>
        {
            menu.CarrierModeClose();
            holder.Object.SetActive(false);
        });
        // The Cancel input is tied to this button by its own component, separate from the MenuKey
        // objects, which stay blocked while the career screen is open.
        back.Object.AddComponent<VX_UIKeyEnter>().inputName = InputNames.Cancel;
        holder.Object.SetActive(false);
        return holder.Object;
    }

    /// <summary>The garage on its own canvas, sharing the menu's showroom spot; BACK shows the menu's car again.</summary>
    private static SceneObject BuildGarageCanvas(Transform parent, VX_MainMenuHandler menu, Racer.Engine.Rendering.Camera camera)
    {
        // The garage turns the menu's own camera around its car; it lets go again on BACK.
        // It starts its orbit from the menu's own view, so opening the garage does not jump the picture.
        var orbit = camera.Object.AddComponent<Racer.Kits.Racing.VX_ShowroomCamera>();
        // These three values describe the menu camera's starting view in orbit terms, so they have
        // to change together with the showroom camera's placement.
        orbit.angle = 206.5f;
        orbit.pitch = 11f;
        orbit.distance = 11.8f;
        // Never inside the car nor past the props.
        orbit.minDistance = MenuShowroom.NearestOrbit;
        orbit.maxDistance = MenuShowroom.FarthestOrbit;
        var canvas = Ui.Canvas(parent.Object.World, "Garage Canvas", 1);
        canvas.Transform.SetParent(parent);
        // The garage works on the menu's own car spot, which is why BACK goes through the handler
        // instead of just hiding this canvas.
        var garage = GarageScreen.Build(canvas.Transform, () => menu.ShowMainCanvas(1), menu.carSpawnLocation);
        // Each selection in the garage replaces the shared car template with the one for that
        // index, so the rest of the menu works with the same car.
        garage.CarSelected += index => VX_MainMenuHandler.State.carTemplate = VX_MainMenuHandler.TemplateOf(index);
        return canvas.Object;
    }

    /// <summary>
    /// The name starts empty, and the text is handed to ShowroomPlate to fill. The plate hangs from
    /// the bottom centre of its parent, 200 to the right and 90 up.
    /// </summary>
    private static void BuildCarPlate(Transform canvas)
    {
        var plate = Ui.Rect(canvas, "Car Plate", new Vector2(700f, 120f));
        Place(plate, new Vector2(0.5f, 0f), new Vector2(200f, 90f));
        var name = Plain(plate.Transform, "Car Name", "", new Vector2(700f, 70f), new Vector2(0f, 20f), 54f, Theme.Ink, bold: true);
        Label(plate.Transform, "Caption", "frontend.menu.selectedcar", new Vector2(700f, 40f), new Vector2(0f, -35f), 26f, Accent);
        plate.Object.AddComponent<ShowroomPlate>().carName = name;
    }

    /// <summary>
    /// Places the four buttons 120 apart, at x -180, -60, 60 and 180, centred in the row. The order
    /// of the codes also decides which button is marked as current.
    /// </summary>
    private static void BuildLanguages(Transform canvas, VX_MainMenuHandler menu)
    {
        var row = Ui.Rect(canvas, "Languages", new Vector2(480f, 70f));
        Place(row, new Vector2(0f, 0f), new Vector2(300f, 60f));
        var codes = new[] { "en", "tr", "de", "es" };
        var buttons = new Button[codes.Length];
        for (int i = 0; i < codes.Length; i++)
        {
            // Each callback needs its own copy. Capturing i instead would make every click read
            // the loop's final value, 4, which is past the end of the array.
            string code = codes[i];
            buttons[i] = Button(row.Transform, "Language " + code, "", new Vector2(105f, 62f), new Vector2(-180f + i * 120f, 0f), () => menu.ChangeLanguage(code),
                fontSize: 28f);
            Caption(buttons[i]).Value = code.ToUpperInvariant();
        }
        var choice = row.Object.AddComponent<OptionButtons>();
        choice.buttons = buttons;
        // Evaluated on each call, so the mark can follow a language change. With German selected
        // it gives 2; no selected locale, or a code not listed here, gives -1, which matches no
        // button.
        choice.current = () => Array.IndexOf(codes, LocalisationService.Of(canvas.Object.World).SelectedLocale?.Code);
    }

}

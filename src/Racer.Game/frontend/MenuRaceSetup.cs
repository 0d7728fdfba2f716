/*
 * Lays out the steps towards a race: the main column, then the mode cards, then the map cards with
 * the start button. BuildColumn returns its buttons without actions for the caller to wire, while
 * the mode and map panels take their actions as callbacks and start hidden. The chosen mode and
 * map are kept in the preferences, not in these panels: MenuModeLabel and MenuMapCard read them
 * each frame and set the labels and highlights, so nothing here has to notify another panel of a
 * change.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.UI;
using Racer.Game.Foundation;
using Racer.Game.Frontend;
using Racer.Game.Race;
using Racer.Game.UI;
using static Racer.Game.UI.Kit;
using static Racer.Game.UI.Theme;

namespace Racer.Game.Frontend;

/// <summary>The menu's main column, the mode choice with the best scores, and the map cards with their prices.</summary>
internal static class MenuRaceSetup
{
    /// <summary>
    /// Shared by the card, its lock cover, its highlight and the spacing between cards, so a change
    /// here moves them together. The pictures and texts on the card have fixed sizes and do not
    /// follow.
    /// </summary>
    public static readonly Vector2 MapCardSize = new(300f, 380f);

    /// <summary>The main column; the handles of entries other screens wire.</summary>
    public sealed record Column(SceneObject Root, Button Play, Button Career, Button Garage, Button Online, Button Profile, Button Settings);

    /// <summary>
    /// The multiplayer button is created in both cases, so the returned handles are never missing;
    /// without online it is only inactive.
    /// </summary>
    public static Column BuildColumn(Transform canvas, bool online)
    {
        var root = Ui.Rect(canvas, "Options Menu", new Vector2(520f, 760f));
        Place(root, new Vector2(0f, 0.5f), new Vector2(300f, -40f));
        float height = online ? 780f : 700f;
        // The offset keeps the top edge at 380 for both heights: 390 - 10 with the online entry
        // and 350 + 30 without it.
        var panel = Panel(root.Transform, "Column Backdrop", new Vector2(520f, height), new Vector2(0f, (760f - height) / 2f), Theme.Overlay);
        panel.RaycastTarget = false;
        var play = Button(root.Transform, "Play Button", "frontend.menu.play", new Vector2(440f, 140f), new Vector2(0f, 270f), () => { }, ButtonStyle.Primary, fontSize: 58f);
        // The entries below PLAY close up when the online entry is not offered.
        float y = 130f, step = online ? 104f : 124f;
        // Each call places a button at y and then lowers y by one step, so the order of the calls
        // is the order on screen. With online the entries land at 130, 26, -78, -182 and -286.
        Button Entry(string name, string entry)
        {
            var b = Button(root.Transform, name, entry, new Vector2(440f, 92f), new Vector2(0f, y), () => { });
            y -= step;
            return b;
        }
        var career = Entry("Career Button", "frontend.menu.career");
        var garage = Entry("Garage Button", "frontend.menu.garage");
        var onlineButton = Entry("Multiplayer Button", "frontend.menu.online");
        // Gives back the hidden button's slot. Offline y has reached -242 by now; adding 124 puts
        // the profile at -118, directly below the garage at 6, and settings at -242.
        if (!online) y += step;
        onlineButton.Object.SetActive(online);
        var profile = Entry("Profile Menu Button", "frontend.menu.profile");
        var settings = Entry("Settings Menu Button", "frontend.menu.settings");
        return new Column(root.Object, play, career, garage, onlineButton, profile, settings);
    }

    /// <summary>A card per mode (see <see cref="GameModes"/>) with its best score, two to a row; picking one opens the map choice.</summary>
    public static SceneObject BuildModes(Transform canvas, VX_MainMenuHandler menu, Action<int> picked, Action back)
    {
        var root = Panel(canvas, "Mods Selection Menu", new Vector2(1180f, 760f), Vector2.Zero, Backdrop);
        Place(root.Rect, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f));
        Label(root.Transform, "Title", "frontend.modes.title", new Vector2(900f, 90f), new Vector2(0f, 320f), 60f, Accent, bold: true);
        var modes = GameModes.All;
        var scores = new Text[modes.Count];
        var highlights = new SceneObject?[modes.Count];
        // Two rows of cards fill the panel; more rows share the same height.
        int rows = (modes.Count + 1) / 2;
        // Up to four modes keep full size. Six modes make three rows, so the pitch drops to 180
        // and the scale to two thirds, which shrinks heights, vertical offsets and font sizes but
        // leaves the widths alone.
        float pitch = MathF.Min(270f, 540f / rows), scale = pitch / 270f;
        for (int i = 0; i < modes.Count; i++)
        {
            // The mode's own index can differ from its position in the list. Clicks report this
            // index, while the score and highlight arrays follow the list position; the local copy
            // also gives each callback its own value.
            int mode = modes[i].Index;
            // Even positions go left and odd ones right, and the integer division gives the row.
            // At full size the fourth card, i = 3, lands at 280, -150.
            var at = new Vector2(i % 2 == 0 ? -280f : 280f, 120f - i / 2 * pitch);
            // Slightly larger than the card on the same centre, so it shows as a rim of 6 on each
            // side.
            var glow = Panel(root.Transform, "Mode Highlight " + mode, new Vector2(540f, 250f * scale), at, Accent);
            glow.RaycastTarget = false;
            highlights[i] = glow.Object;
            var card = Button(root.Transform, "Mode " + mode, "", new Vector2(528f, 238f * scale), at, () => picked(mode));
            card.Object.GetComponent<Image>()!.Color = Card;
            // The button's own caption is not used, because the card carries separate name, info
            // and score texts.
            Caption(card).Object.SetActive(false);
            Label(card.Transform, "Name", modes[i].Entry, new Vector2(480f, 60f), new Vector2(0f, 70f * scale), 44f * scale, Theme.Ink, bold: true).RaycastTarget = false;
            Label(card.Transform, "Info", modes[i].Entry + ".info", new Vector2(480f, 70f), new Vector2(0f, 5f * scale), 26f * scale, Muted).RaycastTarget = false;
            Label(card.Transform, "Best Title", "frontend.best", new Vector2(220f, 40f), new Vector2(-120f, -72f * scale), 26f * scale, Muted, alignment: TextAnchor.MiddleLeft);
            scores[i] = Plain(card.Transform, "Best Score", "0", new Vector2(260f, 50f), new Vector2(110f, -72f * scale), 40f * scale, Accent, bold: true, TextAnchor.MiddleRight);
        }
        // The handler gets the texts in the order of GameModes.All, so it has to fill them by list
        // position.
        menu.bestScoreTexts = scores;
        root.Object.AddComponent<MenuModeLabel>().highlights = highlights;
        Button(root.Transform, "Modes Back Button", "frontend.back", new Vector2(260f, 84f), new Vector2(-420f, -320f), back);
        root.Object.SetActive(false);
        return root.Object;
    }

    /// <summary>The map cards (locked look, unlock price), the chosen mode and the start button.</summary>
    public static SceneObject BuildMaps(Transform canvas, VX_MainMenuHandler menu, Action back)
    {
        var root = Panel(canvas, "Scene Selection Menu", new Vector2(1760f, 640f), Vector2.Zero, Backdrop);
        Place(root.Rect, new Vector2(0.5f, 0.5f), new Vector2(0f, -90f));
        Label(root.Transform, "Title", "frontend.maps.title", new Vector2(900f, 80f), new Vector2(-380f, 260f), 56f, Accent, bold: true,
            alignment: TextAnchor.MiddleLeft);
        var mode = Plain(root.Transform, "Chosen Mode", "", new Vector2(600f, 60f), new Vector2(500f, 260f), 36f, Theme.Ink, bold: true,
            alignment: TextAnchor.MiddleRight);
        // The entry for mode 0 is only a start value: MenuModeLabel begins with nothing shown and
        // sets the stored mode's name on its first update.
        root.Object.AddComponent<MenuModeLabel>().label = Localise(mode, MenuModeLabel.EntryOf(0));

        var maps = RaceMaps.All;
        // Centres the row for any number of maps. The step is 340, so four cards stand at -510,
        // -170, 170 and 510, and with an odd count the middle one stands at 0.
        float step = MapCardSize.X + 40f;
        for (int i = 0; i < maps.Count; i++)
            BuildMapCard(root.Transform, menu, maps[i], new Vector2((i - (maps.Count - 1) / 2f) * step, 10f));

        Button(root.Transform, "Maps Back Button", "frontend.back", new Vector2(260f, 84f), new Vector2(-700f, -255f), back);
        // Reads the stored map when clicked, so it follows the latest choice. The fallback has to
        // stay the same as in MenuMapCard, or the highlighted card and the started map would
        // differ before the first choice.
        var start = Button(root.Transform, "Start Race Button", "frontend.menu.start", new Vector2(460f, 100f), new Vector2(600f, -255f),
            () => menu.CheckSceneAvailableAndStartRace(Racer.Engine.Prefs.PrefStore.GetInt(Racer.Game.Foundation.PrefKeys.SelectedSceneIndex,
                FirstRunDefaults.FirstMap)), ButtonStyle.Primary, fontSize: 44f);
        // Uses the default Submit input; MainMenuScene adds the blocking screens once they exist.
        start.Object.AddComponent<MenuKey>();
        root.Object.SetActive(false);
        return root.Object;
    }

    private static void BuildMapCard(Transform parent, VX_MainMenuHandler menu, RaceMap map, Vector2 at)
    {
        // Adds 14 to both sides' lengths, giving 314 by 394 and a rim of 7 around the card.
        var glow = Panel(parent, "Map Highlight " + map.BuildIndex, MapCardSize + new Vector2(14f), at, Accent);
        glow.RaycastTarget = false;
        // The click action is added at the end, because it needs the MenuMapCard component created
        // there.
        var card = Button(parent, "Map " + map.Name, "", MapCardSize, at, () => { });
        card.Object.GetComponent<Image>()!.Color = Card;
        Caption(card).Object.SetActive(false);
        // A small picture of the map: its sky over its road.
        var sky = Panel(card.Transform, "Sky", new Vector2(270f, 120f), new Vector2(0f, 105f), map.SkyTop, rounded: false);
        sky.RaycastTarget = false;
        var horizon = Panel(card.Transform, "Horizon", new Vector2(270f, 50f), new Vector2(0f, 40f), map.SkyHorizon, rounded: false);
        horizon.RaycastTarget = false;
        var road = Panel(card.Transform, "Road", new Vector2(270f, 50f), new Vector2(0f, -5f), map.RoadColor, rounded: false);
        road.RaycastTarget = false;
        var lane = Panel(card.Transform, "Lane Mark", new Vector2(200f, 4f), new Vector2(0f, -5f), Theme.LaneMark, rounded: false);
        lane.RaycastTarget = false;
        Fit(Label(card.Transform, "Name", "frontend.map." + map.BuildIndex, new Vector2(280f, 50f), new Vector2(0f, -65f), 34f, Theme.Ink, bold: true), margin: 14f)
            .RaycastTarget = false;
        var owned = Label(card.Transform, "Owned", "ui.owned", new Vector2(280f, 40f), new Vector2(0f, -120f), 26f, Theme.Good, bold: true);
        owned.RaycastTarget = false;

        var cover = Panel(card.Transform, "Locked", MapCardSize, Vector2.Zero, Theme.Shade);
        // Lets the pointer through to the card, so a locked map can still be selected; the start
        // button passes the choice to CheckSceneAvailableAndStartRace.
        cover.RaycastTarget = false;
        Label(cover.Transform, "Locked Text", "frontend.locked", new Vector2(280f, 50f), new Vector2(0f, 90f), 36f, Muted, bold: true);
        // A child of the cover, so it disappears with the cover as soon as the map is owned.
        var unlock = Button(cover.Transform, "Unlock Button", "", new Vector2(250f, 76f), new Vector2(0f, -130f), () => { }, ButtonStyle.Primary, fontSize: 30f);
        var price = unlock.Object.AddComponent<BuyButton>();
        price.buyPrice = VX_MainMenuHandler.ScenePrice;
        price.priceDisplay = Caption(unlock);
        // A click runs BuyAction, and the onBuy event leads to BuyScene. The event's argument is
        // ignored, and the display name is fetched at that moment so that it is in the current
        // language.
        price.onBuy.AddListener(_ => menu.BuyScene(map.BuildIndex, map.Name,
            LocalisationService.Of(card.Object.World).Get("frontend.map." + map.BuildIndex)));
        unlock.OnClick.AddListener(price.BuyAction);

        // From here on the component compares ownership and choice with what is shown on each late
        // update, so buying or choosing a map needs no refresh call.
        var info = card.Object.AddComponent<MenuMapCard>();
        info.sceneIndex = map.BuildIndex;
        info.lockCover = cover.Object;
        info.highlight = glow.Object;
        info.ownedMark = owned.Object;
        // Stores the build index for the next race and passes the map's name to the handler, so
        // both must come from the same map entry.
        card.OnClick.AddListener(() =>
        {
            info.Choose();
            menu.SelectScene(map.Name);
        });
    }
}

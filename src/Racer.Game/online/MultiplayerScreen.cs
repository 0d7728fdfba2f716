/*
 * Lays out the whole multiplayer menu in code and wires it to one VX_LumenLobbyManager. Build
 * creates the hidden root and the manager, then each helper builds a panel, connects its buttons
 * to manager methods and stores the parts the manager needs in its fields. The layout holds almost
 * no logic of its own: only the map choice, kept in the preferences, and the long-race switch,
 * kept on the manager, are handled in click handlers here. Build returns with the root still
 * inactive, so the caller has to activate it, as MultiplayerScenes does.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.Prefs;
using Racer.Engine.UI;
using Racer.Game.Foundation;
using Racer.Game.Race;

using Racer.Game.UI;

namespace Racer.Game.Online;

/// <summary>
/// Builds the multiplayer menu under a parent rect: the status line, the room list, room creation with the
/// map choice, the waiting panels, the room with its two players, ready, start, bots and kick.
/// </summary>
internal static partial class MultiplayerScreen
{
    /// <summary>
    /// Shared by the rows, the width of both lists and their content rects. The offsets in the row
    /// templates are worked out for this width: the join button at 535, 200 wide, ends at 635 of
    /// the 650 available. A narrower line means moving the cells as well.
    /// </summary>
    public static readonly Vector2 LineSize = new(1300f, 96f);

    /// <summary>Builds the menu and returns its manager; <paramref name="onBack"/> runs when the player leaves it.</summary>
    public static VX_LumenLobbyManager Build(Transform parent, Action onBack)
    {
        var root = Ui.Panel(parent, "Multiplayer Screen", new Vector2(1920f, 1080f), Theme.Sheet);
        root.Rect.Stretch();
        // The root stays off while the manager's fields are still empty; by the time the caller
        // turns it on, every reference below has been set.
        root.Object.SetActive(false);
        var m = root.Object.AddComponent<VX_LumenLobbyManager>();

        Localised(Ui.Text(root.Transform, "Title", "", new Vector2(900f, 100f), 72f, new Vector2(0f, 460f)), "mp.title", true, Theme.Accent);
        m.connectionStatusText = Ui.Text(root.Transform, "Connection Status", "", new Vector2(900f, 40f), 26f, new Vector2(-420f, -505f));
        m.connectionStatusText.Alignment = TextAnchor.MiddleLeft;
        m.connectionStatusText.Color = Theme.Muted;
        m.playerNameInput = Ui.Text(root.Transform, "Player Name", "", new Vector2(600f, 50f), 34f, new Vector2(600f, 460f));
        m.playerNameInput.Color = Theme.Muted;
        var back = Button(root.Transform, "Back Button", "mp.back", new Vector2(240f, 80f), new Vector2(-800f, 460f), ButtonStyle.Secondary);
        // The room is left before onBack runs, since onBack may load another scene. LeaveRoom is
        // called whether or not a room was joined, so it has to cope with having none.
        back.OnClick.AddListener(() =>
        {
            m.LeaveRoom();
            onBack();
        });
        back.Object.AddComponent<Race.VX_UIKeyEnter>().inputName = Racer.Engine.Input.InputNames.Cancel;

        m.connectingPanel = Notice(root.Transform, "Connecting Panel", "mp.connecting");
        // Shown once the client has stopped trying (attempts used up, or the player disconnected).
        var retry = Button(m.connectingPanel.Transform, "Try Again Button", "mp.retry", new Vector2(360f, 80f), new Vector2(0f, -90f), ButtonStyle.Primary);
        retry.OnClick.AddListener(m.LoginButton);
        m.retryButton = retry.Object;
        // Carries the same text as the connecting panel, so both steps look like one wait to the
        // player.
        m.loginPanel = Notice(root.Transform, "Login Panel", "mp.connecting");
        m.selectionPanel = Notice(root.Transform, "Selection Panel", "mp.title");
        m.sceneSelectionPanel = Notice(root.Transform, "Scene Selection Panel", "mp.title");
        m.creatingRoomPanel = Notice(root.Transform, "Creating Room Panel", "mp.creating");
        m.joinRandomRoomPanel = Notice(root.Transform, "Join Random Room Panel", "mp.searching");
        m.joiningPanel = Notice(root.Transform, "Joining Panel", "mp.joining");
        BuildRoomList(root.Transform, m);
        BuildCreateRoom(root.Transform, m);
        BuildRoom(root.Transform, m);
        BuildKick(root.Transform, m);
        // Has to follow the helpers, because they fill in the panel fields. The notices and the
        // kick question start hidden, but the room list, room creation and room panels are left
        // active by their helpers, so the first view rests on this call.
        m.OpenMenu(m.connectingPanel);
        return m;
    }

    private static void BuildRoomList(Transform root, VX_LumenLobbyManager m)
    {
        var panel = Ui.Panel(root, "Room List Panel", new Vector2(1400f, 820f), Theme.Card, new Vector2(0f, -30f));
        Localised(Ui.Text(panel.Transform, "Header", "", new Vector2(1300f, 60f), 40f, new Vector2(0f, 360f)), "mp.rooms", true, Theme.Ink);
        // The list spans 560 around y 40, so its top is at 320, just under the header's lower edge
        // at 330. Its bottom at -240 stays clear of the buttons, which begin at -280.
        var list = Ui.Rect(panel.Transform, "Room List", new Vector2(LineSize.X, 560f), new Vector2(0f, 40f));
        var content = Ui.Rect(list.Transform, "Content", LineSize);
        // Pins the one-row-high content to the top of the list, so rows placed from the content's
        // top start at the list's top too.
        content.SetAnchor(new Vector2(0.5f, 1f));
        content.Pivot = new Vector2(0.5f, 1f);
        m.roomListContent = content.Transform;
        m.roomListEntryTemplate = RoomLine;
        // Parented to the list and not to the content, which keeps the hint apart from the rows.
        // The object is stored, not the binding, so that it can be shown and hidden.
        m.emptyRoomListHint = Localised(Ui.Text(list.Transform, "Empty Hint", "", new Vector2(1200f, 50f), 30f, Vector2.Zero), "mp.norooms", false, Theme.Muted).Object;
        Button(panel.Transform, "Create Room Button", "mp.create", new Vector2(400f, 100f), new Vector2(-440f, -330f), ButtonStyle.Secondary)
            .OnClick.AddListener(m.CreateRoomMenuButton);
        Button(panel.Transform, "Quick Match Button", "mp.quick", new Vector2(400f, 100f), new Vector2(0f, -330f), ButtonStyle.Primary)
            .OnClick.AddListener(m.QuickMatchingButton);
        // Refresh shares its handler with Cancel in the room creation panel, so ShowRoomsButton
        // has to work from either panel.
        Button(panel.Transform, "Refresh Button", "mp.refresh", new Vector2(400f, 100f), new Vector2(440f, -330f), ButtonStyle.Secondary)
            .OnClick.AddListener(m.ShowRoomsButton);
        m.roomListPanel = panel.Object;
    }

    private static void BuildCreateRoom(Transform root, VX_LumenLobbyManager m)
    {
        var panel = Ui.Panel(root, "Create Room Panel", new Vector2(1200f, 700f), Theme.Card, new Vector2(0f, -30f));
        Localised(Ui.Text(panel.Transform, "Header", "", new Vector2(1100f, 60f), 40f, new Vector2(0f, 290f)), "mp.create", true, Theme.Ink);
        Localised(Ui.Text(panel.Transform, "Name Label", "", new Vector2(1000f, 40f), 28f, new Vector2(0f, 210f)), "mp.roomname", false, Theme.Muted);
        m.roomNameInput = Ui.InputField(panel.Transform, "Room Name Input", new Vector2(700f, 70f), "Room_1234", new Vector2(0f, 150f));
        // Ties the field to the relay's own name limit, so the two cannot drift apart.
        m.roomNameInput.CharacterLimit = Racer.Services.Realtime.RelayWire.MaxNameLength;
        Localised(Ui.Text(panel.Transform, "Map Label", "", new Vector2(1000f, 40f), 28f, new Vector2(0f, 70f)), "mp.map", false, Theme.Muted);
        var chosen = Ui.Text(panel.Transform, "Chosen Map", "", new Vector2(1000f, 50f), 34f, new Vector2(0f, -110f));
        // The order here is the order of the buttons from left to right.
        var maps = new[] { RaceMaps.Day, RaceMaps.Night, RaceMaps.Rainy, RaceMaps.Sunset };
        // The stored scene may be unset or one that is not offered here. Replacing it with the day
        // map guarantees that First below finds a match; otherwise it would throw and the menu
        // would not be built. Merely building the menu can therefore change the stored choice.
        if (!maps.Any(x => x.Name == PrefStore.GetString(PrefKeys.SelectedScene))) PrefStore.SetString(PrefKeys.SelectedScene, RaceMaps.Day.Name);
        var stored = maps.First(x => x.Name == PrefStore.GetString(PrefKeys.SelectedScene));
        var chosenName = Localised(chosen, MapEntry(stored), true, Theme.Accent);
        for (int i = 0; i < maps.Length; i++)
        {
            // A local for each pass gives every click handler its own map. A handler reading
            // maps[i] would see i after the loop, which is 4 and out of range.
            var map = maps[i];
            // Centres fall at -420, -140, 140 and 420. With a width of 260 that leaves gaps of 20,
            // and the outer edges at 550 stay inside the panel's 600. A fifth map would not fit in
            // this row.
            var b = Ui.Button(panel.Transform, "Map " + map.Name, map.Name, new Vector2(260f, 80f), new Vector2(-420f + i * 280f, 0f));
            Kit.Style(b, b.Object.GetComponent<Image>()!, Kit.Caption(b), ButtonStyle.Secondary, 36f);
            // The map's name as the menu shows it, not the scene's.
            Localised(b.Object.Transform.GetChild(0).Object.GetComponent<Text>()!, MapEntry(map), false, Theme.Ink);
            // The choice is stored at the click, so cancelling room creation does not undo it. The
            // preference holds the scene's name, while the label uses the entry built from its
            // index.
            b.OnClick.AddListener(() =>
            {
                PrefStore.SetString(PrefKeys.SelectedScene, map.Name);
                chosenName.Entry = MapEntry(map);
            });
        }
        // A longer race: no lead wins before each car has covered a kilometre (off unless chosen).
        var longRace = Button(panel.Transform, "Long Race Button", "mp.longrace.off", new Vector2(560f, 50f), new Vector2(0f, -166f), ButtonStyle.Secondary);
        // Relies on the caption being the button's first child. If no binding is found there, the
        // switch still works and only its caption stays the same.
        var longRaceCaption = longRace.Object.Transform.GetChild(0).Object.GetComponent<LocalizedText>();
        longRace.OnClick.AddListener(() =>
        {
            // The manager's flag is the real state and the caption only follows it: the first
            // press turns false into true and shows the "on" entry. The button is created with the
            // "off" entry without reading the flag, so the flag has to start as false.
            m.longRace = !m.longRace;
            if (longRaceCaption is not null) longRaceCaption.Entry = m.longRace ? "mp.longrace.on" : "mp.longrace.off";
        });
        Button(panel.Transform, "Create Button", "mp.createnow", new Vector2(400f, 100f), new Vector2(220f, -250f), ButtonStyle.Confirm)
            .OnClick.AddListener(m.CreateRoomButton);
        Button(panel.Transform, "Cancel Button", "mp.cancel", new Vector2(400f, 100f), new Vector2(-220f, -250f), ButtonStyle.Secondary)
            .OnClick.AddListener(m.ShowRoomsButton);
        m.createRoomPanel = panel.Object;
    }

    /// <summary>
    /// Builds the same controls for host and guest alike. No role is checked here, so who may
    /// start, add a bot or kick is up to the manager's methods.
    /// </summary>
    private static void BuildRoom(Transform root, VX_LumenLobbyManager m)
    {
        var panel = Ui.Panel(root, "Player List Panel", new Vector2(1400f, 820f), Theme.Card, new Vector2(0f, -30f));
        m.selectedRoomText = Ui.Text(panel.Transform, "Room Name", "", new Vector2(800f, 60f), 44f, new Vector2(-250f, 360f));
        m.selectedRoomText.Bold = true;
        m.selectedRoomText.Alignment = TextAnchor.MiddleLeft;
        m.selectedRoomID = Ui.Text(panel.Transform, "Room Number", "", new Vector2(300f, 60f), 40f, new Vector2(520f, 360f));
        m.selectedRoomID.Color = Theme.Accent;
        m.selectedMapText = Ui.Text(panel.Transform, "Room Map", "", new Vector2(800f, 44f), 30f, new Vector2(-250f, 305f));
        m.selectedMapText.Color = Theme.Muted;
        m.selectedMapText.Alignment = TextAnchor.MiddleLeft;

        // Two rows of 96 take 192 of the 220, enough for the two players of a room; more seats
        // would need a taller list.
        var list = Ui.Rect(panel.Transform, "Player List", new Vector2(LineSize.X, 220f), new Vector2(0f, 150f));
        var content = Ui.Rect(list.Transform, "Content", LineSize);
        content.SetAnchor(new Vector2(0.5f, 1f));
        content.Pivot = new Vector2(0.5f, 1f);
        m.playerListContent = content.Transform;
        m.playerListEntryTemplate = PlayerLine;

        var informer = Ui.Text(panel.Transform, "Mode Informer", "", new Vector2(1200f, 50f), 32f, new Vector2(0f, -10f));
        Localised(informer, "mp.waiting", false, Theme.Accent);
        m.modeInformer = informer.Object;

        var ready = Button(panel.Transform, "Ready Button", "mp.ready", new Vector2(380f, 110f), new Vector2(-450f, -300f), ButtonStyle.Confirm);
        ready.OnClick.AddListener(m.ReadyButton);
        m.readyOnImage = ready.Object.GetComponent<Image>();
        var start = Button(panel.Transform, "Start Game Button", "mp.start", new Vector2(380f, 110f), new Vector2(0f, -300f), ButtonStyle.Secondary);
        start.OnClick.AddListener(m.StartGameButton);
        m.startGameButton = start;
        m.startGameImage = start.Object.GetComponent<Image>();
        // Leaves only the room. Unlike the back button it does not call onBack, so the player
        // stays in the multiplayer menu.
        Button(panel.Transform, "Leave Room Button", "mp.leave", new Vector2(380f, 110f), new Vector2(450f, -300f), ButtonStyle.Secondary)
            .OnClick.AddListener(m.LeaveRoom);
        Button(panel.Transform, "Bots Button", "mp.bots", new Vector2(300f, 70f), new Vector2(0f, -160f), ButtonStyle.Secondary)
            .OnClick.AddListener(m.BotButton);
        m.playerListPanel = panel.Object;
    }

    /// <summary>
    /// Confirm and cancel pass no player along, so the manager has to know whom the question is
    /// about before it shows this panel. The cover is as large as the screen and is built as the
    /// root's last panel, after those it shades.
    /// </summary>
    private static void BuildKick(Transform root, VX_LumenLobbyManager m)
    {
        var cover = Ui.Panel(root, "Kick Player Panel", new Vector2(1920f, 1080f), Theme.Shade);
        var box = Ui.Panel(cover.Transform, "Box", new Vector2(900f, 420f), Theme.Card);
        Localised(Ui.Text(box.Transform, "Question", "", new Vector2(820f, 60f), 38f, new Vector2(0f, 120f)), "mp.kickask", true, Theme.Ink);
        m.kickPlayerText = Ui.Text(box.Transform, "Kick Name", "", new Vector2(820f, 60f), 44f, new Vector2(0f, 40f));
        m.kickPlayerText.Color = Theme.Accent;
        Button(box.Transform, "Confirm Kick", "mp.kick", new Vector2(320f, 100f), new Vector2(-190f, -120f), ButtonStyle.Danger)
            .OnClick.AddListener(m.KickPlayer);
        Button(box.Transform, "Cancel Kick", "mp.cancel", new Vector2(320f, 100f), new Vector2(190f, -120f), ButtonStyle.Secondary)
            .OnClick.AddListener(m.CancelKick);
        cover.Object.SetActive(false);
        m.kickPlayerPanel = cover.Object;
    }

    /// <summary>
    /// Makes a hidden panel with one centred line of text. The returned object is the caller's
    /// handle for showing it, and more parts can be added under it, as the retry button is: at y
    /// -90 and 80 high it starts at -50, below the text's edge at -40.
    /// </summary>
    private static SceneObject Notice(Transform root, string name, string entry)
    {
        var panel = Ui.Panel(root, name, new Vector2(900f, 300f), Theme.Card);
        Localised(Ui.Text(panel.Transform, "Text", "", new Vector2(820f, 80f), 44f), entry, true, Theme.Ink);
        panel.Object.SetActive(false);
        return panel.Object;
    }

    /// <summary>
    /// The click action passed on is empty because callers add their own listeners to the returned
    /// button.
    /// </summary>
    private static Button Button(Transform parent, string name, string entry, Vector2 size, Vector2 position, ButtonStyle style) =>
        Kit.Button(parent, name, entry, size, position, () => { }, style);

    /// <summary>
    /// The key comes from the build index, so a map with index 7 is looked up as "frontend.map.7".
    /// Each map offered needs such an entry, and renumbering a scene changes the key it uses.
    /// </summary>
    internal static string MapEntry(RaceMap map) => "frontend.map." + map.BuildIndex;

    /// <summary>
    /// Styles a text and binds it to a localisation entry. A binding already on the object is
    /// reused, so two of them never compete for the same text and a repeated call simply rebinds
    /// it. Callers keep the result when the entry has to change later, as the chosen map's name
    /// does.
    /// </summary>
    internal static LocalizedText Localised(Text text, string entry, bool bold, Color color)
    {
        text.Bold = bold;
        text.Color = color;
        var bound = text.Object.GetComponent<LocalizedText>() ?? text.Object.AddComponent<LocalizedText>();
        // The target is set before the entry, so the binding already knows its text when it
        // receives the key.
        bound.Target = text;
        bound.Entry = entry;
        return bound;
    }
}

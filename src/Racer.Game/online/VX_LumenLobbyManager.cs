/*
 * Runs the online menu as a set of panels, moved along by the relay client's events. OnEnable
 * takes the client and subscribes, then Start asks for a connection through Login, which either
 * connects or waits for the backend session that Update polls for. Once connected, OnConnected
 * publishes the player's properties, enters the lobby and opens the room list. OnDisable
 * unsubscribes and drops the client, so the methods here check it for null before use.
 */
using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.Prefs;
using Racer.Engine.UI;
using Racer.Game.Backend;
using Racer.Game.Foundation;
using Racer.Services.Realtime;

namespace Racer.Game.Online;

/// <summary>
/// The multiplayer menu: connects to the relay under the account's name, lists the lobby's open rooms,
/// creates, quick-matches or joins a room, shows its two players and lets the host kick and start.
/// </summary>
internal sealed partial class VX_LumenLobbyManager : Component
{
    public const string WaitingPlayer = "Waiting Player...";
    public const float LineGap = 8f;

    // This world's part of the game state.
    private sealed class PerWorld
    {
        public VX_LumenLobbyManager? instance;
    }

    private static PerWorld State => GameState.Part<PerWorld>();

    private static VX_LumenLobbyManager? instance { get => State.instance; set => State.instance = value; }

    public Text? connectionStatusText, selectedMapText, selectedRoomText, selectedRoomID;
    public SceneObject? modeInformer;
    public Text? playerNameInput;
    public InputField? roomNameInput;
    public Button? startGameButton;
    public Image? readyOnImage, startGameImage;
    public SceneObject? connectingPanel, loginPanel, selectionPanel, sceneSelectionPanel, createRoomPanel, creatingRoomPanel,
        joinRandomRoomPanel, joiningPanel, roomListPanel, playerListPanel;
    public SceneObject? kickPlayerPanel;

    /// <summary>Offered on the connecting panel while the client is not trying to connect.</summary>
    public SceneObject? retryButton;
    public Text? kickPlayerText;
    public Transform? roomListContent;
    public SceneObject? emptyRoomListHint;
    public Template? roomListEntryTemplate;
    public Transform? playerListContent;
    public Template? playerListEntryTemplate;

    public Dictionary<string, RelayRoomInfo> cachedRoomList = null!;
    public Dictionary<string, SceneObject> roomListEntries = null!;

    /// <summary>Player lines by actor number: two players may show the same name, never the same number.</summary>
    public Dictionary<int, VX_UI_PlayerListLine> playerListEntries = null!;
    public bool randomizeInputName = true;
    public bool randomizeRoomName = true;
    public List<RelayPlayer> playersInRoom = new();
    public string targetGameplaySceneName = "";
    public int kickPlayerActor;
    public string kickPlayerName = "";

    private RelayClient? client;
    private bool randomJoin;

    /// <summary>The lobby manager of the loaded scene.</summary>
    public static VX_LumenLobbyManager? Instance => instance.Exists() ? instance : instance = SceneObject.FindObjectOfType<VX_LumenLobbyManager>(includeInactive: true);

    /// <summary>
    /// Built anew at every read, so it reflects the fields as they are then. The kick panel is not
    /// in it, so OpenMenu leaves that one as it is.
    /// </summary>
    private IEnumerable<SceneObject?> Panels => [connectingPanel, loginPanel, selectionPanel, sceneSelectionPanel, createRoomPanel,
        creatingRoomPanel, joinRandomRoomPanel, joiningPanel, roomListPanel, playerListPanel];

    /// <summary>The one exclusive panel now shown.</summary>
    public SceneObject? ShownPanel => Panels.FirstOrDefault(p => p is { ActiveSelf: true });

    protected override void Awake()
    {
        instance = this;
        // Ordinal comparison keeps room names that differ just in case as separate entries.
        cachedRoomList = new(StringComparer.Ordinal);
        roomListEntries = new(StringComparer.Ordinal);
        playerListEntries = new();
    }

    protected override void OnEnable()
    {
        client = LumenNetwork.Require();
        Subscribe(client, true);
        // A client that connected before this component was enabled will not raise Connected for
        // it, so the handler is called directly in that case.
        if (!client.IsConnectedAndReady) OpenMenu(connectingPanel);
        else
        {
            SetCustomProps();
            OnConnected();
        }
    }

    protected override void OnDisable()
    {
        if (client is not null) Subscribe(client, false);
        client = null;
    }

    protected override void Start()
    {
        // The upper bound is exclusive, so names run from "Room_0" to "Room_9999", without
        // padding.
        if (randomizeRoomName && roomNameInput is not null)
            roomNameInput.Value = "Room_" + Random.Shared.Next(0, 10000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (randomizeInputName && playerNameInput is not null) playerNameInput.Value = RacerPlayerData.PlayerName?.Name ?? "";
        // Needs the client that OnEnable stored; with none, Login returns at once.
        ConnectMasterServer();
    }

    protected override void OnDestroy()
    {
        // Cleared just when it still points here, so a manager that has since registered itself in
        // Awake keeps its place.
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Null until a state has been written, so the first one counts as a change.
    /// </summary>
    private RelayClientState? shownState;

    // The connection state in the player's language, rewritten only when it changes.
    private void ShowState(RelayClientState state)
    {
        if (connectionStatusText is null || state == shownState) return;
        shownState = state;
        var label = connectionStatusText.Object.GetComponent<LocalizedText>() ?? connectionStatusText.Object.AddComponent<LocalizedText>();
        // The key is the enum member's name in lower case: WaitingToReconnect gives
        // "mp.status.waitingtoreconnect". Renaming a member therefore needs a matching change in
        // the localisation entries.
        label.SetEntry("mp.status." + state.ToString().ToLowerInvariant());
    }

    protected override void Update()
    {
        if (client is null) return;
        ShowState(client.State);
        // While a login waits for the session the client may also be disconnected, but Update will
        // log in by itself, so no retry is offered.
        retryButton?.SetActive(client.State == RelayClientState.Disconnected && !waitingForSession);
        // The relay takes the backend session: a login waits for the profile to connect.
        if (waitingForSession && NimbusConnection.instance?.Session is not null)
        {
            // Cleared before the call, because Login sets it again if it still finds no session.
            waitingForSession = false;
            Login();
        }
    }

    /// <summary>
    /// Set by Login when there is no backend session yet, and cleared by Update once one appears.
    /// </summary>
    private bool waitingForSession;

    /// <summary>
    /// Both branches must list the same pairs: a handler added but not removed would still be
    /// called on a disabled menu, and twice after it is enabled again.
    /// </summary>
    private void Subscribe(RelayClient c, bool on)
    {
        if (on)
        {
            c.Connected += OnConnected;
            c.JoinedRoom += OnJoinedRoom;
            c.JoinFailed += OnJoinFailed;
            c.CreateFailed += OnCreateFailed;
            c.LeftRoom += OnLeftRoom;
            c.RoomListUpdated += OnRoomListUpdate;
            c.PlayerEntered += OnPlayerEnteredOrLeft;
            c.PlayerLeft += OnPlayerEnteredOrLeft;
            c.PlayerPropertiesChanged += OnPlayerPropertiesUpdate;
            c.RoomPropertiesChanged += OnRoomPropertiesUpdate;
            c.MasterChanged += OnMasterChanged;
        }
        else
        {
            c.Connected -= OnConnected;
            c.JoinedRoom -= OnJoinedRoom;
            c.JoinFailed -= OnJoinFailed;
            c.CreateFailed -= OnCreateFailed;
            c.LeftRoom -= OnLeftRoom;
            c.RoomListUpdated -= OnRoomListUpdate;
            c.PlayerEntered -= OnPlayerEnteredOrLeft;
            c.PlayerLeft -= OnPlayerEnteredOrLeft;
            c.PlayerPropertiesChanged -= OnPlayerPropertiesUpdate;
            c.RoomPropertiesChanged -= OnRoomPropertiesUpdate;
            c.MasterChanged -= OnMasterChanged;
        }
    }

    /// <summary>Hides the ten exclusive panels, then shows <paramref name="panel"/>.</summary>
    public void OpenMenu(SceneObject? panel)
    {
        // Everything is hidden first, so a null panel leaves none of them shown.
        foreach (var p in Panels) p?.SetActive(false);
        panel?.SetActive(true);
    }

    private void EnsureLobby()
    {
        // The pattern also fails for a null client, so calling this again in the lobby or inside a
        // room does nothing.
        if (client is { InLobby: false, InRoom: false }) client.JoinLobby();
    }

    public void ConnectMasterServer()
    {
        if (client is { IsConnectedAndReady: true }) OpenMenu(roomListPanel);
        else Login();
    }

    /// <summary>The level, car and win count every room shows for this player, as separate updates.</summary>
    public void SetCustomProps()
    {
        if (client is null) return;
        // Without a loaded profile the field shows the client's own nickname, and the level and
        // wins below fall back to 1 and 0.
        if (playerNameInput is not null) playerNameInput.Value = RacerPlayerData.PlayerName?.Name ?? client.NickName;
        client.SetPlayerProperties(new Dictionary<string, object> { ["level"] = RacerPlayerData.PlayerLevel?.Level ?? 1 });
        client.SetPlayerProperties(new Dictionary<string, object> { ["car"] = SelectedCarName() });
        client.SetPlayerProperties(new Dictionary<string, object> { ["win"] = RacerPlayerData.PlayerWin?.Win ?? 0 });
    }

    private static string SelectedCarName()
    {
        var cars = VX_PlayerCars.Instance?.cars;
        int i = PrefStore.GetInt(PrefKeys.SelectedPlayerCarIndex);
        // The stored index is clamped to the list: with 3 cars, 7 picks index 2 and -1 picks index
        // 0. A missing or empty list gives an empty name.
        return cars is { Length: > 0 } ? cars[Math.Clamp(i, 0, cars.Length - 1)].vehicleName : "";
    }

    public void Login()
    {
        // Repeated calls are harmless to a connection in progress: a client that is ready,
        // connecting or waiting to reconnect is left alone.
        if (client is null || client.IsConnectedAndReady || client.State is RelayClientState.Connecting or RelayClientState.WaitingToReconnect) return;
        if (NimbusConnection.instance?.Session is null)
        {
            waitingForSession = true;
            OpenMenu(connectingPanel);
            return;
        }
        // Put in the local properties before connecting; OnConnected sets it again through
        // SetPlayerProperties.
        client.LocalProperties["Ready"] = false;
        LumenNetwork.Connect();
    }

    public void LoginButton()
    {
        Login();
        // Login opens this panel itself just when it has to wait for the session, so the button
        // opens it for the other outcomes too.
        OpenMenu(connectingPanel);
    }

    /// <summary>
    /// Reached from the Connected event and directly from OnEnable. Ready is reset here, so a
    /// player who comes back from a race or a dropped connection starts as not ready.
    /// </summary>
    private void OnConnected()
    {
        SetCustomProps();
        client?.SetPlayerProperties(new Dictionary<string, object> { ["Ready"] = false });
        EnsureLobby();
        OpenMenu(roomListPanel);
    }
}

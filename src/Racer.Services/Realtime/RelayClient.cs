using System.Diagnostics;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Racer.Services.Realtime;

/// <summary>
/// The game's client of the realtime relay. Nothing happens on other threads: <see cref="Poll"/>, called once
/// per frame on the game loop, reads the socket's events and raises this client's events there.
/// </summary>
public sealed partial class RelayClient : IDisposable
{
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager manager;
    private readonly NetDataWriter writer = new(true, RelayWire.MaxPacketBytes);
    private readonly ReconnectPolicy reconnect;
    private readonly Func<long> clockMs;
    private readonly Queue<Action> held = new();
    private NetPeer? server;
    // The relay the player configured, and the node of the current room when another node holds it.
    private string homeHost = "", host = "";
    private int homePort, port;
    private Func<string?> token = () => null;
    private bool disconnectAsked;
    private int reconnectAttempt;
    private long reconnectAtMs;
    private int nextView = 1;

    public RelayClient(ReconnectPolicy? reconnect = null, Func<long>? clockMs = null)
    {
        this.reconnect = reconnect ?? ReconnectPolicy.Default;
        this.clockMs = clockMs ?? (() => Stopwatch.GetTimestamp() * 1000 / Stopwatch.Frequency);
        manager = new NetManager(listener)
        {
            ChannelsCount = RelayWire.ChannelCount,
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectTimeout = 5000,
            // Calls and poses leave within a few milliseconds rather than the library's default 15.
            UpdateTime = 5,
            UnsyncedEvents = false,
            // A relay that is not there fails fast; the reconnect policy decides when to try again.
            DisconnectOnUnreachable = true,
            MaxConnectAttempts = 6,
            ReconnectDelay = 500,
        };
        listener.NetworkReceiveEvent += OnReceive;
        listener.PeerDisconnectedEvent += OnDisconnected;
    }

    public RelayClientState State { get; private set; } = RelayClientState.Disconnected;

    /// <summary>The account's username as the relay knows it; empty before the welcome.</summary>
    public string NickName { get; private set; } = "";

    public bool IsConnectedAndReady => State is RelayClientState.ConnectedToMaster or RelayClientState.JoinedLobby
        or RelayClientState.Joining or RelayClientState.Joined or RelayClientState.Leaving;

    public bool InLobby => State == RelayClientState.JoinedLobby;
    public bool InRoom => State == RelayClientState.Joined && Room is not null;
    public RelayRoomState? Room { get; private set; }
    public int ActorNumber { get; private set; }
    public bool IsMasterClient => Room is { } r && r.MasterActor == ActorNumber && ActorNumber != 0;
    public RelayPlayer? LocalPlayer => Room?.Find(ActorNumber);

    /// <summary>The local player's properties; kept across rooms and sent again on every join.</summary>
    public Dictionary<string, object> LocalProperties { get; } = new(StringComparer.Ordinal);

    /// <summary>A scene load for the room is running: calls and spawns wait until <see cref="SceneLoaded"/>.</summary>
    public bool IsLoadingScene { get; private set; }

    public event Action? Connected;
    public event Action<string>? Disconnected;
    public event Action? JoinedLobby;
    public event Action? LeftLobby;
    public event Action<IReadOnlyList<RelayRoomInfo>>? RoomListUpdated;
    public event Action? JoinedRoom;
    public event Action<RelayFailure>? JoinFailed;
    public event Action<RelayFailure>? CreateFailed;
    public event Action? LeftRoom;
    public event Action<RelayPlayer>? PlayerEntered;
    public event Action<RelayPlayer>? PlayerLeft;
    public event Action<RelayPlayer, IReadOnlyDictionary<string, object>>? PlayerPropertiesChanged;
    public event Action<IReadOnlyDictionary<string, object>>? RoomPropertiesChanged;
    public event Action<int>? MasterChanged;
    public event Action<RelayCall>? CallReceived;
    public event Action<RelaySpawn>? Spawned;
    public event Action<int>? Despawned;
    public event Action<TransformState>? TransformReceived;
    public event Action<string>? SceneLoadRequested;

    /// <summary>A player of the room (this one too) asked for a rematch: its actor number.</summary>
    public event Action<int>? RematchAsked;

    /// <summary>The relay recorded this player's race result: won, then the profile's new win and loss counts.</summary>
    public event Action<bool, int, int>? RaceResult;

    /// <summary>Connects to the relay; <paramref name="sessionToken"/> is asked again for every reconnect.</summary>
    public void Connect(string host, int port, Func<string?> sessionToken)
    {
        homeHost = this.host = host;
        homePort = this.port = port;
        token = sessionToken;
        disconnectAsked = false;
        reconnectAttempt = 0;
        StartConnect();
    }

    private void StartConnect()
    {
        if (!manager.IsRunning) manager.Start();
        var t = token();
        if (string.IsNullOrEmpty(t))
        {
            ScheduleReconnect("no session");
            return;
        }
        State = RelayClientState.Connecting;
        server = manager.Connect(host, port, Hello(t));
    }

    // The connection request: the protocol version and the backend session token, which every node checks.
    private static NetDataWriter Hello(string sessionToken)
    {
        var hello = new NetDataWriter();
        hello.Put(RelayWire.ProtocolVersion);
        hello.PutText(sessionToken);
        return hello;
    }

    /// <summary>The node the client is connected to (or connecting to) now.</summary>
    public (string Host, int Port) Endpoint => (host, port);

    /// <summary>Disconnects; a disconnect the player asked for is never retried.</summary>
    public void Disconnect()
    {
        disconnectAsked = true;
        if (server is not null) manager.DisconnectPeer(server);
        else Lost("asked");
    }

    /// <summary>Reads the socket and raises the events; call once per frame on the game loop.</summary>
    public void Poll()
    {
        if (manager.IsRunning) manager.PollEvents();
        if (State == RelayClientState.WaitingToReconnect && clockMs() >= reconnectAtMs) StartConnect();
    }

    /// <summary>The scene asked for by the room has loaded: the calls held meanwhile run now, in order.</summary>
    public void SceneLoaded()
    {
        IsLoadingScene = false;
        while (held.Count > 0 && !IsLoadingScene) held.Dequeue()();
    }

    private void OnDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer != server) return;
        server = null;
        // The node a room was sent to did not answer: the create or join fails, and the client goes home.
        if (pending is { Redirected: true } p) Fail(p);
        Lost(info.Reason.ToString());
    }

    private void Lost(string why)
    {
        // Reconnects go to the relay the player configured, whichever node the last room was on.
        host = homeHost;
        port = homePort;
        bool wasInRoom = Room is not null;
        pending = null;
        Room = null;
        ActorNumber = 0;
        IsLoadingScene = false;
        held.Clear();
        // The state says "lost" before anyone hears of the room, so a race can tell a lost connection from leaving.
        if (disconnectAsked) State = RelayClientState.Disconnected;
        else ScheduleReconnect(why);
        if (wasInRoom) LeftRoom?.Invoke();
        Disconnected?.Invoke(why);
    }

    private void ScheduleReconnect(string why)
    {
        if (reconnect.Delay(reconnectAttempt) is not { } wait)
        {
            State = RelayClientState.Disconnected;
            return;
        }
        reconnectAttempt++;
        reconnectAtMs = clockMs() + (long)wait.TotalMilliseconds;
        State = RelayClientState.WaitingToReconnect;
    }

    /// <summary>The wait before the next reconnect attempt, while one is due; for the status line and tests.</summary>
    public TimeSpan? ReconnectIn => State == RelayClientState.WaitingToReconnect ? TimeSpan.FromMilliseconds(Math.Max(0, reconnectAtMs - clockMs())) : null;

    /// <summary>A view id of this client's own range in the current room.</summary>
    public int AllocateViewId()
    {
        if (ActorNumber == 0) throw new InvalidOperationException("View ids are handed out only in a room.");
        if (nextView >= RelayWire.ViewsPerActor) nextView = 1;
        return ActorNumber * RelayWire.ViewsPerActor + nextView++;
    }

    public void Dispose()
    {
        disconnectAsked = true;
        manager.Stop(true);
    }
}

using Racer.Game.Foundation;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Engine.Scenes;
using Racer.Game.Platform;
using Racer.Game.Race;
using Racer.Kits.Racing;
using Racer.Services.Realtime;

namespace Racer.Game.Online;

/// <summary>
/// The online race's network handler (view id 2 on every client): the other car's arrival starts this
/// client's countdown, the relay's verdict ends the race, the other client's traffic toggles are mirrored,
/// and leaving the room returns to the menu. It outlives the race scenes.
/// </summary>
internal sealed class VX_LumenHandler : Component
{
    public const string ObjectName = "VX_Lumen Handler";

    private RelayClient? client;

    // This world's part of the game state.
    internal sealed class PerWorld
    {
        public VX_LumenHandler? Instance;
        public Action<int>? OnNetworkPlayerSpawned;
        public Action<int>? OnNetworkPlayerWon;
        public Action? OnConnectionLost;
        public double verdictAt = double.NegativeInfinity, rivalLeftAt = double.NegativeInfinity;
    }

    /// <summary>This world's part; writes go through it, the static names above only read.</summary>
    internal static PerWorld State => GameState.Part<PerWorld>();

    /// <summary>The started, enabled handler; none when no handler runs.</summary>
    public static VX_LumenHandler? Instance => State.Instance;

    /// <summary>The opponent's car has spawned (its view id).</summary>
    public static event Action<int>? OnNetworkPlayerSpawned { add => State.OnNetworkPlayerSpawned += value; remove => State.OnNetworkPlayerSpawned -= value; }

    /// <summary>The connection to the relay was lost during the race (not left): the race shows its lost-connection panel.</summary>
    public static event Action? OnConnectionLost { add => State.OnConnectionLost += value; remove => State.OnConnectionLost -= value; }

    public const string LostConnectionLine = "Lost the connection to the online race.";

    /// <summary>A player has won (the winning car's view id).</summary>
    public static event Action<int>? OnNetworkPlayerWon { add => State.OnNetworkPlayerWon += value; remove => State.OnNetworkPlayerWon -= value; }

    public int ViewId => RelayWire.HandlerViewId;

    /// <summary>
    /// Real seconds within which a verdict for this player and the rival's leaving belong together: the relay
    /// sends both at once when a player walks out, while a rival beaten by lead leaves no sooner than its results.
    /// </summary>
    public const float RivalLeftWindow = 0.5f;

    private static double verdictAt { get => State.verdictAt; set => State.verdictAt = value; }
    private static double rivalLeftAt { get => State.rivalLeftAt; set => State.rivalLeftAt = value; }

    /// <summary>Replaces any handler with a fresh one that survives scene loads (each multiplayer visit gets its own).</summary>
    public static VX_LumenHandler Create()
    {
        if (SceneObject.Find(ObjectName) is { } old) SceneObject.Destroy(old);
        var obj = new SceneObject(Racer.Engine.World.Current, ObjectName);
        var handler = obj.AddComponent<VX_LumenHandler>();
        obj.DontDestroyOnLoad();
        return handler;
    }

    protected override void Start() => State.Instance = this;

    protected override void OnEnable()
    {
        client = LumenNetwork.Require();
        client.CallReceived += OnCall;
        client.LeftRoom += OnLeftRoom;
        client.PlayerLeft += OnPlayerLeft;
        VX_TrafficPooling.OnTrafficCarEnabled += TrafficEnabled;
        VX_TrafficPooling.OnTrafficCarDisabled += TrafficDisabled;
        VX_GamePlayHandler.OnPlayerSpawned += LocalCarSpawned;
    }

    // A host alone in a room with "bots" set races the kit's autopilot in a car like its own.
    private void LocalCarSpawned(VX_PlayerHandler car)
    {
        var race = VX_GamePlayHandler.Instance;
        if (client is not { IsMasterClient: true, Room: { } room } || room.Players.Count != 1 || room.Properties.GetValueOrDefault("bots") is not true
            || race is null || RaceNetwork.Current is not RelayRaceNetwork net || car.lumenView is not NetworkView mine) return;
        var at = car.Transform.Position - car.Transform.Right * 2.5f;
        var bot = net.Spawn(RelayWire.BotCarFolder + mine.Resource[RelayWire.PlayerCarFolder.Length..], at, car.Transform.Rotation, 0);
        if (bot is null) return;
        bot.AddComponent<BotOpponent>();
        StartRoutine(BotArrives(bot.GetComponent<NetworkView>()!.ViewId));
    }

    // A frame later, when the race display has started and listens, as a remote car would arrive.
    private static System.Collections.IEnumerator BotArrives(int viewId)
    {
        yield return null;
        if (VX_GamePlayHandler.Instance is { } race) PlayerSpawned(race, viewId);
    }

    private void TrafficEnabled(VX_TrafficCar car) => EnableTrafficvehicle(car.Object);

    private void TrafficDisabled(VX_TrafficCar car) => DisableTrafficvehicle(car.Object);

    /// <summary>Shows one of this client's traffic cars on the other client too.</summary>
    public void EnableTrafficvehicle(SceneObject vehicle) => Toggle(vehicle, RelayWire.EnableTrafficRpc);

    /// <summary>Hides one of this client's traffic cars on the other client too.</summary>
    public void DisableTrafficvehicle(SceneObject vehicle) => Toggle(vehicle, RelayWire.DisableTrafficRpc);

    private void Toggle(SceneObject vehicle, string call)
    {
        if (client is not { InRoom: true } c || vehicle.GetComponent<NetworkView>() is not { IsMine: true } view) return;
        c.Call(RelayWire.HandlerViewId, call, RelayTarget.Others, false, view.ViewId);
    }

    protected override void OnDisable()
    {
        if (Instance == this) State.Instance = null;
        if (client is null) return;
        client.CallReceived -= OnCall;
        client.LeftRoom -= OnLeftRoom;
        client.PlayerLeft -= OnPlayerLeft;
        VX_TrafficPooling.OnTrafficCarEnabled -= TrafficEnabled;
        VX_TrafficPooling.OnTrafficCarDisabled -= TrafficDisabled;
        VX_GamePlayHandler.OnPlayerSpawned -= LocalCarSpawned;
        client = null;
    }

    private void OnCall(RelayCall call)
    {
        var race = VX_GamePlayHandler.Instance;
        if (race is null) return;
        switch (call.Name)
        {
            case RelayWire.SpawnedRpc when call.IntArgument is { } car: PlayerSpawned(race, car); break;
            // Only the relay's own verdict ends a race; a client's claim never reaches here.
            case RelayWire.WonRpc when call.Sender == 0 && call.IntArgument is { } winner: PlayerWon(race, winner); break;
            case RelayWire.EnableTrafficRpc when call.IntArgument is { } t: NetworkViews.Find(t)?.Object.SetActive(true); break;
            case RelayWire.DisableTrafficRpc when call.IntArgument is { } t: NetworkViews.Find(t)?.Object.SetActive(false); break;
        }
    }

    private static void PlayerSpawned(VX_GamePlayHandler race, int viewId)
    {
        if (NetworkViews.Find(viewId)?.GetComponent<VX_PlayerHandler>() is not { } car || race.player2 == car) return;
        race.player2 = car;
        State.OnNetworkPlayerSpawned?.Invoke(viewId);
        // The countdown belongs to the race and ends with its scene.
        race.StartRoutine(race.StartRaceDelayed());
    }

    private static void PlayerWon(VX_GamePlayHandler race, int viewId)
    {
        race.player?.GameOver();
        if (race.player?.lumenView is { } mine && mine.ViewId == viewId)
        {
            verdictAt = Racer.Engine.Timing.Time.RealTimeSinceStartup;
            if (verdictAt - rivalLeftAt <= RivalLeftWindow) RivalLeft(race.player);
        }
        State.OnNetworkPlayerWon?.Invoke(viewId);
        RaceNetwork.RaisePlayerWon(viewId);
    }

    private static void OnPlayerLeft(RelayPlayer _)
    {
        if (VX_GamePlayHandler.Instance is not { } race || race.player is not { } me) return;
        rivalLeftAt = Racer.Engine.Timing.Time.RealTimeSinceStartup;
        if (me.crashed && rivalLeftAt - verdictAt <= RivalLeftWindow) RivalLeft(me);
    }

    // The results say the rival walked out rather than that the race was decided.
    private static void RivalLeft(VX_PlayerHandler me)
    {
        if (me.endReason == RaceEndReason.Decided) me.endReason = RaceEndReason.RivalLeft;
    }

    private void OnLeftRoom()
    {
        if (VX_GamePlayHandler.Instance is null) return;
        if (client is { IsConnectedAndReady: false })
        {
            // The relay (or its node) went away under the race: the player is told, and goes to the menu when ready.
            Log.Info(LostConnectionLine);
            State.OnConnectionLost?.Invoke();
            return;
        }
        Log.Info("Left the online race's room; back to the menu.");
        SceneManager.LoadScene(VX_GamePlayHandler.MainMenuScene);
    }
}

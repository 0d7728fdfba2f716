using Racer.Engine;
using Racer.Engine.Diagnostics;
using Racer.Engine.Prefs;
using Racer.Engine.Scenes;
using Racer.Game.Backend;
using Racer.Game.Foundation;
using Racer.Game.Platform;
using Racer.Services.Realtime;

namespace Racer.Game.Online;

/// <summary>
/// The run's one relay client: created on first use, polled once per frame by <see cref="RelayPump"/>, so
/// every relay event arrives on the game loop. It follows the room's scene loads and keeps the profile's
/// win and loss counts in step with the results the relay records.
/// </summary>
internal static class LumenNetwork
{
    // This world's part of the game state.
    internal sealed class PerWorld
    {
        public World? world;
        public RelayClient? Client;
    }

    /// <summary>This world's part; writes go through it, the static names above only read.</summary>
    internal static PerWorld State => GameState.Part<PerWorld>();

    private static World? world { get => State.world; set => State.world = value; }

    public static RelayClient? Client => State.Client;

    /// <summary>The client, made and hooked to the world on first use.</summary>
    public static RelayClient Require()
    {
        var w = World.Current;
        if (Client is not null && world == w) return Client;
        Shutdown();
        world = w;
        State.Client = new RelayClient();
        Client!.SceneLoadRequested += LoadRoomScene;
        Client.RaceResult += RecordResult;
        Client.TransformReceived += t =>
            NetworkViews.Find(t.ViewId)?.Receive(Racer.Engine.Timing.Time.RealTimeSinceStartup, t.Position, t.Rotation, t.Velocity);
        Client.Spawned += RemoteObjects.Spawn;
        Client.Despawned += RemoteObjects.Despawn;
        if (w.GetSystem<RelayPump>() is null) w.AddSystem(new RelayPump());
        w.Scenes.SceneLoaded += SceneLoaded;
        w.Quitting += Shutdown;
        RaceNetwork.State.Current = new RelayRaceNetwork(Client);
        return Client;
    }

    /// <summary>Connects with the backend session, unless already connected or connecting.</summary>
    public static void Connect()
    {
        var client = Require();
        if (client.State is not (RelayClientState.Disconnected)) return;
        var endpoint = RelayEndpoint.Current ?? new RelayEndpoint(ConnectionCredentials.Current.Host, RelayEndpoint.DefaultPort);
        client.Connect(endpoint.Host, endpoint.Port, () => NimbusConnection.instance?.Session?.Token);
    }

    public static void Shutdown()
    {
        if (Client is null) return;
        Client.Dispose();
        State.Client = null;
        if (world is not null)
        {
            world.Scenes.SceneLoaded -= SceneLoaded;
            world.Quitting -= Shutdown;
        }
        world = null;
        if (RaceNetwork.Current is RelayRaceNetwork) RaceNetwork.State.Current = null;
        NetworkViews.Clear();
    }

    // The host loaded the room's race: this client follows into the same scene as an online race.
    private static void LoadRoomScene(string scene)
    {
        PrefStore.SetInt(PrefKeys.Multiplayer, 1);
        PrefStore.SetInt(PrefKeys.SelectedModeIndex, (int)Race.VX_GamePlayHandler.Mode.Multiplayer);
        PrefStore.SetString(PrefKeys.SelectedScene, scene);
        PrefStore.SetInt(PrefKeys.IsCarrierModeActive, 0);
        if (World.Current.Scenes.Registry.Get(scene) is null)
        {
            Log.Error("The room's scene '{Scene}' is not a scene of this game; leaving the room.", scene);
            Client?.LeaveRoom();
            Client?.SceneLoaded();
            return;
        }
        SceneManager.LoadScene(scene);
    }

    private static void SceneLoaded(Scene scene)
    {
        if (Client is { IsLoadingScene: true } c && scene.Name == (PrefStore.GetString(PrefKeys.SelectedScene))) c.SceneLoaded();
    }

    // The relay wrote the result into the profile records; the records in memory take the same counts.
    private static void RecordResult(bool won, int wins, int losses)
    {
        if (RacerPlayerData.PlayerWin is { } w) w.Win = wins;
        if (RacerPlayerData.PlayerLose is { } l) l.Lose = losses;
        Client?.SetPlayerProperties(new Dictionary<string, object> { ["win"] = wins });
        Log.Info(won ? $"Online race won ({wins} wins)." : $"Online race lost ({losses} losses).");
    }
}

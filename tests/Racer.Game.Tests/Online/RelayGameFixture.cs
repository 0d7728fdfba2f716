using System.Diagnostics;
using Racer.Engine;
using Racer.Engine.Prefs;
using Racer.Game.Foundation;
using Racer.Game.Online;
using Racer.Game.Platform;
using Racer.Game.Race;
using Racer.Game.Scenes;
using Racer.Game.Tests.TestSupport;
using Racer.Server.Hosting;
using Racer.Services.Backend;
using Racer.Services.Realtime;

namespace Racer.Game.Tests.Online;

/// <summary>
/// This game's world as one player and a bare relay client as the other, both on a real backend and relay on
/// loopback. The world's frames poll the game's client; every step also polls the other player.
/// </summary>
public sealed class RelayGameFixture : IDisposable
{
    private readonly GameTestWorld game;
    private readonly string data = Path.Combine(Path.GetTempPath(), "racer-relay-game-" + Guid.NewGuid().ToString("N"));

    public RelayGameFixture()
    {
        Backend = EmbeddedBackend.StartAsync(data).GetAwaiter().GetResult();
        game = new GameTestWorld();
        RaceCars.Install();
        GameScenes.Register(World.Scenes.Registry);
        World.Scenes.Registry.Register(0, "Splash", _ => { });
        (GameToken, GameUser) = Account("game");
        (OtherToken, _) = Account("other");
        Other = new RelayClient();
        Other.Connect("127.0.0.1", Backend.RelayPort, () => OtherToken);
    }

    public EmbeddedBackend Backend { get; }
    public World World => game.World;
    public RelayClient Other { get; }
    public string GameToken { get; }
    public string OtherToken { get; }
    public string GameUser { get; }
    public RelayClient GameClient => LumenNetwork.Client!;

    private (string Token, string UserId) Account(string prefix)
    {
        using var client = new BackendClient(Backend.Scheme, Backend.Host, Backend.Port, Backend.ServerKey);
        var s = client.AuthenticateDeviceAsync("device-" + Guid.NewGuid().ToString("N"), prefix + Guid.NewGuid().ToString("N")[..8], create: true)
            .GetAwaiter().GetResult();
        return (s.Token, s.UserId);
    }

    /// <summary>Connects the game's own client and waits for both welcomes.</summary>
    public void ConnectGame()
    {
        LumenNetwork.Require().Connect("127.0.0.1", Backend.RelayPort, () => GameToken);
        Until(() => GameClient.IsConnectedAndReady && Other.IsConnectedAndReady);
    }

    /// <summary>Steps the world in 60 Hz frames (polling the other player too) until the condition holds.</summary>
    public void Until(Func<bool> condition, float seconds = 8f) =>
        Assert.True(Stepping.Until(World, condition, seconds, outsidePeer: true, eachFrame: Other.Poll), "The online race did not get there in time.");

    /// <summary>Steps for a short real time.</summary>
    public void Settle(float realSeconds = 0.3f)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < realSeconds)
        {
            Other.Poll();
            World.Step(1f / 60f);
            Thread.Sleep(1);
        }
    }

    /// <summary>The other player hosts a room on the day map, the game joins, both ready, the host starts.</summary>
    public void StartRaceHostedByOther()
    {
        ConnectGame();
        Other.CreateRoom("game-room", new Dictionary<string, object> { ["scene"] = RaceMaps.Day.Name });
        Until(() => Other.InRoom);
        GameClient.JoinRoom("game-room");
        Until(() => GameClient.InRoom && Other.Room!.Players.Count == 2);
        GameClient.SetPlayerProperties(new Dictionary<string, object> { ["Ready"] = true });
        Other.SetPlayerProperties(new Dictionary<string, object> { ["Ready"] = true });
        Until(() => Other.Room!.Players.All(p => p.Ready));
        VX_LumenHandler.Create();
        Other.LoadScene(RaceMaps.Day.Name);
        Until(() => Other.IsLoadingScene && VX_GamePlayHandler.Instance is { player: not null } && !GameClient.IsLoadingScene);
        Other.SceneLoaded();
    }

    public void Dispose()
    {
        Other.Dispose();
        LumenNetwork.Shutdown();
        World.Scenes.LoadScene(0);
        game.Dispose();
        Backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }
}

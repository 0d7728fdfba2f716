using System.Diagnostics;
using Microsoft.Extensions.DependencyInjection;
using Racer.Server.Hosting;
using Racer.Server.Relay;
using Racer.Server.Storage;
using Racer.Services.Backend;
using Racer.Services.Realtime;

namespace Racer.Server.Tests.Relay;

/// <summary>A real backend with its relay on loopback, and players connected to it with their session tokens.</summary>
public sealed class RelayFixture : IAsyncLifetime, IAsyncDisposable
{
    /// <summary>
    /// Holds each client made by NewClient, whether or not it was ever connected, so that
    /// DisposeAsync can close them all.
    /// </summary>
    private readonly List<RelayClient> clients = new();
    private int players;

    public string DataDirectory { get; } = Path.Combine(Path.GetTempPath(), "racer-relay-tests-" + Guid.NewGuid().ToString("N"));
    public EmbeddedBackend Server { get; private set; } = null!;
    public RelayServer Relay => Server.Services.GetRequiredService<RelayServer>();
    public IBackendStore Store => Server.Services.GetRequiredService<IBackendStore>();

    public async Task InitializeAsync() => Server = await EmbeddedBackend.StartAsync(DataDirectory);

    /// <summary>A fixture whose server runs with these settings (tests that are not a class fixture dispose it themselves).</summary>
    public static async Task<RelayFixture> StartAsync(EmbeddedBackendSettings settings)
    {
        var f = new RelayFixture();
        f.Server = await EmbeddedBackend.StartAsync(f.DataDirectory, settings);
        return f;
    }

    /// <summary>Stops the server and starts another on the same data folder; connected players are left behind.</summary>
    public async Task RestartAsync(EmbeddedBackendSettings settings)
    {
        await Server.DisposeAsync();
        Server = await EmbeddedBackend.StartAsync(DataDirectory, settings);
    }

    ValueTask IAsyncDisposable.DisposeAsync() => new(DisposeAsync());

    public async Task DisposeAsync()
    {
        // Clients go first, then the server, and the folder last, since the server keeps its data
        // there while it runs.
        foreach (var c in clients) c.Dispose();
        await Server.DisposeAsync();
        try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { }
    }

    /// <summary>A new account signed in and connected to the relay, welcomed under its username.</summary>
    public async Task<TestPlayer> ConnectAsync(string? username = null)
    {
        username ??= "player" + Interlocked.Increment(ref players) + "_" + Guid.NewGuid().ToString("N")[..6];
        using var backend = Backend();
        var session = await backend.AuthenticateDeviceAsync("device-" + Guid.NewGuid().ToString("N"), username, create: true);
        var client = NewClient();
        var player = new TestPlayer(client, session.UserId, username) { Session = session };
        client.Connect("127.0.0.1", Server.RelayPort, () => session.Token);
        Pump(() => client.State == RelayClientState.ConnectedToMaster, player);
        return player;
    }

    /// <summary>The player's wins and losses as the store holds them in the profile records.</summary>
    public async Task<(int Wins, int Losses)> Record(TestPlayer p)
    {
        var objects = await Store.ListObjectsAsync(p.UserId, RelayServer.ProfileCollection, 0, null, 100);
        int Read(string key) => objects.FirstOrDefault(o => o.Key == key) is { } o
            ? System.Text.Json.JsonDocument.Parse(o.Value).RootElement.GetProperty(key).GetInt32() : 0;
        return (Read("win"), Read("lose"));
    }

    public BackendClient Backend() => new(Server.Scheme, Server.Host, Server.Port, Server.ServerKey,
        new BackendClientOptions { Timeout = TimeSpan.FromSeconds(5), Retries = 0 });

    public RelayClient NewClient(ReconnectPolicy? policy = null)
    {
        // The default policy uses spans of 30 seconds, well beyond the five seconds that Pump
        // waits; a test about reconnecting passes its own.
        var c = new RelayClient(policy ?? new ReconnectPolicy(TimeSpan.FromSeconds(30), TimeSpan.FromSeconds(30), 1));
        clients.Add(c);
        return c;
    }

    /// <summary>Polls every player until the condition holds; fails after a few seconds.</summary>
    public static void Pump(Func<bool> condition, params TestPlayer[] players) =>
        Assert.True(TryPump(condition, TimeSpan.FromSeconds(5), players), "The relay did not answer in time.");

    /// <summary>
    /// Returns false at the limit instead of failing, so a test can also use it to show that
    /// something does not happen.
    /// </summary>
    public static bool TryPump(Func<bool> condition, TimeSpan limit, params TestPlayer[] players)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < limit)
        {
            // Polls before testing the condition, so messages that have already arrived are taken
            // into account. Players not passed in stay unpolled.
            foreach (var p in players) p.Client.Poll();
            if (condition()) return true;
            // A short pause leaves the processor to the server, which runs in the same process.
            Thread.Sleep(2);
        }
        return false;
    }

    /// <summary>Polls for a while, for checks that something did not arrive.</summary>
    public static void Settle(params TestPlayer[] players) => TryPump(() => false, TimeSpan.FromMilliseconds(300), players);

    /// <summary>Host creates a room on <paramref name="scene"/>, guest joins, both ready.</summary>
    public static void ReadyRoom(TestPlayer host, TestPlayer guest, string room, string scene = "HighwayDay")
    {
        host.Client.CreateRoom(room, new Dictionary<string, object> { ["scene"] = scene });
        // The room must exist before the guest asks for it, or the join could reach the relay
        // first.
        Pump(() => host.Client.InRoom, host);
        guest.Client.JoinRoom(room);
        // Waits for both views: the guest is inside and the host has heard of it.
        Pump(() => guest.Client.InRoom && host.Client.Room!.Players.Count == 2, host, guest);
        host.Client.SetPlayerProperties(new Dictionary<string, object> { ["Ready"] = true });
        guest.Client.SetPlayerProperties(new Dictionary<string, object> { ["Ready"] = true });
        // Each client must see both players as ready, since the flags reach the two sides at
        // different times.
        Pump(() => host.Client.Room!.Players.All(p => p.Ready) && guest.Client.Room!.Players.All(p => p.Ready), host, guest);
    }

    /// <summary>A ready room whose race scene has loaded on both, with both cars spawned at z = 0.</summary>
    public static (int HostCar, int GuestCar) StartedRace(TestPlayer host, TestPlayer guest, string room, string car = "Car0")
    {
        ReadyRoom(host, guest, room);
        host.Client.LoadScene("HighwayDay");
        Pump(() => host.Client.IsLoadingScene && guest.Client.IsLoadingScene, host, guest);
        host.Client.SceneLoaded();
        guest.Client.SceneLoaded();
        int hostCar = host.SpawnCar(car), guestCar = guest.SpawnCar(car);
        Pump(() => host.Spawns.Any(s => s.ViewId == guestCar) && guest.Spawns.Any(s => s.ViewId == hostCar), host, guest);
        return (hostCar, guestCar);
    }
}

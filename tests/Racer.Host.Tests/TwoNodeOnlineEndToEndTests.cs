using System.Diagnostics;
using System.Security.Cryptography;
using Racer.Services.Realtime;
using Racer.Tests.Shared;

namespace Racer.Host.Tests;

/// <summary>
/// Two standalone server nodes on one PostgreSQL database and four headless games, two through each node: a room made
/// through node A is listed and joined through node B and raced to a verdict both profiles show; the players show
/// online on both nodes; node A killed mid-race takes its rooms out of B's lobby and gives its players the
/// lost-connection panel.
/// </summary>
[Collection(OnlineRaceEndToEnd.Collection)]
public sealed class TwoNodeOnlineEndToEndTests : IAsyncLifetime
{
    private const int HeartbeatMs = 500;
    private readonly OnlineRig rig = new();
    private readonly List<RelayClient> watchers = new();
    private PostgresTestDatabase? database;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var w in watchers) w.Dispose();
        rig.Dispose();
        if (database is not null) await database.DisposeAsync();
    }

    [SkippableFact]
    public async Task Rooms_races_and_presence_span_two_nodes_and_a_killed_node_leaves_the_lobby()
    {
        database = await PostgresTestDatabase.CreateAsync();
        var keyFile = Path.Combine(rig.Root, "session.key");
        await File.WriteAllTextAsync(keyFile, Convert.ToBase64String(RandomNumberGenerator.GetBytes(64)));
        // The connection string goes through the environment, as an operator's would.
        var environment = new Dictionary<string, string>
        {
            ["RACER_Backend__Store"] = database.ConnectionString,
            ["RACER_Relay__HeartbeatMs"] = HeartbeatMs.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["RACER_Relay__DirectoryRefreshMs"] = "200",
        };
        // Node A takes more rooms than B, so it stays the freer one and every new room is made there, whichever node is asked.
        var nodes = await Task.WhenAll(rig.StartServerAsync("nodeA", environment, "--session-key-file", keyFile, "--Relay:MaxRooms=2000"),
            rig.StartServerAsync("nodeB", environment, "--session-key-file", keyFile));
        var (a, b) = (nodes[0], nodes[1]);
        var lobbyOnB = await WatcherAsync("lobby-b", b);
        lobbyOnB.Client.JoinLobby();

        // 1. A room made through node A is listed on node B, joined through B and raced to a verdict.
        var fastOnA = rig.Game("fast", a, speed: 170);
        Assert.True(lobbyOnB.Until(() => lobbyOnB.Listed.Count > 0, TimeSpan.FromSeconds(30)), fastOnA.Log);
        // The rival walks out through the pause menu after a few seconds: a verdict that needs no overtaking through traffic.
        var slowOnB = rig.Game("slow", b, speed: 40, leaveAfter: 4);
        Assert.True(fastOnA.WaitFor("Online race started", TimeSpan.FromSeconds(60)) && slowOnB.WaitFor("Online race started", TimeSpan.FromSeconds(10)),
            fastOnA.Log + slowOnB.Log);
        // Both players show online whichever node answers.
        foreach (var player in new[] { "fast", "slow" })
            foreach (var node in new[] { a, b })
            {
                using var backend = OnlineRig.Backend(node);
                Assert.True((await backend.GetAccountAsync(await rig.SessionAsync(player, node))).User.Online, $"{player} on {node.HttpPort}");
            }
        Assert.True(fastOnA.Exited(TimeSpan.FromSeconds(60)) && slowOnB.Exited(TimeSpan.FromSeconds(10)), fastOnA.Log + slowOnB.Log);
        Assert.True(fastOnA.Log.Contains(OnlineRaceEndToEnd.WinLine) && slowOnB.Log.Contains("Online result: left"),
            fastOnA.Log + slowOnB.Log);
        Assert.Equal((1, 0), await rig.Record("fast", b));
        Assert.Equal((0, 1), await rig.Record("slow", a));

        // 2. Two more players race through A and B; then node A is killed in the middle of it, with a room of its own open.
        var firstOnA = rig.Game("first", a, speed: 150);
        var secondOnB = rig.Game("second", b, speed: 150);
        Assert.True(firstOnA.WaitFor("Online race started", TimeSpan.FromSeconds(60)) && secondOnB.WaitFor("Online race started", TimeSpan.FromSeconds(10)),
            firstOnA.Log + secondOnB.Log);
        var waiting = await WatcherAsync("waiting", a);
        waiting.Client.CreateRoom("waiting-on-a", new Dictionary<string, object> { ["scene"] = "HighwayDay" });
        Assert.True(waiting.Until(() => waiting.Client.InRoom, TimeSpan.FromSeconds(10)));
        Assert.Equal(a.RelayPort, waiting.Client.Endpoint.Port);
        Assert.True(lobbyOnB.Until(() => lobbyOnB.Listed.Contains("waiting-on-a"), TimeSpan.FromSeconds(10)));
        var killed = Stopwatch.StartNew();
        a.Process.Process.Kill(entireProcessTree: true);
        Assert.True(lobbyOnB.Until(() => !lobbyOnB.Listed.Contains("waiting-on-a"), TimeSpan.FromSeconds(20)));
        Console.WriteLine($"Node A's room left node B's lobby {killed.ElapsedMilliseconds} ms after the kill (heartbeat {HeartbeatMs} ms).");
        const string lost = "Online result: lost connection";
        Assert.True(firstOnA.WaitFor(lost, TimeSpan.FromSeconds(20)) && secondOnB.WaitFor(lost, TimeSpan.FromSeconds(20)), firstOnA.Log + secondOnB.Log);
        Assert.True(firstOnA.Exited(TimeSpan.FromSeconds(15)) && secondOnB.Exited(TimeSpan.FromSeconds(15)));
        // The players of the dead node no longer show online on the live one.
        using var onB = OnlineRig.Backend(b);
        var firstSession = await rig.SessionAsync("first", b);
        var watch = Stopwatch.StartNew();
        while ((await onB.GetAccountAsync(firstSession)).User.Online && watch.Elapsed < TimeSpan.FromSeconds(20)) await Task.Delay(200);
        Assert.False((await onB.GetAccountAsync(firstSession)).User.Online);
        Assert.False(b.Process.Process.HasExited);
    }

    // A bare relay client of a player of its own, for looking at a node's lobby.
    private async Task<Watcher> WatcherAsync(string player, OnlineRig.Node node)
    {
        using var backend = OnlineRig.Backend(node);
        var session = await backend.AuthenticateDeviceAsync(rig.DeviceId(player), "", create: true);
        var client = new RelayClient();
        watchers.Add(client);
        var watcher = new Watcher(client);
        client.Connect("127.0.0.1", node.RelayPort, () => session.Token);
        Assert.True(watcher.Until(() => client.IsConnectedAndReady, TimeSpan.FromSeconds(10)));
        return watcher;
    }

    private sealed class Watcher
    {
        public Watcher(RelayClient client)
        {
            Client = client;
            client.RoomListUpdated += rooms =>
            {
                foreach (var r in rooms)
                    if (r is { Open: true, Visible: true, RemovedFromList: false }) Listed.Add(r.Name);
                    else Listed.Remove(r.Name);
            };
        }

        public RelayClient Client { get; }
        public HashSet<string> Listed { get; } = new(StringComparer.Ordinal);

        public bool Until(Func<bool> condition, TimeSpan limit)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < limit)
            {
                Client.Poll();
                if (condition()) return true;
                Thread.Sleep(10);
            }
            return false;
        }
    }
}

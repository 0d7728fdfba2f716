/*
 * Drives real relay clients against two server nodes that share one database, and checks that
 * listings, room placement, joins, race results and presence come out right whichever node a
 * client first connected to. Most tests start the nodes with StartNodesAsync, make players with
 * ConnectAsync, then send client requests and call Pump until the effect shows. Nodes can send a
 * client on to each other, so the tests compare the client's endpoint port with a node's RelayPort
 * to tell where it ended up. The last test leaves the servers out and works on the node directory
 * directly, sending heartbeats by hand.
 */
using System.Diagnostics;
using Microsoft.Extensions.DependencyInjection;
using Racer.Server.Hosting;
using Racer.Server.Relay;
using Racer.Server.Storage;
using Racer.Server.Tests.Storage;
using Racer.Services.Backend;
using Racer.Services.Realtime;
using Racer.Tests.Shared;

namespace Racer.Server.Tests.Relay;

/// <summary>Two server nodes with their relays on one PostgreSQL database: one lobby, rooms placed and joined across nodes, shared presence.</summary>
public sealed class RelayNodesTests : IAsyncLifetime
{
    // Long enough that a test machine's busy moment never makes a live node look gone.
    private const int HeartbeatMs = 1000;
    /// <summary>
    /// ConnectAsync adds each client it makes here, so DisposeAsync can release them even when a
    /// test fails half-way.
    /// </summary>
    private readonly List<RelayClient> clients = new();
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so nodes and clients are not carried
    /// over from one test to the next.
    /// </summary>
    private readonly SharedDatabaseNodes nodes = new();

    /// <summary>
    /// Nodes are started by the tests and not here, because the tests differ: one expects the start
    /// to fail, and one starts no node at all.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// Clients go first, while the nodes they are connected to are still there.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (var c in clients) c.Dispose();
        await nodes.DisposeAsync();
    }

    /// <summary>
    /// Node A is the first started and B the second. The directory refresh of 100 ms is ten times
    /// as frequent as the heartbeat, so a change on one node shows on the other well inside Pump's
    /// ten seconds.
    /// </summary>
    private async Task<(EmbeddedBackend A, EmbeddedBackend B)> StartNodesAsync()
    {
        await nodes.StartAsync(2, r => { r.HeartbeatMs = HeartbeatMs; r.DirectoryRefreshMs = 100; });
        return (nodes.Nodes[0], nodes.Nodes[1]);
    }

    /// <summary>
    /// With no retries a failed request shows at once and is not hidden by a second try. The caller
    /// disposes the client.
    /// </summary>
    private static BackendClient Backend(EmbeddedBackend node) =>
        new(node.Scheme, node.Host, node.Port, node.ServerKey, new BackendClientOptions { Timeout = TimeSpan.FromSeconds(10), Retries = 0 });

    /// <summary>
    /// Signs a new account in through the given node, connects a relay client to the same node and
    /// returns once it has reached ConnectedToMaster. The GUIDs make a new device and user name on
    /// each call, so two players called "watcher" do not collide. The default policy uses 30-second
    /// spans, longer than Pump waits; a test that depends on reconnecting passes a shorter one.
    /// </summary>
    private async Task<(TestPlayer Player, BackendSession Session)> ConnectAsync(EmbeddedBackend node, string name, ReconnectPolicy? policy = null)
    {
        using var backend = Backend(node);
        var session = await backend.AuthenticateDeviceAsync("device-" + Guid.NewGuid().ToString("N"), name + Guid.NewGuid().ToString("N")[..6], create: true);
        var client = new RelayClient(policy ?? new ReconnectPolicy(TimeSpan.FromSeconds(30), TimeSpan.FromSeconds(30), 1));
        // Registered before connecting, because Pump throws when the relay does not answer and the
        // client must still be disposed.
        clients.Add(client);
        var player = new TestPlayer(client, session.UserId, session.Username ?? name);
        // The token is handed over as a callback, so the client gets what the session holds at the
        // moment it asks.
        client.Connect("127.0.0.1", node.RelayPort, () => session.Token);
        Pump(() => client.State == RelayClientState.ConnectedToMaster, player);
        return (player, session);
    }

    /// <summary>
    /// Fails the test when the condition is still false after ten seconds. Pass each player whose
    /// client has to send or receive something for the condition to come true.
    /// </summary>
    private static void Pump(Func<bool> condition, params TestPlayer[] players) =>
        Assert.True(RelayFixture.TryPump(condition, TimeSpan.FromSeconds(10), players), "The relays did not answer in time.");

    /// <summary>
    /// RoomUpdates keeps the history, so only the newest entry for the room counts. No entry, a
    /// removal and a closed room all give false.
    /// </summary>
    private static bool Listed(TestPlayer p, string room) => p.RoomUpdates.LastOrDefault(r => r.Name == room) is { RemovedFromList: false, Open: true };

    [SkippableFact]
    public async Task A_room_made_on_one_node_is_listed_joined_and_raced_from_the_other()
    {
        var (a, b) = await StartNodesAsync();
        var (host, _) = await ConnectAsync(a, "host");
        var (guest, guestSession) = await ConnectAsync(b, "guest");
        var (watcher, _) = await ConnectAsync(b, "watcher");
        watcher.Client.JoinLobby();
        // Set before the guest is in a room, so that step 3 can show the properties travelling
        // with it to node A.
        guest.Client.SetPlayerProperties(new Dictionary<string, object> { ["level"] = 7, ["car"] = "Car3" });

        // 1. Made through node A with both nodes empty: it stays on A, and node B's lobby lists it.
        host.Client.CreateRoom("across", new Dictionary<string, object> { ["scene"] = "HighwayNight" });
        Pump(() => host.Client.InRoom, host);
        // The port tells which relay the client is connected to now; a host that had been placed
        // on B would show B's port.
        Assert.Equal(a.RelayPort, host.Client.Endpoint.Port);
        Pump(() => Listed(watcher, "across"), watcher);
        var line = watcher.RoomUpdates.Last(r => r.Name == "across");
        Assert.Equal(("HighwayNight", 1, 2), ((string)line.Properties["scene"], (int)line.PlayerCount, (int)line.MaxPlayers));
        Assert.True(line.Properties.ContainsKey("roomID"));

        // 2. The name is taken on every node.
        var (twin, _) = await ConnectAsync(b, "twin");
        // The twin asks node B while the room lives on A, and it names another scene, so the name
        // alone causes the refusal.
        twin.Client.CreateRoom("across", new Dictionary<string, object> { ["scene"] = "HighwayDay" });
        Pump(() => twin.Failures.Count > 0, twin);
        Assert.Equal([RelayFailure.NameTaken], twin.Failures);
        // A name no node holds is looked up in the directory, one look-up at a time per client.
        twin.Client.JoinRoom("nowhere-1");
        // Sent while the look-up of "nowhere-1" is still open, so it is refused with
        // AlreadyInRoom, and that refusal arrives before the NoSuchRoom of the first. Together
        // with the earlier NameTaken this makes the three failures awaited below.
        twin.Client.JoinRoom("nowhere-2");
        Pump(() => twin.Failures.Count == 3, twin);
        Assert.Equal([RelayFailure.AlreadyInRoom, RelayFailure.NoSuchRoom], twin.Failures.Skip(1));

        // 3. Joined through node B: the guest moves to node A with its properties and the session it had.
        guest.Client.JoinRoom("across");
        Pump(() => guest.Client.InRoom && host.Client.Room!.Players.Count == 2, host, guest);
        // One redirect: the guest asked B and was sent on to A once.
        Assert.Equal((a.RelayPort, 1), (guest.Client.Endpoint.Port, guest.Client.Redirects));
        // Read from the host's copy of the room, so it holds only if the relay on A received the
        // guest's properties and passed them on.
        var seen = host.Client.Room!.Players.Single(p => p.ActorNumber == guest.Client.ActorNumber);
        Assert.Equal((7, "Car3"), ((int)seen.Properties["level"], (string)seen.Properties["car"]));
        // Full now: the other node's lobby shows it 2/2.
        Pump(() => watcher.RoomUpdates.LastOrDefault(r => r.Name == "across") is { PlayerCount: 2 }, watcher);

        // 4. Raced to a verdict on node A; the result is in the guest's profile as read through node B.
        foreach (var p in new[] { host, guest }) p.Client.SetPlayerProperties(new Dictionary<string, object> { ["Ready"] = true });
        Pump(() => host.Client.Room!.Players.All(p => p.Ready), host, guest);
        host.Client.LoadScene("HighwayNight");
        Pump(() => host.Client.IsLoadingScene && guest.Client.IsLoadingScene, host, guest);
        host.Client.SceneLoaded();
        guest.Client.SceneLoaded();
        int hostCar = host.SpawnCar(), guestCar = guest.SpawnCar();
        // Both sides must know both cars before the race can be decided; a win claimed with a car
        // missing is refused.
        Pump(() => host.Spawns.Any(s => s.ViewId == guestCar) && guest.Spawns.Any(s => s.ViewId == hostCar), host, guest);
        // A room whose race has begun is no longer offered: node B's lobby gets an update that
        // removes or closes it.
        Pump(() => !watcher.RoomUpdates.Any(r => r.Name == "across") || !Listed(watcher, "across"), watcher);
        // The host stays at 5 while the guest drives to 120, a lead of 115. RelayRaceTests shows
        // 60 refused and 101 accepted.
        host.Move(hostCar, 5);
        guest.DriveTo(guestCar, 120, [host, guest]);
        // The relay judges a claim by the positions it has seen, so the last transforms must get
        // there before the claim does.
        RelayFixture.Settle(host, guest);
        guest.Client.Call(RelayWire.HandlerViewId, RelayWire.WonRpc, RelayTarget.All, false, guestCar);
        Pump(() => host.Results.Count == 1 && guest.Results.Count == 1, host, guest);
        // A result holds whether this player won, then its total wins and losses. Both accounts
        // are new, so the winner has 1 and 0 and the loser 0 and 1.
        Assert.Equal((true, 1, 0), guest.Results.Single());
        Assert.Equal((false, 0, 1), host.Results.Single());
        using var onB = Backend(b);
        var profile = (await onB.ListStorageObjectsAsync(guestSession, RelayServer.ProfileCollection, guestSession.UserId)).Objects;
        Assert.Equal("{\"win\":1}", profile.Single(o => o.Key == "win").Value);
    }

    [SkippableFact]
    public async Task A_new_room_goes_to_the_freer_node_and_quick_match_finds_rooms_of_the_other_node()
    {
        var (a, b) = await StartNodesAsync();
        var (first, _) = await ConnectAsync(a, "first");
        first.Client.CreateRoom("busy", new Dictionary<string, object> { ["scene"] = "HighwayDay" });
        Pump(() => first.Client.InRoom, first);

        // Node A holds a room and B none: a create asked of A is placed on B.
        var (second, _) = await ConnectAsync(a, "second");
        // The stopwatch limits the tries to five seconds and also gives each try its own room
        // name.
        var freer = Stopwatch.StartNew();
        while (true)
        {
            second.Client.CreateRoom("placed-" + freer.ElapsedMilliseconds, new Dictionary<string, object> { ["scene"] = "HighwayDay" });
            Pump(() => second.Client.InRoom || second.Failures.Count > 0, second);
            // Time running out ends the loop too, so the asserts after it decide whether the
            // placement worked.
            if (second.Client.Endpoint.Port == b.RelayPort || freer.Elapsed > TimeSpan.FromSeconds(5)) break;
            // The node had not yet read the other's capacity: leave and ask again.
            second.Client.LeaveRoom();
            Pump(() => !second.Client.InRoom, second);
        }
        Assert.True(second.Client.InRoom);
        Assert.Equal(b.RelayPort, second.Client.Endpoint.Port);
        // The room made by the last try is the only one on B; a room left by an earlier try must
        // not be counted.
        Assert.Equal(1, b.Services.GetRequiredService<RelayServer>().RoomCount);

        // A quick match on node B, whose only room is the one just made there, finds it; a second one finds A's.
        var (third, _) = await ConnectAsync(b, "third");
        // This takes the second and last place in the room on B, so the next quick match has
        // nothing to find there and must be sent to A.
        third.Client.JoinRandomRoom();
        Pump(() => third.Client.InRoom, third);
        var (fourth, _) = await ConnectAsync(b, "fourth");
        fourth.Client.JoinRandomRoom();
        // A failure also ends the wait, so that the assert can name it where a timeout could not.
        Pump(() => fourth.Client.InRoom || fourth.Failures.Count > 0, fourth);
        Assert.True(fourth.Client.InRoom, $"The quick match failed: {string.Join(", ", fourth.Failures)}");
        Assert.Equal(("busy", a.RelayPort), (fourth.Client.Room!.Name, fourth.Client.Endpoint.Port));
    }

    [SkippableFact]
    public async Task A_join_sent_to_a_node_that_does_not_answer_fails_and_the_client_goes_back_to_its_own_relay()
    {
        var (_, b) = await StartNodesAsync();
        // A node the directory still counts as live, whose relay is gone.
        int deadPort;
        // Port 0 lets the system pick a free UDP port. The probe is closed as soon as the number
        // is read, so nothing answers there afterwards.
        using (var probe = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0)))
            deadPort = ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
        var directory = b.Services.GetRequiredService<INodeDirectory>();
        // A node counts as gone after three intervals without a heartbeat. An interval of one
        // minute keeps "ghost" live far longer than this test runs.
        await directory.HeartbeatAsync(new RelayNode("ghost", "127.0.0.1", deadPort, 10, 0), TimeSpan.FromMinutes(1));
        // The claim puts the room in the directory under "ghost", which is what makes B send the
        // visitor to the dead port.
        Assert.True(await directory.ClaimRoomAsync(new DirectoryRoom("haunted", "ghost", "HighwayDay", "7", 1, 2, true)));

        // Short spans and several attempts, so that giving up on the dead relay and returning to B
        // both fit into Pump's waits.
        var (visitor, _) = await ConnectAsync(b, "visitor", new ReconnectPolicy(TimeSpan.FromMilliseconds(200), TimeSpan.FromSeconds(1), 5));
        bool lost = false;
        // The state alone proves nothing, because the visitor was in ConnectedToMaster before the
        // join too. This flag shows that the connection was really dropped in between.
        visitor.Client.Disconnected += _ => lost = true;
        visitor.Client.JoinRoom("haunted");
        Pump(() => visitor.Failures.Count > 0, visitor);
        // An unreachable node is reported as a missing room, and only once, however many attempts
        // were made.
        Assert.Equal([RelayFailure.NoSuchRoom], visitor.Failures);
        Assert.False(visitor.Client.InRoom);
        Pump(() => lost && visitor.Client.State == RelayClientState.ConnectedToMaster, visitor);
        Assert.Equal(b.RelayPort, visitor.Client.Endpoint.Port);
    }

    [SkippableFact]
    public async Task A_node_whose_relay_listens_on_every_address_refuses_to_start_without_a_public_host()
    {
        var e = await Assert.ThrowsAsync<BackendSettingsException>(() => nodes.StartAsync(1, r => r.Address = "0.0.0.0"));
        Assert.Contains("Relay:PublicHost", e.Message);
    }

    [SkippableFact]
    public async Task A_player_on_one_node_shows_online_on_both_and_a_stopped_node_leaves_the_lobby()
    {
        var (a, b) = await StartNodesAsync();
        var (host, hostSession) = await ConnectAsync(a, "present");
        var (watcher, _) = await ConnectAsync(b, "watcher");
        watcher.Client.JoinLobby();
        host.Client.CreateRoom("leaving", new Dictionary<string, object> { ["scene"] = "HighwayDay" });
        Pump(() => Listed(watcher, "leaving"), host, watcher);

        using var onA = Backend(a);
        using var onB = Backend(b);
        Assert.True((await onA.GetAccountAsync(hostSession)).User.Online);
        // The player is connected to A only, so B can know this only through what the nodes share.
        Assert.True((await onB.GetAccountAsync(hostSession)).User.Online);

        // A clean stop takes the node's rooms and players out at once.
        await nodes.StopAsync(a);
        // Only the watcher is pumped, because the host's node is gone. The wait covers the time B
        // needs to read the directory again.
        Pump(() => !Listed(watcher, "leaving"), watcher);
        Assert.False((await onB.GetAccountAsync(hostSession)).User.Online);
    }

    [SkippableFact]
    public async Task A_node_whose_heartbeat_is_three_intervals_old_counts_as_gone_and_its_room_names_are_free_again()
    {
        await using var database = await PostgresTestDatabase.CreateAsync();
        // The store's migrations make the directory's tables.
        using (new PostgresBackendStore(database.ConnectionString)) { }
        using var directory = new PostgresNodeDirectory(database.ConnectionString);
        var interval = TimeSpan.FromMilliseconds(200);
        var silent = new RelayNode("silent", "127.0.0.1", 9001, 10, 0);
        var alive = new RelayNode("alive", "127.0.0.1", 9002, 10, 0);
        // The interval passed with each heartbeat sets how long the node counts as live: three
        // times 200 ms, so 600 ms from here for "silent".
        await directory.HeartbeatAsync(silent, interval);
        await directory.HeartbeatAsync(alive, interval);
        var room = new DirectoryRoom("orphan", "silent", "HighwayDay", "12", 1, 2, true);
        Assert.True(await directory.ClaimRoomAsync(room));
        // A live node keeps its claim, so the same name is refused to another node.
        Assert.False(await directory.ClaimRoomAsync(room with { NodeId = "alive" }));
        // Presence belongs to the node that reported it, so it ends when that node counts as gone.
        await directory.AddPresenceAsync("c1", "user-1", "silent", "relay");
        Assert.Equal(["orphan"], (await directory.ListRoomsAsync()).Select(r => r.Name));
        // Nine free rooms are the ten the node announced less the one it has just claimed.
        Assert.Equal(("127.0.0.1", 9001, 9), ((await directory.FindRoomAsync("orphan"))!.Host, (await directory.FindRoomAsync("orphan"))!.Port,
            (await directory.ListNodesAsync()).Single(n => n.Id == "silent").FreeRooms));
        Assert.True(await directory.IsOnlineAsync("user-1"));

        // "silent" stops beating; "alive" goes on. After three intervals silent's room and player are gone.
        for (int i = 0; i < 4; i++)
        {
            // Four waits of 200 ms put "silent" at 800 ms or more without a heartbeat, past its
            // 600 ms, while "alive" beats again after each wait.
            await Task.Delay(interval);
            await directory.HeartbeatAsync(alive, interval);
        }
        Assert.Empty(await directory.ListRoomsAsync());
        Assert.Null(await directory.FindRoomAsync("orphan"));
        Assert.Equal(["alive"], (await directory.ListNodesAsync()).Select(n => n.Id));
        Assert.False(await directory.IsOnlineAsync("user-1"));
        // The claim refused above now succeeds, and the look-up after it must give the new owner.
        Assert.True(await directory.ClaimRoomAsync(room with { NodeId = "alive" }));
        Assert.Equal("alive", (await directory.FindRoomAsync("orphan"))!.NodeId);
    }
}

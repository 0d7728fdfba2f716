/*
 * Covers what happens around a race on the relay: signing in, the lobby's room list, creating and
 * joining rooms, properties, the host's rights and the start. The tests share one relay through
 * the class fixture, so they use separate room names and new accounts, and quick match gets a
 * relay of its own. Requests return nothing to check; results show up in client state or in the
 * lists TestPlayer collects, once the clients are polled. Pump therefore waits for an expected
 * change, and Settle allows time for one that must not come.
 */
using Racer.Services.Realtime;
using static Racer.Server.Tests.Relay.RelayFixture;

namespace Racer.Server.Tests.Relay;

public sealed class RelayLobbyTests(RelayFixture relay) : IClassFixture<RelayFixture>
{
    [Fact]
    public async Task The_nick_name_is_the_accounts_username_and_a_bad_token_is_refused()
    {
        var player = await relay.ConnectAsync("Ayla_7");
        Assert.Equal("Ayla_7", player.Client.NickName);

        var forged = relay.NewClient();
        forged.Connect("127.0.0.1", relay.Server.RelayPort, () => "not.a.token");
        var stranger = new TestPlayer(forged, "", "");
        // TryPump is used because the connection must not succeed, and Pump would fail the test on
        // its timeout. The TestPlayer around the client only makes it pollable.
        Assert.False(TryPump(() => forged.State == RelayClientState.ConnectedToMaster, TimeSpan.FromSeconds(1), stranger));
        Assert.Equal("", forged.NickName);
    }

    [Fact]
    public async Task A_relay_connection_shows_the_player_online_until_it_ends()
    {
        var player = await relay.ConnectAsync();
        using var backend = relay.Backend();
        Assert.True((await backend.GetAccountAsync(player.Session!)).User.Online);

        player.Client.Disconnect();
        // The server learns of the disconnect a little later, so the account is read again every
        // 50 ms for up to five seconds.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while ((await backend.GetAccountAsync(player.Session!)).User.Online && watch.Elapsed < TimeSpan.FromSeconds(5)) await Task.Delay(50);
        // Reads once more, so a loop that merely ran out of time fails here.
        Assert.False((await backend.GetAccountAsync(player.Session!)).User.Online);
    }

    [Fact]
    public async Task The_lobby_hears_rooms_open_fill_close_and_go()
    {
        var watcher = await relay.ConnectAsync();
        var host = await relay.ConnectAsync();
        var guest = await relay.ConnectAsync();
        watcher.Client.JoinLobby();
        Pump(() => watcher.Client.InLobby, watcher);

        ReadyRoom(host, guest, "lobby-room");
        // ReadyRoom does not poll the watcher, so its updates are handled only now. They are kept
        // in order, which is why the first one below still shows the room with the host alone.
        Pump(() => watcher.RoomUpdates.Any(r => r.Name == "lobby-room" && r.PlayerCount == 2), watcher);
        var first = watcher.RoomUpdates.First(r => r.Name == "lobby-room");
        Assert.True(first is { Open: true, PlayerCount: 1, MaxPlayers: 2, Scene: "HighwayDay" });
        Assert.NotNull(first.RoomId);

        host.Client.LoadScene("HighwayDay");
        // The room closes when the race starts but stays listed; it is removed only after both
        // players have left.
        Pump(() => watcher.RoomUpdates.Any(r => r.Name == "lobby-room" && !r.Open), watcher, host, guest);
        host.Client.LeaveRoom();
        guest.Client.LeaveRoom();
        Pump(() => watcher.RoomUpdates.Any(r => r.Name == "lobby-room" && r.RemovedFromList), watcher, host, guest);

        // A newcomer to the lobby gets the open rooms at once.
        var late = await relay.ConnectAsync();
        var other = await relay.ConnectAsync();
        // The room opens before the newcomer enters the lobby, so its entry must come from the
        // list sent on joining and not from a later update.
        other.Client.CreateRoom("listed-room", new Dictionary<string, object> { ["scene"] = "HighwayNight" });
        Pump(() => other.Client.InRoom, other);
        late.Client.JoinLobby();
        Pump(() => late.RoomUpdates.Any(r => r.Name == "listed-room"), late);
        Assert.DoesNotContain(late.RoomUpdates, r => r.Name == "lobby-room");
    }

    [Theory]
    [InlineData("")]
    [InlineData("MainMenu")]
    [InlineData("../HighwayDay")]
    public async Task A_room_needs_a_race_map(string scene)
    {
        // An empty name, a scene that is no race map and a path around a valid name must all give
        // BadScene and leave the host outside any room.
        var host = await relay.ConnectAsync();
        host.Client.CreateRoom("no-map-" + Guid.NewGuid().ToString("N")[..6], new Dictionary<string, object> { ["scene"] = scene });
        Pump(() => host.Failures.Count > 0, host);
        Assert.Equal(RelayFailure.BadScene, host.Failures.Single());
        Assert.False(host.Client.InRoom);
    }

    [Fact]
    public async Task Joins_that_cannot_succeed_fail_and_quick_match_fills_open_rooms()
    {
        // A relay of its own: quick match takes any open room.
        var relay = new RelayFixture();
        // This fixture is made by hand, so xUnit neither starts nor disposes it; the finally stops
        // the server even when a check fails.
        await relay.InitializeAsync();
        try { await QuickMatch(relay); }
        finally { await relay.DisposeAsync(); }
    }

    /// <summary>
    /// The steps build on each other: the refused name leaves b without a room, so b can use quick
    /// match, and b's arrival fills the room that then turns c away.
    /// </summary>
    private static async Task QuickMatch(RelayFixture relay)
    {
        var a = await relay.ConnectAsync();
        var b = await relay.ConnectAsync();
        var c = await relay.ConnectAsync();
        a.Client.JoinRoom("nobody-here");
        Pump(() => a.Failures.Count == 1, a);
        Assert.Equal(RelayFailure.NoSuchRoom, a.Failures[0]);

        a.Client.CreateRoom("quick-1", new Dictionary<string, object> { ["scene"] = "HighwayRainy" });
        Pump(() => a.Client.InRoom, a);
        b.Client.CreateRoom("quick-1", new Dictionary<string, object> { ["scene"] = "HighwayRainy" });
        Pump(() => b.Failures.Count == 1, b);
        Assert.Equal(RelayFailure.NameTaken, b.Failures[0]);

        // Only one room is open on this relay, so the random choice can end only in quick-1.
        b.Client.JoinRandomRoom();
        Pump(() => b.Client.InRoom, a, b);
        Assert.Equal("quick-1", b.Client.Room!.Name);
        Assert.Equal("HighwayRainy", b.Client.Room.Scene);

        c.Client.JoinRoom("quick-1");
        Pump(() => c.Failures.Count == 1, c);
        Assert.Equal(RelayFailure.RoomFull, c.Failures[0]);
    }

    [Fact]
    public async Task Property_changes_reach_the_sender_too_and_players_are_keyed_by_actor_number()
    {
        // Two accounts cannot share a username, so the same nick never appears twice; the actor number is the key anyway.
        var host = await relay.ConnectAsync();
        var guest = await relay.ConnectAsync();
        ReadyRoom(host, guest, "props-room");
        // Actor numbers follow the order of joining: the creator is 1 and the guest 2.
        Assert.Equal(new[] { 1, 2 }, host.Client.Room!.Players.Select(p => p.ActorNumber));
        Assert.Contains(host.PropertyChanges, c => c.Actor == host.Client.ActorNumber && c.Keys.Contains("Ready"));

        host.Client.SetRoomProperties(new Dictionary<string, object> { ["bots"] = true });
        Pump(() => host.RoomPropertyChanges.Count > 0 && guest.RoomPropertyChanges.Count > 0, host, guest);
        Assert.Equal(true, host.Client.Room.Properties["bots"]);
        Assert.Equal(true, guest.Client.Room!.Properties["bots"]);

        // The map stays a race map, and only the host changes it.
        guest.Client.SetRoomProperties(new Dictionary<string, object> { ["scene"] = "HighwayNight" });
        // Each request breaks one rule: the guest names a valid map but is not the host, and the
        // host names a map that does not exist. Had either passed, the scene would no longer be
        // HighwayDay.
        host.Client.SetRoomProperties(new Dictionary<string, object> { ["scene"] = "Nowhere" });
        Settle(host, guest);
        Assert.Equal("HighwayDay", guest.Client.Room.Scene);
    }

    [Fact]
    public async Task The_master_hands_over_when_the_host_leaves()
    {
        var host = await relay.ConnectAsync();
        var guest = await relay.ConnectAsync();
        ReadyRoom(host, guest, "master-room");
        Assert.True(host.Client.IsMasterClient);
        Assert.False(guest.Client.IsMasterClient);
        host.Client.LeaveRoom();
        // The guest becomes master without asking, and the host, though out of the room, is still
        // polled so that its leave goes through.
        Pump(() => guest.Client.IsMasterClient, host, guest);
        Assert.Single(guest.Client.Room!.Players);
    }

    [Fact]
    public async Task Only_the_host_kicks_and_only_before_the_race()
    {
        var host = await relay.ConnectAsync();
        var guest = await relay.ConnectAsync();
        ReadyRoom(host, guest, "kick-room");
        // There are two ways to ask for a kick, the Kick op and the lobby RPC, and the guest tries
        // both against the host.
        guest.Client.Kick(host.Client.ActorNumber);
        guest.Client.Call(RelayWire.LobbyViewId, RelayWire.KickRpc, RelayTarget.All, false, host.Client.ActorNumber);
        Settle(host, guest);
        Assert.True(host.Client.InRoom);

        host.Client.Call(RelayWire.LobbyViewId, RelayWire.KickRpc, RelayTarget.All, false, guest.Client.ActorNumber);
        Pump(() => !guest.Client.InRoom, host, guest);
        Pump(() => host.Client.Room!.Players.Count == 1, host);

        // A new player takes the freed seat, because the race starts only with a full and ready
        // room.
        var second = await relay.ConnectAsync();
        second.Client.JoinRoom("kick-room");
        Pump(() => host.Client.Room!.Players.Count == 2, host, second);
        second.Client.SetPlayerProperties(new Dictionary<string, object> { ["Ready"] = true });
        Pump(() => host.Client.Room!.Players.All(p => p.Ready), host, second);
        host.Client.LoadScene("HighwayDay");
        Pump(() => second.Client.IsLoadingScene, host, second);
        // The host may kick, as shown above, so this one can be refused only because the race
        // scene is already loading.
        host.Client.Kick(second.Client.ActorNumber);
        Settle(host, second);
        Assert.True(second.Client.InRoom);
    }

    [Fact]
    public async Task The_start_is_refused_unless_the_host_has_a_full_ready_room_on_its_map()
    {
        var host = await relay.ConnectAsync();
        var guest = await relay.ConnectAsync();
        host.Client.CreateRoom("start-room", new Dictionary<string, object> { ["scene"] = "HighwaySunset" });
        Pump(() => host.Client.InRoom, host);
        host.Client.SetPlayerProperties(new Dictionary<string, object> { ["Ready"] = true });
        host.Client.LoadScene("HighwaySunset");                                  // alone
        // Lets the relay judge this start before the guest joins. The two players use separate
        // connections, so without the pause the join could arrive first and the host would no
        // longer be alone.
        Settle(host, guest);
        guest.Client.JoinRoom("start-room");
        Pump(() => host.Client.Room!.Players.Count == 2, host, guest);
        host.Client.LoadScene("HighwaySunset");                                  // guest not ready
        Settle(host, guest);
        guest.Client.SetPlayerProperties(new Dictionary<string, object> { ["Ready"] = true });
        Pump(() => host.Client.Room!.Players.All(p => p.Ready), host, guest);
        // By now the room is full and ready, so the sender is the only thing wrong here, and the
        // map the only thing wrong in the next call.
        guest.Client.LoadScene("HighwaySunset");                                 // not the host
        host.Client.LoadScene("HighwayDay");                                     // not the room's map
        Settle(host, guest);
        // One check covers all four refused starts, since any of them would have set a client
        // loading.
        Assert.False(host.Client.IsLoadingScene || guest.Client.IsLoadingScene);

        // The same call that failed twice now works, so the refusals came from the room's state
        // and not from the map.
        host.Client.LoadScene("HighwaySunset");
        Pump(() => host.Client.IsLoadingScene && guest.Client.IsLoadingScene, host, guest);
    }
}

/*
 * Checks the relay's snapshot of live rooms and the effect of a ban, against one server that the
 * fixture shares between the tests. Because it is shared, the tests use random names and look only
 * for their own room. The ban test signs in by hand, since it needs the same session for two
 * connections: one to be cut off and one to be refused.
 */
using Microsoft.Extensions.DependencyInjection;
using Racer.Server.Storage;
using Racer.Services.Backend;
using Racer.Services.Realtime;
using static Racer.Server.Tests.Relay.RelayFixture;

namespace Racer.Server.Tests.Relay;

/// <summary>What the operator console sees of the relay and does to it: live rooms, and banned players let go and kept out.</summary>
public sealed class RelayOperatorTests(RelayFixture relay) : IClassFixture<RelayFixture>
{
    [Fact]
    public async Task The_snapshot_lists_live_rooms_with_their_players()
    {
        var host = await relay.ConnectAsync();
        var guest = await relay.ConnectAsync();
        string room = "snap-" + Guid.NewGuid().ToString("N")[..6];
        ReadyRoom(host, guest, room, "HighwayNight");

        var snap = await relay.Relay.SnapshotAsync();

        Assert.True(snap.Running);
        Assert.Equal(relay.Server.RelayPort, snap.Port);
        var view = Assert.Single(snap.Rooms, r => r.Name == room);
        Assert.Equal(("HighwayNight", false), (view.Scene, view.RaceStarted));
        // The host comes first, in the order in which the players entered the room.
        Assert.Equal([host.Username, guest.Username], view.Players);
        // A lower limit, because clients of other tests may still be connected to the shared
        // server.
        Assert.True(snap.ConnectedPeers >= 2);
    }

    [Fact]
    public async Task A_banned_player_is_let_go_and_cannot_connect_again_with_a_session_still_valid()
    {
        using var backend = new BackendClient(relay.Server.Scheme, relay.Server.Host, relay.Server.Port, relay.Server.ServerKey);
        var session = await backend.AuthenticateDeviceAsync("device-" + Guid.NewGuid().ToString("N"), "banned" + Guid.NewGuid().ToString("N")[..6], create: true);
        var client = relay.NewClient();
        var player = new TestPlayer(client, session.UserId, "");
        client.Connect("127.0.0.1", relay.Server.RelayPort, () => session.Token);
        Pump(() => client.State == RelayClientState.ConnectedToMaster, player);

        var operators = relay.Server.Services.GetRequiredService<IOperatorStore>();
        var audit = new AuditEntry(0, "test", "ban", session.UserId, "test");
        Assert.True(await operators.BanAsync(new PlayerBan(session.UserId, "test", "test", 0), audit));
        // Storing the ban does not end the live connection in this test; that is a separate call.
        // The ban comes first, so a client that reconnects at once already meets it.
        relay.Relay.Disconnect(session.UserId);
        // Which of the two states is seen depends on whether the client means to try again.
        Pump(() => client.State is RelayClientState.Disconnected or RelayClientState.WaitingToReconnect, player);

        var again = relay.NewClient();
        var second = new TestPlayer(again, session.UserId, "");
        again.Connect("127.0.0.1", relay.Server.RelayPort, () => session.Token);
        // A refusal shows only as a connection that never completes, so this waits two seconds for
        // one. The token is the one that worked before.
        Assert.False(TryPump(() => again.State == RelayClientState.ConnectedToMaster, TimeSpan.FromSeconds(2), second));
    }
}

/*
 * Checks the limits a relay puts on its connections: how many per account, how many in all, and
 * how many malformed packets a peer may send. Each test starts its own server, because the caps
 * are set through RelayOptions at start and would disturb tests sharing a relay. Clients connect
 * with a session token and make progress only while polled, so waits go through PumpClients with
 * every client involved.
 */
using LiteNetLib;
using Racer.Server.Hosting;
using Racer.Services.Backend;
using Racer.Services.Realtime;
using static Racer.Server.Tests.Relay.RelayFixture;

namespace Racer.Server.Tests.Relay;

public sealed class RelayCapTests
{
    private static Task<RelayFixture> StartAsync(Action<Racer.Server.Relay.RelayOptions> configure) =>
        RelayFixture.StartAsync(new EmbeddedBackendSettings { ConfigureRelay = configure });

    /// <summary>
    /// Each call creates a new account. Tests of the account cap reuse one session, and the peer
    /// cap test signs in once per client.
    /// </summary>
    private static async Task<BackendSession> SignInAsync(RelayFixture f)
    {
        using var backend = new BackendClient(f.Server.Scheme, f.Server.Host, f.Server.Port, f.Server.ServerKey, new BackendClientOptions { Retries = 0 });
        return await backend.AuthenticateDeviceAsync("device-" + Guid.NewGuid().ToString("N"), "", create: true);
    }

    private static RelayClient Connect(RelayFixture f, BackendSession session)
    {
        var c = f.NewClient();
        c.Connect("127.0.0.1", f.Server.RelayPort, () => session.Token);
        return c;
    }

    /// <summary>
    /// Returns false on timeout instead of failing, so a condition that is never true serves to
    /// poll for the full five seconds.
    /// </summary>
    private static bool PumpClients(Func<bool> condition, params RelayClient[] clients)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        while (DateTime.UtcNow < until)
        {
            foreach (var c in clients) c.Poll();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return false;
    }

    [Fact]
    public async Task An_accounts_newest_connection_replaces_its_oldest_beyond_the_cap()
    {
        await using var f = await StartAsync(o => o.MaxConnectionsPerAccount = 2);
        var session = await SignInAsync(f);
        var first = Connect(f, session);
        Assert.True(PumpClients(() => first.IsConnectedAndReady, first));
        var second = Connect(f, session);
        Assert.True(PumpClients(() => second.IsConnectedAndReady, first, second));
        var third = Connect(f, session);

        // Waits for both changes together, as the third connection may be ready before the first
        // client hears that it was dropped.
        Assert.True(PumpClients(() => third.IsConnectedAndReady && !first.IsConnectedAndReady, first, second, third));
        Assert.True(second.IsConnectedAndReady);
        Assert.True(PumpClients(() => f.Relay.PeerCount == 2, first, second, third));
    }

    [Fact]
    public async Task Beyond_the_peer_cap_new_connections_are_refused_and_the_others_stay()
    {
        await using var f = await StartAsync(o => o.MaxPeers = 2);
        var a = Connect(f, await SignInAsync(f));
        var b = Connect(f, await SignInAsync(f));
        Assert.True(PumpClients(() => a.IsConnectedAndReady && b.IsConnectedAndReady, a, b));

        var c = Connect(f, await SignInAsync(f));
        // Gives the refused client five seconds in which it could have connected, while polling
        // keeps the other two alive.
        PumpClients(() => false, a, b, c);
        Assert.False(c.IsConnectedAndReady);
        Assert.True(a.IsConnectedAndReady && b.IsConnectedAndReady);
        Assert.Equal(2, f.Relay.PeerCount);
    }

    [Fact]
    public async Task A_peer_sending_malformed_packets_is_disconnected_and_one_sending_refused_ones_is_not()
    {
        await using var f = await StartAsync(o => { o.MaxMalformedPackets = 5; o.MalformedPacketWindowMs = 10_000; });
        var noisy = await f.ConnectAsync();
        var eager = await f.ConnectAsync();

        // Well-formed but refused: leaving a room it is not in, thirty times.
        for (int i = 0; i < 30; i++) eager.Client.SendRaw([(byte)RelayOp.LeaveRoom], RelayWire.ReliableChannel, DeliveryMethod.ReliableOrdered);
        // Malformed: an op that does not exist, then a lobby join with bytes left over.
        for (int i = 0; i < 3; i++) noisy.Client.SendRaw([0xEE, 1, 2], RelayWire.ReliableChannel, DeliveryMethod.ReliableOrdered);
        // Brings the malformed packets to 3 + 3 = 6, over the limit of 5 and inside the ten-second
        // window. Neither kind reaches the limit alone, so both must be counted. The other peer
        // sent thirty packets, far more than 5, and has to stay.
        for (int i = 0; i < 3; i++) noisy.Client.SendRaw([(byte)RelayOp.JoinLobby, 9], RelayWire.ReliableChannel, DeliveryMethod.ReliableOrdered);

        Assert.True(PumpClients(() => !noisy.Client.IsConnectedAndReady, noisy.Client, eager.Client));
        Settle(noisy, eager);
        Assert.True(eager.Client.IsConnectedAndReady);
        Assert.True(f.Relay.Running);
    }
}

/*
 * Checks how the client waits and retries after a lost connection. The first test works on
 * ReconnectPolicy alone; the second gives a RelayClient a clock the test moves by hand and a port
 * where nobody answers, follows it through two failed attempts, and then shows that a requested
 * disconnect ends the retries. A normally connected player is disconnected the same way.
 */
using Racer.Services.Realtime;
using static Racer.Server.Tests.Relay.RelayFixture;

namespace Racer.Server.Tests.Relay;

public sealed class RelayReconnectTests(RelayFixture relay) : IClassFixture<RelayFixture>
{
    [Fact]
    public void The_wait_between_attempts_grows_and_is_capped()
    {
        var policy = new ReconnectPolicy(TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(10), 6);
        // The wait doubles from 1 second: 1, 2, 4, 8, then 16 and 32 are both cut to 10. Index 6
        // is past the six allowed attempts and gives null, meaning no more retries.
        var waits = Enumerable.Range(0, 7).Select(policy.Delay).ToList();
        Assert.Equal(new double?[] { 1, 2, 4, 8, 10, 10, null }, waits.Select(w => w?.TotalSeconds));
    }

    [Fact]
    public async Task A_lost_connection_is_retried_and_an_asked_disconnect_is_not()
    {
        // The client reads this variable as its clock in milliseconds, so a retry falls due only
        // when the test moves it on.
        long now = 0;
        var client = new RelayClient(new ReconnectPolicy(TimeSpan.FromMilliseconds(200), TimeSpan.FromSeconds(1), 5), () => now);
        var p = new TestPlayer(client, "", "");
        var player = await relay.ConnectAsync();
        string token = await Token();
        // Nothing listens on this port: the attempt times out and a retry is scheduled.
        client.Connect("127.0.0.1", FreeUdpPort(), () => token);
        Pump(() => client.State == RelayClientState.WaitingToReconnect, TimeSpanLimit(p));
        var first = client.ReconnectIn!.Value;
        now += (long)first.TotalMilliseconds;
        // The state is the same as before the retry, so the longer wait is what proves that a
        // second attempt was made and failed.
        Pump(() => client.State == RelayClientState.WaitingToReconnect && client.ReconnectIn > first, TimeSpanLimit(p));

        client.Disconnect();
        Assert.Equal(RelayClientState.Disconnected, client.State);
        // A minute is far beyond the one-second cap, so a retry left pending would start now.
        now += 60_000;
        Settle(p);
        Assert.Equal(RelayClientState.Disconnected, client.State);

        player.Client.Disconnect();
        Settle(player);
        Assert.Equal(RelayClientState.Disconnected, player.Client.State);
        client.Dispose();
    }

    private static TestPlayer[] TimeSpanLimit(TestPlayer p) => [p];

    private async Task<string> Token()
    {
        using var backend = new Racer.Services.Backend.BackendClient(relay.Server.Scheme, relay.Server.Host, relay.Server.Port, relay.Server.ServerKey);
        var s = await backend.AuthenticateDeviceAsync("device-" + Guid.NewGuid().ToString("N"), "re" + Guid.NewGuid().ToString("N")[..8], create: true);
        return s.Token;
    }

    private static int FreeUdpPort()
    {
        // Port 0 lets the system pick a free port. The socket closes on return, leaving a number
        // where normally nobody listens.
        using var s = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)s.Client.LocalEndPoint!).Port;
    }
}

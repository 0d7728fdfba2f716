/*
 * Opens more sockets for one user than the cap allows and checks that the oldest close while the
 * newest, and another user's socket, stay open. The backend fixture starts before the test and is
 * disposed after it. Client sockets show the connection state, and the server's own SocketLimiter
 * shows the count per user.
 */
using Microsoft.Extensions.DependencyInjection;
using Racer.Server.Hosting;
using Racer.Server.Realtime;
using Racer.Services.Backend;

namespace Racer.Server.Tests;

public sealed class SocketCapTests : IAsyncLifetime
{
    private readonly BackendFixture backend = new();

    public Task InitializeAsync() => backend.InitializeAsync();
    public Task DisposeAsync() => backend.DisposeAsync();

    [Fact]
    public async Task A_socket_beyond_the_cap_closes_the_users_oldest_and_leaves_other_users_alone()
    {
        int cap = new BackendOptions().MaxSocketsPerUser;
        var limiter = backend.Server.Services.GetRequiredService<SocketLimiter>();
        var (client, session) = await backend.NewPlayerAsync();
        var (otherClient, otherSession) = await backend.NewPlayerAsync();
        await using var other = otherClient.NewSocket();
        await other.ConnectAsync(otherSession, appearOnline: true, connectTimeoutSeconds: 5, langTag: "en");

        var sockets = new List<BackendSocket>();
        try
        {
            // Three more than the cap: sockets 0 to 2 must close and the last ones, as many as the
            // cap, must stay.
            for (int i = 0; i < cap + 3; i++)
            {
                var socket = client.NewSocket();
                await socket.ConnectAsync(session, appearOnline: true, connectTimeoutSeconds: 5, langTag: "en");
                sockets.Add(socket);
            }

            // The closing reaches the clients some time after the connect that caused it, so it is
            // polled for.
            Assert.True(await Eventually(() => sockets.Take(3).All(s => !s.IsConnected)), "the three oldest are closed");
            Assert.All(sockets.Skip(3), s => Assert.True(s.IsConnected));
            Assert.Equal(cap, limiter.Count(session.UserId));
            Assert.True(other.IsConnected);
            Assert.Equal(1, limiter.Count(otherSession.UserId));
            // Losing the three old sockets must not mark the user offline.
            Assert.True((await client.GetAccountAsync(session)).User.Online);
        }
        finally
        {
            foreach (var s in sockets) await s.DisposeAsync();
        }
        Assert.True(await Eventually(() => limiter.Count(session.UserId) == 0));
    }

    /// <summary>
    /// Polls 100 times, 50 ms apart, so about five seconds, then checks once more.
    /// </summary>
    private static async Task<bool> Eventually(Func<bool> condition)
    {
        for (int i = 0; i < 100; i++)
        {
            if (condition()) return true;
            await Task.Delay(50);
        }
        return condition();
    }
}

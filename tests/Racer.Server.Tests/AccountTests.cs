/*
 * Exercises account reads, renames and the online flag through a real client against the server of
 * the shared fixture. The tests share that server and its stored accounts, so each signs up its
 * own player and builds names from fresh GUIDs. Socket tests open or refuse a connection and then
 * read the effect back through the ordinary account call.
 */
using System.Net;
using Racer.Services.Backend;

namespace Racer.Server.Tests;

public sealed class AccountTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    [Fact]
    public async Task Renaming_changes_only_the_username()
    {
        var (client, session) = await backend.NewPlayerAsync();
        var before = await client.GetAccountAsync(session);
        var name = "Renamed" + Guid.NewGuid().ToString("N")[..6];

        await client.UpdateAccountAsync(session, new AccountUpdate(Username: name));
        var after = await client.GetAccountAsync(session);

        Assert.Equal(name, after.User.Username);
        // Comparing the whole user with a copy of the earlier one catches a change in any other
        // member. UpdateTime is copied from the answer, so its value is not checked here.
        Assert.Equal(before.User with { Username = name, UpdateTime = after.User.UpdateTime }, after.User);
    }

    [Theory]
    [InlineData("taken", HttpStatusCode.Conflict, "already in use")]
    [InlineData("", HttpStatusCode.BadRequest, "1 to 64")]
    [InlineData("has space", HttpStatusCode.BadRequest, "letters, digits")]
    [InlineData("semi;colon", HttpStatusCode.BadRequest, "letters, digits")]
    public async Task A_refused_rename_is_an_api_error_and_keeps_the_old_name(string wanted, HttpStatusCode status, string reason)
    {
        var takenName = "owner" + Guid.NewGuid().ToString("N")[..8];
        await backend.NewPlayerAsync(takenName);
        var (client, session) = await backend.NewPlayerAsync();
        var before = (await client.GetAccountAsync(session)).User.Username;

        // Attribute arguments must be constants, so "taken" is only a marker that is swapped here
        // for the random name registered above.
        var e = await Assert.ThrowsAsync<BackendApiException>(() =>
            client.UpdateAccountAsync(session, new AccountUpdate(Username: wanted == "taken" ? takenName : wanted)));

        Assert.Equal(status, e.StatusCode);
        Assert.Contains(reason, e.Message);
        Assert.Equal(before, (await client.GetAccountAsync(session)).User.Username);
    }

    [Fact]
    public async Task The_realtime_socket_marks_its_user_online_while_open()
    {
        var (client, session) = await backend.NewPlayerAsync();
        Assert.False((await client.GetAccountAsync(session)).User.Online);

        // The inner block disposes the socket before the last check, which needs the connection
        // closed.
        await using (var socket = client.NewSocket())
        {
            await socket.ConnectAsync(session, appearOnline: true, connectTimeoutSeconds: 5, langTag: "en");
            Assert.True(socket.IsConnected);
            Assert.True((await client.GetAccountAsync(session)).User.Online);
        }

        // The flag may clear a little after the socket is disposed, so it is polled instead of
        // read once.
        Assert.True(await Eventually(async () => !(await client.GetAccountAsync(session)).User.Online));
    }

    [Fact]
    public async Task The_realtime_socket_refuses_a_missing_or_forged_session()
    {
        var (client, session) = await backend.NewPlayerAsync();
        // Only the end of the token changes, which lies in its signature part, so the claims stay
        // readable and the server has to notice the bad signature.
        var forged = BackendSession.FromTokens(new SessionTokens(session.Token[..^3] + "abc", session.RefreshToken, false));
        await using var socket = client.NewSocket();
        await Assert.ThrowsAsync<System.Net.WebSockets.WebSocketException>(() => socket.ConnectAsync(forged, true, 5, "en"));
        Assert.False((await client.GetAccountAsync(session)).User.Online);
    }

    private static async Task<bool> Eventually(Func<Task<bool>> condition)
    {
        // The wait sits in the loop's iterator: a false answer is followed by 20 ms of sleep and
        // then the deadline check. Running out of time gives false, so the caller's assertion
        // fails, while an exception from the condition passes straight through.
        for (var deadline = DateTime.UtcNow.AddSeconds(5); DateTime.UtcNow < deadline; await Task.Delay(20))
            if (await condition()) return true;
        return false;
    }
}

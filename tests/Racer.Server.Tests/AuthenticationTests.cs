/*
 * Tests sign-in, the server key and the life of session and refresh tokens against the shared
 * fixture's server. Typed clients cover the normal paths, while hand-built requests over the
 * fixture's plain HttpClient carry headers and tokens that a client would not send. Expiry is
 * tested by moving the fixture's manual clock, which the server and its clients share. A test that
 * moves it must move it back, because the rest of the class runs on the same clock.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Racer.Services.Backend;

namespace Racer.Server.Tests;

public sealed class AuthenticationTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    [Fact]
    public async Task Healthcheck_answers_200()
    {
        using var response = await backend.Http.GetAsync(BackendRoutes.Health);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [Fact]
    public async Task A_device_creates_its_account_once_and_gets_the_same_account_again()
    {
        using var client = backend.NewClient();
        var device = "device-" + Guid.NewGuid().ToString("N");

        var first = await client.AuthenticateDeviceAsync(device, "", create: true);
        var again = await client.AuthenticateDeviceAsync(device, "SomeOtherName", create: true);
        var account = await client.GetAccountAsync(again);

        Assert.True(first.Created);
        Assert.False(again.Created);
        Assert.Equal(first.UserId, again.UserId);
        Assert.Equal([device], account.Devices);
        // The second sign-in offered another username, so a generated name here shows that signing
        // in again does not rename the account.
        Assert.StartsWith("racer", account.User.Username);
    }

    [Fact]
    public async Task Empty_usernames_get_distinct_generated_names_and_a_given_name_is_kept()
    {
        var (c1, s1) = await backend.NewPlayerAsync();
        var (c2, s2) = await backend.NewPlayerAsync();
        // The name holds a letter outside ASCII, so this also shows that such letters are accepted
        // and come back intact.
        var (c3, s3) = await backend.NewPlayerAsync("Ayşe_" + Guid.NewGuid().ToString("N")[..6]);

        var names = new[] { (await c1.GetAccountAsync(s1)).User.Username, (await c2.GetAccountAsync(s2)).User.Username };
        Assert.NotEqual(names[0], names[1]);
        Assert.StartsWith("Ayşe_", (await c3.GetAccountAsync(s3)).User.Username);
    }

    /// <summary>
    /// The first id has 5 characters, below the minimum of 10. The last is well formed but unknown,
    /// and with create set to false it must give 404 instead of a new account.
    /// </summary>
    [Theory]
    [InlineData("short", "", true, HttpStatusCode.BadRequest, "10 to 128")]
    [InlineData("device with spaces", "", true, HttpStatusCode.BadRequest, "spaces")]
    [InlineData("unknown-device-0001", "", false, HttpStatusCode.NotFound, "No account")]
    public async Task Refused_authentications_say_why(string device, string username, bool create, HttpStatusCode status, string reason)
    {
        using var client = backend.NewClient();
        var e = await Assert.ThrowsAsync<BackendApiException>(() => client.AuthenticateDeviceAsync(device, username, create));
        Assert.Equal(status, e.StatusCode);
        Assert.Contains(reason, e.Message);
    }

    [Theory]
    [InlineData("wrong-key")]
    [InlineData("")]
    [InlineData("mapleorbit-and-more")]
    public async Task A_wrong_server_key_is_refused(string key)
    {
        // NewClient falls back to the server's own key only for null, so each key in the rows is
        // sent as it stands.
        using var client = backend.NewClient(serverKey: key);
        var e = await Assert.ThrowsAsync<BackendApiException>(() => client.AuthenticateDeviceAsync("device-" + Guid.NewGuid().ToString("N"), "", true));
        Assert.Equal(HttpStatusCode.Unauthorized, e.StatusCode);
        Assert.Contains("server key", e.Message);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Basic !!!notbase64")]
    [InlineData("Bearer mapleorbit")]
    public async Task Authentication_without_a_readable_basic_key_is_refused(string? header)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, BackendRoutes.AuthenticateDevice)
        {
            Content = JsonContent.Create(new { id = "device-" + Guid.NewGuid().ToString("N"), create = true }),
        };
        // Adding without validation sends the header text as written, with no parsing on the
        // client side. The null row sends no header at all.
        if (header is not null) request.Headers.TryAddWithoutValidation("Authorization", header);
        using var response = await backend.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
    }

    [Fact]
    public async Task Forged_tokens_are_refused()
    {
        var (client, session) = await backend.NewPlayerAsync();
        var (_, other) = await backend.NewPlayerAsync();
        var parts = session.Token.Split('.');
        var otherParts = other.Token.Split('.');
        // The last character of unpadded base64 can hold spare bits that a decoder may ignore, so
        // changing it could leave the signature the same. The one before it carries only real
        // bits, and swapping A for B, or anything else for A, makes sure that it differs.
        var flipped = parts[2][..^2] + (parts[2][^2] == 'A' ? "B" : "A") + parts[2][^1];
        // These claims name the other player and an expiry far ahead, so age cannot be the reason
        // for refusal. Trimming the padding and replacing + and / gives the base64url form that
        // token parts use.
        var forgedClaims = Convert.ToBase64String(Encoding.UTF8.GetBytes(
            $$"""{"uid":"{{other.UserId}}","typ":"session","iat":0,"exp":99999999999,"jti":"x"}""")).TrimEnd('=').Replace('+', '-').Replace('/', '_');

        var forgeries = new[]
        {
            parts[0] + "." + parts[1] + "." + flipped,          // signature changed
            parts[0] + "." + otherParts[1] + "." + parts[2],     // another player's claims under this signature
            parts[0] + "." + forgedClaims + "." + parts[2],      // claims of the forger's choosing
            session.RefreshToken,                                // a refresh token is no session token
            "not-a-token",
            "",
        };
        foreach (var token in forgeries)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, BackendRoutes.Account);
            request.Headers.Authorization = BackendFixture.Bearer(token);
            using var response = await backend.Http.SendAsync(request);
            Assert.True(response.StatusCode == HttpStatusCode.Unauthorized, $"accepted forged token {token}");
        }
        // The untouched token must still work, or a server that refused every request would pass
        // the loop above.
        Assert.Equal(session.UserId, (await client.GetAccountAsync(session)).User.Id);
    }

    [Fact]
    public async Task An_expired_session_is_refused_and_an_auto_refreshing_client_renews_it()
    {
        var (_, session) = await backend.NewPlayerAsync();
        var oldToken = session.Token;
        // No real time passes. Three hours outlast the session token but not the refresh token,
        // which the second client below still uses with success.
        backend.Clock.Advance(TimeSpan.FromHours(3));
        try
        {
            // With auto refresh off, the expired token reaches the server and its refusal comes
            // back to the caller.
            using var manual = backend.NewClient(autoRefresh: false);
            var e = await Assert.ThrowsAsync<BackendApiException>(() => manual.GetAccountAsync(session));
            Assert.Equal(HttpStatusCode.Unauthorized, e.StatusCode);

            using var auto = backend.NewClient(autoRefresh: true);
            var account = await auto.GetAccountAsync(session);
            Assert.Equal(session.UserId, account.User.Id);
            // The client renews the session object it was given, in place, so the old token had to
            // be copied before the call.
            Assert.NotEqual(oldToken, session.Token);
            Assert.True(session.ExpiresAt > backend.Clock.GetUtcNow());
        }
        finally
        {
            // Runs even when an assertion fails, otherwise later tests in the class would start
            // three hours ahead.
            backend.Clock.Advance(TimeSpan.FromHours(-3));
        }
    }

    [Fact]
    public async Task Only_an_unexpired_refresh_token_refreshes_a_session()
    {
        var (_, session) = await backend.NewPlayerAsync();
        // Sends any text as a refresh token, with the correct server key, so a 401 is down to the
        // token and not the key.
        async Task<HttpStatusCode> Refresh(string token)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, BackendRoutes.RefreshSession) { Content = JsonContent.Create(new { refresh_token = token }) };
            request.Headers.Authorization = BackendFixture.Basic(backend.Server.ServerKey);
            using var response = await backend.Http.SendAsync(request);
            return response.StatusCode;
        }

        Assert.Equal(HttpStatusCode.OK, await Refresh(session.RefreshToken));
        // The session token is still valid at this point, so it is refused for being the wrong
        // kind of token, not for its age.
        Assert.Equal(HttpStatusCode.Unauthorized, await Refresh(session.Token));
        // After 31 days the refresh token has expired too. The finally block puts the shared clock
        // back whatever the result.
        backend.Clock.Advance(TimeSpan.FromDays(31));
        try { Assert.Equal(HttpStatusCode.Unauthorized, await Refresh(session.RefreshToken)); }
        finally { backend.Clock.Advance(TimeSpan.FromDays(-31)); }
    }

    [Fact]
    public async Task Sessions_are_signed_with_a_secret_kept_in_the_data_folder()
    {
        var keyFile = Path.Combine(backend.DataDirectory, "session.key");
        Assert.True(File.Exists(keyFile));
        // Unix file modes are not supported on Windows, so the check that only the owner can read
        // and write the key runs on the other systems.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
        var (_, session) = await backend.NewPlayerAsync();

        // Another installation has another secret: this session means nothing there.
        var other = new BackendFixture();
        // xUnit does not manage a fixture created by hand, so the test must initialize it before
        // use and dispose it afterwards, which stops its server and deletes its folder.
        await other.InitializeAsync();
        try
        {
            using var client = other.NewClient(autoRefresh: false);
            var e = await Assert.ThrowsAsync<BackendApiException>(() => client.GetAccountAsync(session));
            Assert.Equal(HttpStatusCode.Unauthorized, e.StatusCode);
        }
        finally
        {
            await other.DisposeAsync();
        }
    }
}

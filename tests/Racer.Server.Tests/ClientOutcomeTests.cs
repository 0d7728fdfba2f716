/*
 * Tests how BackendClient sorts results into success, refusal, time-out and other errors, and
 * which of them it retries, without a network. Each test gives a scripted message handler the
 * answers to play in order, runs a real client over it, then checks the result or exception and
 * how many calls were made. The script moves one step per call, so a retry uses up the next
 * answer.
 */
using System.Net;
using System.Text;
using Racer.Services.Backend;

namespace Racer.Server.Tests;

/// <summary>The client's four outcomes and its retries, against a scripted transport.</summary>
public sealed class ClientOutcomeTests
{
    /// <summary>
    /// Plays its answers in order and repeats the last one once they run out: with three answers, a
    /// fourth call takes index min(3, 2) = 2. A single answer therefore serves any number of
    /// retries. At least one is needed, since an empty list would give index -1.
    /// </summary>
    private sealed class ScriptedTransport(params Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>>[] answers) : HttpMessageHandler
    {
        public int Calls { get; private set; }
        public List<string?> AuthorizationHeaders { get; } = new();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // The header and the count are recorded before the answer runs, so calls that throw or
            // hang are included and entry n belongs to call n.
            AuthorizationHeaders.Add(request.Headers.Authorization?.ToString());
            var answer = answers[Math.Min(Calls, answers.Length - 1)];
            Calls++;
            return answer(request, cancellationToken);
        }
    }

    /// <summary>
    /// Builds a new response on each call, so a repeated answer is not one that the client has
    /// already read or disposed.
    /// </summary>
    private static Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> Status(HttpStatusCode code, string body = "") =>
        (_, _) => Task.FromResult(new HttpResponseMessage(code) { Content = new StringContent(body, Encoding.UTF8, "application/json") });

    /// <summary>
    /// The delay ends only when the token is cancelled, and then it throws. The throw after it is
    /// there because the compiler needs each path to return or throw.
    /// </summary>
    private static readonly Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> Hang =
        async (_, token) => { await Task.Delay(Timeout.Infinite, token); throw new InvalidOperationException(); };

    private static readonly Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> Unreachable =
        (_, _) => throw new HttpRequestException("Connection refused");

    // Only the hanging transport should ever reach the time-out; the others answer at once, so a loaded machine
    // must not turn their answers into time-outs.
    private static BackendClient Client(ScriptedTransport transport, int retries = 2, int timeoutMs = 10_000) =>
        new("http", "127.0.0.1", 7350, "mapleorbit",
            new BackendClientOptions { Timeout = TimeSpan.FromMilliseconds(timeoutMs), Retries = retries, RetryDelay = TimeSpan.FromMilliseconds(1) }, transport);

    /// <summary>
    /// The body has no user id member, so the "u1" expected by the retry test has to come out of
    /// the token.
    /// </summary>
    private const string Tokens = """{"token":"h.eyJ1aWQiOiJ1MSIsImV4cCI6NDEwMjQ0NDgwMH0.s","refresh_token":"h.eyJ1aWQiOiJ1MSIsImV4cCI6NDEwMjQ0NDgwMH0.r","created":true}""";

    [Fact]
    public async Task A_time_out_is_a_cancellation_and_is_not_retried()
    {
        var transport = new ScriptedTransport(Hang);
        using var client = Client(transport, timeoutMs: 100);
        var e = await Assert.ThrowsAnyAsync<OperationCanceledException>(() => client.AuthenticateDeviceAsync("device-000001", "", true));
        // The inner exception tells a time-out apart from a cancellation asked for by the caller.
        // ThrowsAny is needed because the exception may be a derived type such as
        // TaskCanceledException.
        Assert.IsType<TimeoutException>(e.InnerException);
        // The client was allowed two retries, so a single call shows that it chose not to use
        // them.
        Assert.Equal(1, transport.Calls);
    }

    [Fact]
    public async Task A_refusal_is_an_api_error_with_the_servers_message_and_is_not_retried()
    {
        var transport = new ScriptedTransport(Status(HttpStatusCode.Conflict, """{"title":"Conflict","status":409,"detail":"The username 'x' is already in use."}"""));
        using var client = Client(transport);
        var e = await Assert.ThrowsAsync<BackendApiException>(() => client.AuthenticateDeviceAsync("device-000001", "x", true));
        // The message must be the detail member alone, without the title or the rest of the body.
        Assert.Equal((HttpStatusCode.Conflict, "The username 'x' is already in use."), (e.StatusCode, e.Message));
        Assert.Equal(1, transport.Calls);
    }

    [Theory]
    [InlineData(HttpStatusCode.ServiceUnavailable)]
    [InlineData(HttpStatusCode.BadGateway)]
    public async Task Unavailable_servers_are_retried_until_they_answer(HttpStatusCode status)
    {
        // Two different failures come before the success, so the first try and both default
        // retries are needed to reach the third answer.
        var transport = new ScriptedTransport(Status(status), Unreachable, Status(HttpStatusCode.OK, Tokens));
        using var client = Client(transport);
        var session = await client.AuthenticateDeviceAsync("device-000001", "", true);
        Assert.Equal(("u1", 3), (session.UserId, transport.Calls));
    }

    [Fact]
    public async Task An_unreachable_server_is_another_error_after_the_retries()
    {
        var transport = new ScriptedTransport(Unreachable);
        using var client = Client(transport, retries: 2);
        await Assert.ThrowsAsync<HttpRequestException>(() => client.AuthenticateDeviceAsync("device-000001", "", true));
        // One first try plus two retries makes three calls.
        Assert.Equal(3, transport.Calls);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{"token":"only-one-part","refresh_token":"x","created":false}""")]
    public async Task An_unreadable_answer_is_another_error(string body)
    {
        using var client = Client(new ScriptedTransport(Status(HttpStatusCode.OK, body)));
        var e = await Assert.ThrowsAnyAsync<Exception>(() => client.AuthenticateDeviceAsync("device-000001", "", true));
        // The exact exception type is left open. What matters is that an unreadable answer is
        // reported neither as a refusal by the server nor as a cancellation.
        Assert.IsNotType<BackendApiException>(e);
        Assert.False(e is OperationCanceledException);
    }

    [Fact]
    public async Task The_server_key_goes_only_to_authentication_and_the_token_to_the_other_calls()
    {
        // The answers follow the order of the calls below, sign-in and then listing, so the
        // recorded headers have the same indexes.
        var transport = new ScriptedTransport(Status(HttpStatusCode.OK, Tokens),
            Status(HttpStatusCode.OK, """{"objects":[],"cursor":null}"""));
        using var client = Client(transport);
        var session = await client.AuthenticateDeviceAsync("device-000001", "", true);
        await client.ListStorageObjectsAsync(session, "PlayerData", session.UserId);

        // Basic authentication encodes user name, colon and password. The server key takes the
        // place of the name and the password is empty, hence the trailing colon.
        Assert.Equal("Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes("mapleorbit:")), transport.AuthorizationHeaders[0]);
        Assert.Equal("Bearer " + session.Token, transport.AuthorizationHeaders[1]);
    }
}

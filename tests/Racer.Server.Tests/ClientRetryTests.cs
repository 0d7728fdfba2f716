/*
 * Runs BackendClient against a fake HTTP handler and a fake clock, to check which failed calls it
 * repeats and how long it waits in between. Each test signs in first, so Script reserves request
 * one for the token reply and takes the scripted answers from request two on. The client gets its
 * waits from RecordingTime, which ends them at once and keeps their lengths for the assertions.
 * Script.Sent therefore holds one entry more than the attempts made by the call under test.
 */
using System.Net;
using System.Text;
using Racer.Services.Backend;

namespace Racer.Server.Tests;

/// <summary>What the client sends again, and how long it waits, against a scripted transport and a recording clock.</summary>
public sealed class ClientRetryTests
{
    private const string Tokens = """{"token":"h.eyJ1aWQiOiJ1MSIsImV4cCI6NDEwMjQ0NDgwMH0.s","refresh_token":"h.eyJ1aWQiOiJ1MSIsImV4cCI6NDEwMjQ0NDgwMH0.r","created":true}""";

    /// <summary>Answers requests in order; the first is always the sign-in.</summary>
    private sealed class Script(params Func<HttpResponseMessage>[] answers) : HttpMessageHandler
    {
        /// <summary>
        /// Filled before the answer is produced, so a request whose answer throws still counts as
        /// an attempt.
        /// </summary>
        public List<HttpMethod> Sent { get; } = new();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Sent.Add(request.Method);
            // The last answer repeats once the list runs out. With two answers, request 2 gets
            // answers[0], request 3 gets answers[1], and request 4 gets answers[1] again because
            // the index is capped at 1.
            var answer = Sent.Count == 1 ? Ok(Tokens) : answers[Math.Min(Sent.Count - 2, answers.Length - 1)];
            // The factory runs once per request, so a repeated answer is a new response and not
            // one the client may already have read and disposed.
            return Task.FromResult(answer());
        }
    }

    /// <summary>A clock whose waits end at once and are written down.</summary>
    private sealed class RecordingTime : TimeProvider
    {
        public List<TimeSpan> Waits { get; } = new();

        /// <summary>
        /// Records each finite due time and queues the callback straight away, ignoring the period.
        /// Every finite timer made through this clock ends up in Waits, so the test that expects
        /// exactly three entries relies on the client making no others there.
        /// </summary>
        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
        {
            // An infinite due time means the timer is not started, so there is nothing to record
            // or fire.
            if (dueTime != Timeout.InfiniteTimeSpan)
            {
                lock (Waits) Waits.Add(dueTime);
                // Queued on the pool so that the callback does not run inside the caller's own
                // CreateTimer call.
                ThreadPool.QueueUserWorkItem(_ => callback(state));
            }
            return new NoTimer();
        }

        private sealed class NoTimer : ITimer
        {
            /// <summary>
            /// Reports success without scheduling anything, so a timer created as infinite and
            /// started later through Change would not fire.
            /// </summary>
            public bool Change(TimeSpan dueTime, TimeSpan period) => true;
            public void Dispose() { }
            public ValueTask DisposeAsync() => ValueTask.CompletedTask;
        }
    }

    private static Func<HttpResponseMessage> Ok(string body) => () => new(HttpStatusCode.OK) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
    private static Func<HttpResponseMessage> Status(HttpStatusCode code, TimeSpan? retryAfter = null) => () =>
    {
        var r = new HttpResponseMessage(code) { Content = new StringContent("""{"title":"t","detail":"d"}""", Encoding.UTF8, "application/json") };
        // The header is set only when a wait is given; the other cases leave the delay to the
        // client.
        if (retryAfter is { } wait) r.Headers.RetryAfter = new System.Net.Http.Headers.RetryConditionHeaderValue(wait);
        return r;
    };
    /// <summary>
    /// Throws when Script calls the factory, so the client sees a transport failure with the given
    /// error kind instead of a response.
    /// </summary>
    private static Func<HttpResponseMessage> Dropped(HttpRequestError error) => () => throw new HttpRequestException(error, "The connection went away.");

    private const string Written = """{"acks":[]}""";
    private const string Listed = """{"objects":[],"cursor":null}""";

    /// <summary>
    /// The columns are the call, a label for the failure message, the first answer after sign-in,
    /// the body of the next answer, and the expected number of attempts without the sign-in.
    /// </summary>
    public static TheoryData<string, string, Func<HttpResponseMessage>, string, int> Cases => new()
    {
        // A write whose fate is unknown is never sent twice.
        { "write", "dropped in flight", Dropped(HttpRequestError.ResponseEnded), Written, 1 },
        { "write", "502 from a proxy", Status(HttpStatusCode.BadGateway), Written, 1 },
        { "write", "504 from a proxy", Status(HttpStatusCode.GatewayTimeout), Written, 1 },
        { "rename", "dropped in flight", Dropped(HttpRequestError.Unknown), Written, 1 },
        // It is sent again when it never left, or the server said it did not take it.
        { "write", "connection refused", Dropped(HttpRequestError.ConnectionError), Written, 2 },
        { "write", "503", Status(HttpStatusCode.ServiceUnavailable), Written, 2 },
        { "write", "429", Status(HttpStatusCode.TooManyRequests), Written, 2 },
        // A read is always safe to repeat.
        { "list", "dropped in flight", Dropped(HttpRequestError.ResponseEnded), Listed, 2 },
        { "list", "502 from a proxy", Status(HttpStatusCode.BadGateway), Listed, 2 },
        { "list", "a refusal", Status(HttpStatusCode.Forbidden), Listed, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Only_what_is_safe_to_repeat_is_sent_again(string call, string failure, Func<HttpResponseMessage> first, string success, int attempts)
    {
        // A rename reads an account from the reply, so it needs another body than a write. The
        // rename row expects one attempt; if the client did send a second, this body would let it
        // succeed and ThrowsAnyAsync would fail the test.
        var script = new Script(first, Ok(success == Written && call == "rename" ? """{"user":{"id":"u1","username":"x"},"devices":[]}""" : success));
        // Two retries allow three attempts, so a count of one or two comes from the client's
        // decision and not from reaching the limit.
        using var client = new BackendClient("http", "127.0.0.1", 7350, "k", new BackendClientOptions { Retries = 2, Time = new RecordingTime() }, script);
        var session = await client.AuthenticateDeviceAsync("device-000001", "", true);

        Func<Task> act = call switch
        {
            "write" => () => client.WriteStorageObjectsAsync(session, [new StorageWrite("PlayerData", "coin", "{\"coin\":1}")]),
            "rename" => () => client.UpdateAccountAsync(session, new AccountUpdate(Username: "x")),
            _ => () => client.ListStorageObjectsAsync(session, "PlayerData", session.UserId),
        };
        // One expected attempt means the failure must reach the caller; two means the second
        // answer must complete the call normally.
        if (attempts == 1) await Assert.ThrowsAnyAsync<Exception>(act);
        else await act();

        Assert.True(attempts == script.Sent.Count - 1, $"{call} after {failure}: {script.Sent.Count - 1} attempts");
    }

    [Fact]
    public async Task Retry_after_sets_the_wait_and_a_wait_beyond_the_limit_is_not_taken()
    {
        var time = new RecordingTime();
        var script = new Script(Status(HttpStatusCode.ServiceUnavailable, TimeSpan.FromSeconds(3)), Ok(Listed));
        using var client = new BackendClient("http", "127.0.0.1", 7350, "k", new BackendClientOptions { Retries = 2, Time = time }, script);
        var session = await client.AuthenticateDeviceAsync("device-000001", "", true);
        await client.ListStorageObjectsAsync(session, "PlayerData", session.UserId);
        // The wait must be exactly the three seconds the server asked for, with no jitter added to
        // it.
        Assert.Contains(TimeSpan.FromSeconds(3), time.Waits);

        // The script would answer the next attempt with success, so the exception below shows that
        // the client gave up instead of waiting five minutes.
        var tooLong = new Script(Status(HttpStatusCode.ServiceUnavailable, TimeSpan.FromMinutes(5)), Ok(Listed));
        using var patient = new BackendClient("http", "127.0.0.1", 7350, "k", new BackendClientOptions { Retries = 2, Time = new RecordingTime() }, tooLong);
        var s2 = await patient.AuthenticateDeviceAsync("device-000001", "", true);
        var e = await Assert.ThrowsAsync<BackendApiException>(() => patient.ListStorageObjectsAsync(s2, "PlayerData", s2.UserId));
        // Two requests are the sign-in and the single refused list call.
        Assert.Equal((HttpStatusCode.ServiceUnavailable, 2), (e.StatusCode, tooLong.Sent.Count));
    }

    [Fact]
    public async Task Waits_grow_and_are_spread_by_jitter()
    {
        var waits = new List<TimeSpan>();
        for (int run = 0; run < 4; run++)
        {
            var time = new RecordingTime();
            // The only answer repeats, so every attempt after the sign-in gets 503 and the retries
            // are used up.
            var script = new Script(Status(HttpStatusCode.ServiceUnavailable));
            using var client = new BackendClient("http", "127.0.0.1", 7350, "k",
                new BackendClientOptions { Retries = 3, RetryDelay = TimeSpan.FromMilliseconds(200), Time = time }, script);
            var session = await client.AuthenticateDeviceAsync("device-000001", "", true);
            await Assert.ThrowsAsync<BackendApiException>(() => client.ListStorageObjectsAsync(session, "PlayerData", session.UserId));
            // Three retries make four attempts with one wait between each pair, so four runs
            // collect twelve waits.
            Assert.Equal(3, time.Waits.Count);
            waits.AddRange(time.Waits);
        }
        // Bounds each wait from both sides, since jitter could otherwise push one below zero or
        // far above the base delay.
        Assert.All(waits, w => Assert.InRange(w, TimeSpan.Zero, TimeSpan.FromSeconds(10)));
        // Without jitter every run would wait 200, 400 and 800 ms.
        Assert.True(waits.Distinct().Count() > 3, string.Join(", ", waits));
    }
}

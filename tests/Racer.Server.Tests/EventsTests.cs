/*
 * Covers the path of reported events from the game's queue to the server's store: sending, reading
 * back, refusals of a whole request or of one event, and the uploader's handling of each outcome.
 * The tests share one running server through the class fixture, so each one that stores events
 * creates new players and compares only what those players see. Well-formed batches mostly go
 * through BackendClient, while PostAsync sends raw JSON where a test needs a body or token the
 * client would not produce. The uploader tests wrap the client in a delegate to alter a batch or
 * to swap the backend midway.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Racer.Services.Backend;
using Racer.Services.Reporting;

namespace Racer.Server.Tests;

public sealed class EventsTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// Each call creates an event with an id of its own, and the server recognises repeats by that
    /// id. Tests that need a duplicate must therefore reuse the object.
    /// </summary>
    private static ReportEvent Event(string kind = EventKinds.RaceEnd, string coins = "195") =>
        ReportEvent.Create(kind, DateTimeOffset.FromUnixTimeSeconds(1_800_000_000), new Dictionary<string, string> { ["coins"] = coins, ["map"] = "HighwayDay" });

    /// <summary>
    /// Takes the body as text so that broken JSON can be sent. A null token leaves the
    /// Authorization header out entirely.
    /// </summary>
    private async Task<HttpResponseMessage> PostAsync(string? token, string json)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, BackendRoutes.Events)
        {
            Content = new StringContent(json, Encoding.UTF8, "application/json"),
        };
        if (token is not null) request.Headers.Authorization = BackendFixture.Bearer(token);
        return await backend.Http.SendAsync(request);
    }

    /// <summary>
    /// Uses the API's own serializer options, so names and formats match what the client would
    /// send.
    /// </summary>
    private static string Json(object body) => System.Text.Json.JsonSerializer.Serialize(body, BackendWire.Json);

    [Fact]
    public async Task A_player_stores_a_batch_and_reads_back_only_their_own_events_once_each()
    {
        var (client, session) = await backend.NewPlayerAsync();
        var (otherClient, other) = await backend.NewPlayerAsync();
        var batch = new EventBatch([Event(), Event(EventKinds.Purchase, "2500")]);

        var first = await client.SendEventsAsync(session, batch);
        // The same ids again: both events count as duplicates, giving (0, 2) after (2, 0). This
        // lets a client safely resend a batch whose answer was lost.
        var again = await client.SendEventsAsync(session, batch);
        // Gives the other player an event on the same server, so a list that ignored the owner
        // would be noticed below.
        await otherClient.SendEventsAsync(other, new EventBatch([Event(EventKinds.VideoWatched)]));

        Assert.Equal(new EventAck(2, 0), first);
        Assert.Equal(new EventAck(0, 2), again);
        using var request = new HttpRequestMessage(HttpMethod.Get, BackendRoutes.Events);
        request.Headers.Authorization = BackendFixture.Bearer(session.Token);
        var mine = await (await backend.Http.SendAsync(request)).Content.ReadFromJsonAsync<EventList>(BackendWire.Json);
        // Both sides are sorted because the order of the list is not what is tested.
        Assert.Equal(batch.Events.Select(e => e.Id).Order(), mine!.Events.Select(e => e.Id).Order());
        Assert.Equal("2500", mine.Events.Single(e => e.Kind == EventKinds.Purchase).Data["coins"]);
    }

    [Fact]
    public async Task Without_a_valid_session_nothing_is_stored()
    {
        var body = Json(new EventBatch([Event()]));
        // One request without the header and one with a token the server did not issue. The body
        // is valid, so only the session can be the cause.
        foreach (var token in new[] { null, "not-a-token" })
            Assert.Equal(HttpStatusCode.Unauthorized, (await PostAsync(token, body)).StatusCode);
    }

    [Fact]
    public async Task A_player_cannot_write_another_players_events()
    {
        var (_, session) = await backend.NewPlayerAsync();
        var (otherClient, other) = await backend.NewPlayerAsync();
        var e = Event();

        // The sender's session is valid, but the body claims the events for the other player. The
        // server must compare the two and not simply trust or ignore user_id.
        var response = await PostAsync(session.Token, Json(new { events = new[] { e }, user_id = other.UserId }));

        Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
        // The same body naming the sender itself goes in, under the sender.
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(session.Token, Json(new { events = new[] { e }, user_id = session.UserId }))).StatusCode);
        using var request = new HttpRequestMessage(HttpMethod.Get, BackendRoutes.Events);
        request.Headers.Authorization = BackendFixture.Bearer(other.Token);
        var theirs = await (await backend.Http.SendAsync(request)).Content.ReadFromJsonAsync<EventList>(BackendWire.Json);
        // The accepted event was stored for the sender, so the other player's list is still empty.
        Assert.Empty(theirs!.Events);
    }

    [Fact]
    public async Task Oversize_batches_are_refused_with_413()
    {
        var (_, session) = await backend.NewPlayerAsync();
        // One event more than a batch may hold, each of them small, so the count alone is too
        // high.
        var tooMany = Enumerable.Range(0, ReportingLimits.MaxEventsPerBatch + 1).Select(_ => Event()).ToList();
        var big = new string('x', ReportingLimits.MaxDataValueLength);
        // Only 10 events, each with a value at the length limit and not over it, so here the size
        // of the whole body is too large.
        var tooBig = Enumerable.Range(0, 10).Select(_ => Event(coins: big)).ToList();

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await PostAsync(session.Token, Json(new EventBatch(tooMany)))).StatusCode);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await PostAsync(session.Token, Json(new EventBatch(tooBig)))).StatusCode);
    }

    /// <summary>
    /// These faults make the request as a whole unreadable, so it gets 400 and no acknowledgement.
    /// In the last row the wrong user_id decides, although the empty event would be faulty too.
    /// </summary>
    [Theory]
    [InlineData("not json", "The body is not valid JSON")]
    [InlineData("[]", "The body must be a JSON object")]
    [InlineData("{}", "$.events must be a list of at least one event.")]
    [InlineData("{\"events\":[]}", "$.events must be a list of at least one event.")]
    [InlineData("{\"events\":{\"id\":1}}", "$.events must be a list")]
    [InlineData("{\"events\":[{}],\"user_id\":5}", "$.user_id must be text.")]
    public async Task A_batch_that_cannot_be_read_is_refused_with_400_in_the_apis_terms(string body, string reason)
    {
        var (_, session) = await backend.NewPlayerAsync();
        using var answer = await PostAsync(session.Token, body);
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        var text = await answer.Content.ReadAsStringAsync();
        Assert.Contains(reason, text);
        // A .NET type name in the text would mean that a serializer message was passed on as it
        // is.
        Assert.DoesNotContain("System.", text);
    }

    // One bad event in the middle of good ones: each row is the event's JSON and the reason the server gives.
    [Theory]
    [InlineData("null", "$.events[2] must be an event object, not null.")]
    [InlineData("[1]", "$.events[2] must be an event object, not a list.")]
    [InlineData("{\"id\":\"a b\",\"kind\":\"race_end\",\"time\":1,\"data\":{}}", "$.events[2].id must be 1 to 64 of")]
    [InlineData("{\"id\":\"abc\",\"kind\":\"\",\"time\":1,\"data\":{}}", "$.events[2].kind must be 1 to 32 of")]
    [InlineData("{\"id\":\"abc\",\"kind\":\"race_end\",\"time\":0,\"data\":{}}", "$.events[2].time must be a positive number")]
    [InlineData("{\"id\":\"abc\",\"kind\":\"race_end\",\"time\":1}", "$.events[2].data must be an object of texts.")]
    [InlineData("{\"id\":\"abc\",\"kind\":\"race_end\",\"time\":\"1\",\"data\":{}}", "at $.events[2].time: expected a whole number.")]
    [InlineData("{\"id\":7,\"kind\":\"race_end\",\"time\":1,\"data\":{}}", "at $.events[2].id: expected text.")]
    [InlineData("{\"id\":\"abc\",\"kind\":\"race_end\",\"time\":1,\"data\":{\"coins\":5}}", "at $.events[2].data.coins: expected text.")]
    [InlineData("{\"id\":\"abc\",\"kind\":\"race_end\",\"time\":1,\"data\":[]}", "at $.events[2].data: expected an object of texts.")]
    [InlineData("{\"id\":\"abc\",\"kind\":\"race_end\",\"time\":1,\"data\":{\"bad key\":\"1\"}}", "$.events[2].data: a name must be")]
    [InlineData("{\"id\":\"abc\",\"kind\":\"crash\",\"time\":1,\"data\":{\"stack\":\"boom \\ud83d\"}}", "not valid Unicode at $.events[2].data.stack: half of a surrogate pair.")]
    public async Task A_batch_keeps_its_good_events_and_names_the_refused_one_by_index(string bad, string reason)
    {
        var (client, session) = await backend.NewPlayerAsync();
        var good = Enumerable.Range(0, 4).Select(_ => Event()).ToList();
        // Each good event is turned into JSON on its own, so the bad one can be put between them
        // as raw text that no ReportEvent could represent.
        var events = good.Select(e => Json(e)).ToList();
        // The order becomes good, good, bad, good, good, so the refused index is 2 and there are
        // good events on both sides of it.
        events.Insert(2, bad);

        using var answer = await PostAsync(session.Token, "{\"events\":[" + string.Join(",", events) + "]}");
        var text = await answer.Content.ReadAsStringAsync();
        // True with the answer's text as message: if the status is wrong, the failed test shows
        // the server's reason.
        Assert.True(answer.StatusCode == HttpStatusCode.OK, text);
        var ack = System.Text.Json.JsonSerializer.Deserialize<EventAck>(text, BackendWire.Json)!;
        Assert.Equal((4, 0), (ack.Accepted, ack.Duplicates));
        var refused = Assert.Single(ack.Refused!);
        Assert.Equal(2, refused.Index);
        Assert.Contains(reason, refused.Reason);
        // The reasons are meant for callers of the API, so they must not show type names of .NET
        // or of the server.
        Assert.DoesNotContain("System.", refused.Reason);
        Assert.DoesNotContain("Racer.", refused.Reason);

        using var request = new HttpRequestMessage(HttpMethod.Get, BackendRoutes.Events);
        request.Headers.Authorization = BackendFixture.Bearer(session.Token);
        var mine = await (await backend.Http.SendAsync(request)).Content.ReadFromJsonAsync<EventList>(BackendWire.Json);
        // All four are stored, including the two after the bad one: reading did not stop at the
        // fault.
        Assert.Equal(good.Select(e => e.Id).Order(), mine!.Events.Select(e => e.Id).Order());
    }

    [Fact]
    public async Task The_uploader_drops_only_the_refused_events_of_a_batch()
    {
        var (client, session) = await backend.NewPlayerAsync();
        var queue = new EventQueue(Path.Combine(backend.DataDirectory, "queue-" + Guid.NewGuid().ToString("N"), "events.jsonl"));
        for (int i = 0; i < 5; i++) queue.Enqueue(Event());
        // The server refuses the third event of the batch; the uploader must not drop the other four with it.
        var uploader = new EventUploader(queue, async (batch, ct) =>
        {
            // Only the copy that is sent gets the bad kind, with its space; the queued event stays
            // as it was. The uploader must therefore match the refused index to its own batch by
            // position.
            var events = batch.Events.Select((e, i) => i == 2 ? e with { Kind = "bad kind" } : e).ToList();
            return await client.SendEventsAsync(session, new EventBatch(events), ct);
        });

        Assert.Equal(4, await uploader.FlushAsync());
        // The refused event is dropped and not kept, since the server would refuse it on every
        // later flush and the queue would never empty.
        Assert.Equal(1, uploader.Dropped);
        Assert.Equal(0, queue.Count);
        Assert.Contains("$.events[2].kind", uploader.LastError);
    }

    /// <summary>
    /// The emoji takes two chars, at index 2 and 3 of "ab..cd". A cut at 3 would keep only its
    /// first half, so the result is "ab"; a cut at 4 keeps it whole. In the last row not even one
    /// full character fits, which leaves nothing.
    /// </summary>
    [Theory]
    [InlineData("plain text", 5, "plain")]
    [InlineData("ab\ud83d\ude00cd", 3, "ab")]
    [InlineData("ab\ud83d\ude00cd", 4, "ab\ud83d\ude00")]
    [InlineData("\ud83d\ude00", 1, "")]
    public void A_cut_never_splits_a_surrogate_pair(string text, int max, string cut)
    {
        Assert.Equal(cut, CrashReport.Cut(text, max));
        // Last keeps the end of the text. For the same text and 3, the plain last three chars
        // would start with the second half of the pair, so the result has to be shorter.
        var last = CrashReport.Last(text, max);
        Assert.True(last.Length <= max && text.EndsWith(last, StringComparison.Ordinal));
        Assert.False(last.Length > 0 && char.IsLowSurrogate(last[0]));
    }

    [Fact]
    public async Task An_offline_queue_is_sent_once_the_backend_answers_and_nothing_is_sent_twice()
    {
        var (client, session) = await backend.NewPlayerAsync();
        var folder = Path.Combine(backend.DataDirectory, "queue-" + Guid.NewGuid().ToString("N"));
        var queue = new EventQueue(Path.Combine(folder, "events.jsonl"));
        for (int i = 0; i < 120; i++) queue.Enqueue(Event(coins: i.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        // A port nothing listens on stands for the backend being away.
        using var offline = new BackendClient("http", "127.0.0.1", 9, "key", new BackendClientOptions { Retries = 0, Timeout = TimeSpan.FromSeconds(2) });
        // The delegates below capture this variable and not its value, so assigning the real
        // client later redirects the uploader without rebuilding it.
        var current = offline;
        var sentBatches = new List<int>();
        int accepted = 0;
        var uploader = new EventUploader(queue, async (batch, ct) =>
        {
            // Throws while the backend is away, so the line after it is not reached and
            // sentBatches counts answered batches only.
            var ack = await current.SendEventsAsync(session, batch, ct);
            sentBatches.Add(batch.Events.Count);
            return ack;
        });

        // The failure does not come out of FlushAsync: it returns 0 sent and leaves the cause in
        // LastError.
        Assert.Equal(0, await uploader.FlushAsync());
        Assert.NotNull(uploader.LastError);
        // The queue survives a restart of the game.
        queue = new EventQueue(queue.Path);
        Assert.Equal(120, queue.Count);
        // The first uploader still holds the old queue object, so the reopened queue needs a new
        // one.
        uploader = new EventUploader(queue, async (batch, ct) =>
        {
            var ack = await current.SendEventsAsync(session, batch, ct);
            sentBatches.Add(batch.Events.Count);
            // Interlocked because two flushes run at the same time below and may finish on
            // different threads.
            Interlocked.Add(ref accepted, ack.Accepted);
            return ack;
        });

        current = client;
        // Two flushes compete for one queue. How they divide the work is left open, so only their
        // sum is checked.
        var flushes = await Task.WhenAll(uploader.FlushAsync(), uploader.FlushAsync());
        Assert.Equal(0, await uploader.FlushAsync());

        Assert.Equal(120, flushes.Sum());
        Assert.Equal(0, queue.Count);
        Assert.All(sentBatches, n => Assert.True(n <= ReportingLimits.MaxEventsPerBatch));
        // Counts the events in answered batches: more than 120 would mean that the two flushes
        // sent some of them twice.
        Assert.Equal(120, sentBatches.Sum());
        // The server's own count agrees, so none of the 120 was reported as a duplicate or
        // refused.
        Assert.Equal(120, accepted);
        using var request = new HttpRequestMessage(HttpMethod.Get, BackendRoutes.Events + "?limit=100");
        request.Headers.Authorization = BackendFixture.Bearer(session.Token);
        var stored = await (await backend.Http.SendAsync(request)).Content.ReadFromJsonAsync<EventList>(BackendWire.Json);
        // The request asks for 100 of the 120 stored events, so 100 different ids is the full
        // answer.
        Assert.Equal(100, stored!.Events.Select(e => e.Id).Distinct().Count());
    }
}

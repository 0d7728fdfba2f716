/*
 * Checks the server's limits on reported events: a batch rate and a daily cap for each player, and
 * deletion after the retention time. Each test case starts its own embedded server with small
 * limits and moves a manual clock, so waits of seconds or weeks pass at once and the numbers can
 * be worked out exactly. Because both limits answer 429, a test about one of them keeps clear of
 * the other by its batch sizes and clock steps.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Racer.Server.Hosting;
using Racer.Server.Storage;
using Racer.Services.Backend;
using Racer.Services.Reporting;

namespace Racer.Server.Tests;

public sealed class EventQuotaTests : IAsyncLifetime
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "racer-quota-tests-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Shared by the server and its clients, so both agree on the time when a test advances it.
    /// </summary>
    private readonly ManualClock clock = new();
    private EmbeddedBackend server = null!;

    public async Task InitializeAsync() => server = await EmbeddedBackend.StartAsync(dir, new EmbeddedBackendSettings
    {
        Time = clock,
        // Three batches at once, then one every 10 s; 20 events a day.
        Configure = o => { o.EventBatchBurst = 3; o.EventBatchesPerMinute = 6; o.EventsPerPlayerPerDay = 20; o.EventRetentionDays = 30; },
    });

    public async Task DisposeAsync()
    {
        // The server goes first, since it works with files in the folder that is deleted next.
        await server.DisposeAsync();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private async Task<(BackendClient Client, BackendSession Session)> PlayerAsync()
    {
        // No retries: a 429 must reach the test as an exception and not be sent again by the
        // client.
        var client = new BackendClient(server.Scheme, server.Host, server.Port, server.ServerKey, new BackendClientOptions { Retries = 0, Time = clock });
        return (client, await client.AuthenticateDeviceAsync("device-" + Guid.NewGuid().ToString("N"), "", create: true));
    }

    /// <summary>
    /// The events all carry the same fixed time, whatever the clock says, but get ids of their own.
    /// </summary>
    private static EventBatch Batch(int n) => new(Enumerable.Range(0, n)
        .Select(_ => ReportEvent.Create(EventKinds.RaceEnd, DateTimeOffset.FromUnixTimeSeconds(1_800_000_000), new Dictionary<string, string>())).ToList());

    private static async Task<BackendApiException> RefusedAsync(Task send) => await Assert.ThrowsAsync<BackendApiException>(() => send);

    [Fact]
    public async Task A_player_past_the_batch_rate_gets_429_with_the_wait_and_may_send_again_after_it()
    {
        var (client, session) = await PlayerAsync();
        var (otherClient, other) = await PlayerAsync();
        // Uses up the burst of 3. At one event each this is far below the daily 20, so the next
        // refusal can only come from the rate.
        for (int i = 0; i < 3; i++) await client.SendEventsAsync(session, Batch(1));

        var refused = await RefusedAsync(client.SendEventsAsync(session, Batch(1)));
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.Contains("6 event batches a minute (3 at once)", refused.Message);
        // Another player's share is their own.
        Assert.Equal(1, (await otherClient.SendEventsAsync(other, Batch(1))).Accepted);

        // Six batches a minute earn one every 10 s, so exactly one more goes through and the one
        // after it is refused again.
        clock.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(1, (await client.SendEventsAsync(session, Batch(1))).Accepted);
        await RefusedAsync(client.SendEventsAsync(session, Batch(1)));
    }

    [Fact]
    public async Task The_daily_cap_refuses_a_batch_that_does_not_fit_until_the_next_utc_day()
    {
        var (client, session) = await PlayerAsync();
        // 4 batches of 5 reach the cap of 20 exactly. The 10 s steps keep the batch rate out of
        // the way and put the clock 40 s on.
        for (int i = 0; i < 4; i++)
        {
            await client.SendEventsAsync(session, Batch(5));
            clock.Advance(TimeSpan.FromSeconds(10));
        }
        // Sent without BackendClient so that the Retry-After header can be read from the answer.
        using var raw = new HttpClient { BaseAddress = server.BaseUri };
        using var request = new HttpRequestMessage(HttpMethod.Post, BackendRoutes.Events)
        {
            Content = new StringContent(System.Text.Json.JsonSerializer.Serialize(Batch(1), BackendWire.Json), System.Text.Encoding.UTF8, "application/json"),
            Headers = { Authorization = BackendFixture.Bearer(session.Token) },
        };
        using var answer = await raw.SendAsync(request);
        Assert.Equal(HttpStatusCode.TooManyRequests, answer.StatusCode);
        // 12:00:40 UTC: the next day starts in 11 h 59 min 20 s.
        Assert.Equal(TimeSpan.FromSeconds(11 * 3600 + 59 * 60 + 20), answer.Headers.RetryAfter?.Delta);
        Assert.Contains("used up", await answer.Content.ReadAsStringAsync());

        // 12:00:40 plus 12 h is 00:00:40 on the next UTC day, so the count starts again.
        clock.Advance(TimeSpan.FromHours(12));
        Assert.Equal(5, (await client.SendEventsAsync(session, Batch(5))).Accepted);
    }

    [Fact]
    public async Task The_uploader_keeps_its_queue_when_the_server_says_too_many()
    {
        var (client, session) = await PlayerAsync();
        var queue = new EventQueue(Path.Combine(dir, "queue-" + Guid.NewGuid().ToString("N"), "events.jsonl"));
        var uploader = new EventUploader(queue, (batch, ct) => client.SendEventsAsync(session, batch, ct));
        for (int i = 0; i < 15; i++) queue.Enqueue(Batch(1).Events[0]);
        Assert.Equal(15, await uploader.FlushAsync());

        // 15 more do not fit into today's 20: they wait in the queue, none is dropped.
        for (int i = 0; i < 15; i++) queue.Enqueue(Batch(1).Events[0]);
        // Earns another batch, so the refusal below is about the daily cap and not about the rate.
        clock.Advance(TimeSpan.FromSeconds(10));
        // 15 sent plus 15 waiting makes 30, over 20. The batch is refused whole: the 5 that would
        // still fit are not taken either.
        Assert.Equal(0, await uploader.FlushAsync());
        Assert.Equal(15, queue.Count);
        Assert.Equal(0, uploader.Dropped);
        Assert.Contains("used up", uploader.LastError);
    }

    [Fact]
    public async Task Events_older_than_the_retention_are_deleted_and_newer_ones_kept()
    {
        var (client, session) = await PlayerAsync();
        var old = Batch(3);
        await client.SendEventsAsync(session, old);
        // The old batch is 31 days old at the end (20 + 11) and the recent one 11, on either side
        // of the 30-day limit.
        clock.Advance(TimeSpan.FromDays(20));
        var recent = Batch(2);
        await client.SendEventsAsync(session, recent);
        clock.Advance(TimeSpan.FromDays(11));

        // Both batches carry the same event time, so pruning must go by when the server received
        // them.
        Assert.Equal(3, await server.Services.GetRequiredService<EventRetention>().PruneAsync());
        var left = server.Services.GetRequiredService<IEventStore>().List(session.UserId, 100);
        Assert.Equal(recent.Events.Select(e => e.Id).Order(), left.Select(e => e.Id).Order());
    }
}

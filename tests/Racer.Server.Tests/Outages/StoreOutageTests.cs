/*
 * Runs a real backend over HTTP, switches a fault into its store and checks what callers see
 * during and after it. Fault.Current holds a factory for the exception the store raises, and null
 * ends the fault. Each test starts its own OutageFixture and signs its player in before any fault
 * is set, because creating the account needs a working store. Raw requests show the exact status
 * and headers, while BackendClient shows how its retries ride out the same outage. Log counts then
 * tell whether the server treated the fault as an outage.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Racer.Services.Backend;

namespace Racer.Server.Tests.Outages;

public sealed class StoreOutageTests
{
    /// <summary>
    /// The server key sent by both BackendClient and the hand-made Basic header; sign-in works only
    /// while it matches the key of the fixture's server.
    /// </summary>
    private const string Key = "mapleorbit";

    // Each call that needs the store, and whether a full disk (writes fail, reads answer) stops it too.
    private static readonly (string Name, bool Write, Func<Player, HttpRequestMessage> Make)[] Calls =
    [
        ("sign-in of a known device", false, p => Json(HttpMethod.Post, BackendRoutes.AuthenticateDevice, $"{{\"id\":\"{p.Device}\",\"create\":false}}", Basic())),
        ("sign-in of a new device", true, _ => Json(HttpMethod.Post, BackendRoutes.AuthenticateDevice, $"{{\"id\":\"device-{Guid.NewGuid():N}\",\"create\":true}}", Basic())),
        ("refresh", false, p => Json(HttpMethod.Post, BackendRoutes.RefreshSession, $"{{\"refresh_token\":\"{p.Session.RefreshToken}\"}}", Basic())),
        ("account", false, p => Bearer(new HttpRequestMessage(HttpMethod.Get, BackendRoutes.Account), p)),
        ("account update", true, p => Bearer(Json(HttpMethod.Put, BackendRoutes.Account, "{\"display_name\":\"Ada\"}"), p)),
        ("list", false, p => Bearer(new HttpRequestMessage(HttpMethod.Get, BackendRoutes.Storage + "/PlayerData"), p)),
        ("write", true, p => Bearer(Json(HttpMethod.Put, BackendRoutes.Storage, "{\"objects\":[{\"collection\":\"PlayerData\",\"key\":\"coin\",\"value\":\"{\\\"coin\\\":2}\"}]}"), p)),
        ("events", true, p => Bearer(Json(HttpMethod.Post, BackendRoutes.Events, $"{{\"events\":[{{\"id\":\"e{Guid.NewGuid():N}\",\"kind\":\"race_end\",\"time\":1,\"data\":{{}}}}]}}"), p)),
        ("events list", false, p => Bearer(new HttpRequestMessage(HttpMethod.Get, BackendRoutes.Events), p)),
    ];

    [Theory]
    [InlineData("PostgreSQL stopped")]
    [InlineData("disk full")]
    public async Task Every_call_that_needs_the_store_answers_503_with_retry_after_and_the_outage_is_logged_once(string outage)
    {
        await using var f = await OutageFixture.StartAsync();
        var player = await Player.SignInAsync(f);
        bool full = outage == "disk full";

        // On a full disk the fault hits writes only, so the five read calls must still succeed; a
        // stopped database fails all nine.
        f.Fault.WritesOnly = full;
        f.Fault.Current = full ? StoreFault.DiskFull : StoreFault.Stopped;
        // False sorts before true, so ordering by !Write puts the writes first. The reads then run
        // after writes have already failed, which shows that a full disk noticed by the server
        // does not cut off reads.
        foreach (var (name, write, make) in Calls.OrderBy(c => !c.Write))
        {
            // The factory builds a new message here and again after the outage, since an
            // HttpRequestMessage cannot be sent twice.
            using var answer = await f.Http.SendAsync(make(player));
            if (full && !write)
            {
                Assert.True(answer.IsSuccessStatusCode, $"{name}: {answer.StatusCode} though reads still work");
                continue;
            }
            Assert.True(answer.StatusCode == HttpStatusCode.ServiceUnavailable, $"{name}: {answer.StatusCode} {await answer.Content.ReadAsStringAsync()}");
            // Delta is null when the header is missing or carries a date, so both cases fail here
            // as well as a wrong number of seconds.
            Assert.Equal(TimeSpan.FromSeconds(5), answer.Headers.RetryAfter?.Delta);
            Assert.Contains("data store is not available", await answer.Content.ReadAsStringAsync());
        }
        // Health answers 503 in both cases, even on the full disk where reads still pass.
        using (var health = await f.Http.GetAsync(BackendRoutes.Health)) Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);

        f.Fault.Current = null;
        // Recovery is not instant, so the second round waits until health is good again; otherwise
        // its calls could still meet the 503.
        Assert.True(await f.WaitHealthyAsync(TimeSpan.FromSeconds(15)));
        foreach (var (name, _, make) in Calls)
        {
            using var answer = await f.Http.SendAsync(make(player));
            Assert.True(answer.IsSuccessStatusCode, $"{name} after the outage: {answer.StatusCode}");
        }
        // One line per outage, not per failed call: nine calls fail when the store is stopped and
        // four when the disk is full, yet each message appears once. The whole log is the failure
        // text.
        Assert.True(f.Logs.Count("The store is unavailable (") == 1 && f.Logs.Count("The store is available again") == 1
            && f.Logs.Count("unhandled exception") == 0, f.Logs.ToString());
    }

    [Fact]
    public async Task A_fault_that_is_not_an_outage_stays_a_500_and_does_not_mark_the_store_away()
    {
        await using var f = await OutageFixture.StartAsync();
        var player = await Player.SignInAsync(f);
        f.Fault.Current = () => new InvalidOperationException("a bug");
        using (var answer = await f.Http.SendAsync(Bearer(new HttpRequestMessage(HttpMethod.Get, BackendRoutes.Account), player)))
            Assert.Equal(HttpStatusCode.InternalServerError, answer.StatusCode);
        // Health is asked straight after the fault ends, with no wait for recovery, so a 200 shows
        // that the 500 never put the server into its outage state.
        f.Fault.Current = null;
        using var health = await f.Http.GetAsync(BackendRoutes.Health);
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        Assert.Equal(0, f.Logs.Count("The store is unavailable"));
    }

    [Fact]
    public async Task The_client_retries_the_503_and_its_write_lands_once_the_store_returns()
    {
        await using var f = await OutageFixture.StartAsync();
        var player = await Player.SignInAsync(f);
        using var client = new BackendClient(f.Server.Scheme, f.Server.Host, f.Server.Port, Key,
            new BackendClientOptions { Retries = 2, Timeout = TimeSpan.FromSeconds(5) });
        f.Fault.Current = StoreFault.Stopped;
        var write = client.WriteStorageObjectsAsync(player.Session, [new StorageWrite("PlayerData", "coin", "{\"coin\":7}")]);
        // Without a retry the first 503 would have ended the call by now, so a write still pending
        // after half a second is one that is being retried.
        await Task.Delay(500);
        Assert.False(write.IsCompleted);
        f.Fault.Current = null;

        // WaitAsync throws if the write takes over 20 seconds, and a write that has used up its
        // two retries throws here too.
        var acks = await write.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Single(acks.Acks);
        var stored = await client.ListStorageObjectsAsync(player.Session, "PlayerData", player.Session.UserId);
        Assert.Equal("{\"coin\":7}", stored.Objects.Single(o => o.Key == "coin").Value);
    }

    internal sealed record Player(string Device, BackendSession Session)
    {
        /// <summary>
        /// Must run before a fault is set. With no retries, a failing sign-in shows at once, and
        /// the random device id gives each test its own account.
        /// </summary>
        public static async Task<Player> SignInAsync(OutageFixture f)
        {
            using var client = new BackendClient(f.Server.Scheme, f.Server.Host, f.Server.Port, Key, new BackendClientOptions { Retries = 0 });
            var device = "device-" + Guid.NewGuid().ToString("N");
            return new Player(device, await client.AuthenticateDeviceAsync(device, "", create: true));
        }
    }

    /// <summary>
    /// A null auth leaves the request without an Authorization header, which Bearer then fills in
    /// on the same message.
    /// </summary>
    private static HttpRequestMessage Json(HttpMethod method, string path, string body, AuthenticationHeaderValue? auth = null) =>
        new(method, path) { Content = new StringContent(body, Encoding.UTF8, "application/json"), Headers = { Authorization = auth } };

    private static HttpRequestMessage Bearer(HttpRequestMessage request, Player p)
    {
        request.Headers.Authorization = BackendFixture.Bearer(p.Session.Token);
        return request;
    }

    private static AuthenticationHeaderValue Basic() => BackendFixture.Basic(Key);
}

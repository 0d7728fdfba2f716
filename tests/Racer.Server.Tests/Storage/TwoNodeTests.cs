/*
 * Checks that what is done through one server node holds on the other: sessions, stored objects,
 * account names and events. Each test starts the pair with StartNodesAsync, opens clients with
 * Client, and uses a session issued by one node on both. xUnit builds a new instance for each
 * test, so the nodes field serves a single test and DisposeAsync ends it.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Racer.Server.Hosting;
using Racer.Server.Storage;
using Racer.Services.Backend;
using Racer.Services.Reporting;

namespace Racer.Server.Tests.Storage;

/// <summary>Two server nodes on one PostgreSQL database, signing sessions with one shared key.</summary>
public sealed class TwoNodeTests : IAsyncLifetime
{
    private readonly SharedDatabaseNodes nodes = new();

    /// <summary>
    /// Nothing starts here; the nodes come up only when a test body calls StartNodesAsync.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await nodes.DisposeAsync();

    private async Task<(EmbeddedBackend A, EmbeddedBackend B)> StartNodesAsync()
    {
        await nodes.StartAsync(2);
        return (nodes.Nodes[0], nodes.Nodes[1]);
    }

    /// <summary>
    /// With retries and automatic refresh off, a refused call reaches the test as an exception
    /// instead of being repeated out of sight, which the conflict count below relies on.
    /// </summary>
    private static BackendClient Client(EmbeddedBackend node) =>
        new(node.Scheme, node.Host, node.Port, node.ServerKey, new BackendClientOptions { Timeout = TimeSpan.FromSeconds(20), Retries = 0, AutoRefreshSession = false });

    [SkippableFact]
    public async Task A_session_made_on_one_node_writes_on_the_other_and_reads_back_on_the_first()
    {
        var (a, b) = await StartNodesAsync();
        using var onA = Client(a);
        using var onB = Client(b);

        var session = await onA.AuthenticateDeviceAsync("device-" + Guid.NewGuid().ToString("N"), "roamer", create: true);
        var ack = await onB.WriteStorageObjectsAsync(session, [new StorageWrite("PlayerData", "coin", "{\"coin\":250}")]);
        await onB.UpdateAccountAsync(session, new AccountUpdate(Username: "roamer2"));
        // The return value is dropped and the same session object goes back to node A, so the
        // reads below also show that A accepts it after B's refresh.
        await onB.RefreshSessionAsync(session);

        var read = (await onA.ListStorageObjectsAsync(session, "PlayerData", session.UserId)).Objects.Single();
        // The version A reads must equal the one B acknowledged, so both nodes see the same write
        // and not just equal text.
        Assert.Equal(("{\"coin\":250}", ack.Acks[0].Version), (read.Value, read.Version));
        Assert.Equal("roamer2", (await onA.GetAccountAsync(session)).User.Username);
        // The name is taken on every node at once: a new device asking for it on the other node gets another.
        var other = await onB.AuthenticateDeviceAsync("device-" + Guid.NewGuid().ToString("N"), "ROAMER2", create: true);
        Assert.True(other.Created);
        Assert.NotEqual(session.UserId, other.UserId);
        // Lower-casing first means that "ROAMER2" fails here too: names differing only in case
        // count as the same name.
        Assert.NotEqual("roamer2", other.Username?.ToLowerInvariant());
    }

    [SkippableFact]
    public async Task Conditional_increments_from_64_clients_over_both_nodes_end_with_the_exact_count()
    {
        var (a, b) = await StartNodesAsync();
        using var first = Client(a);
        var session = await first.AuthenticateDeviceAsync("device-" + Guid.NewGuid().ToString("N"), "", create: true);
        await first.WriteStorageObjectsAsync(session, [new StorageWrite("race", "counter", "{\"n\":0}", Version: "*")]);
        const int clients = 64, each = 3;

        // Even numbers go to node A and odd ones to B, 32 clients each, all sharing one session
        // and one counter object.
        var conflicts = await Task.WhenAll(Enumerable.Range(0, clients).Select(async i =>
        {
            using var client = Client(i % 2 == 0 ? a : b);
            int refused = 0;
            // The header has no increment: only an accepted write raises done, so a refused client
            // reads again and retries until its three writes are in.
            for (int done = 0; done < each;)
            {
                var current = (await client.ListStorageObjectsAsync(session, "race", session.UserId)).Objects.Single();
                // Cuts the five characters before the number and the closing brace, so {"n":17}
                // gives 17; this needs the stored text to come back without added spaces.
                var n = int.Parse(current.Value[5..^1], System.Globalization.CultureInfo.InvariantCulture);
                try
                {
                    // The write carries the version just read. If two clients both read 17, only
                    // one may store 18; the other gets a conflict and must start from the new
                    // value.
                    await client.WriteStorageObjectsAsync(session, [new StorageWrite("race", "counter", $"{{\"n\":{n + 1}}}", Version: current.Version)]);
                    done++;
                }
                catch (BackendApiException e) when (e.StatusCode == HttpStatusCode.Conflict)
                {
                    refused++;
                }
            }
            return refused;
        }));

        using var check = Client(b);
        var final = (await check.ListStorageObjectsAsync(session, "race", session.UserId)).Objects.Single();
        // 64 clients times 3 writes must give exactly 192; a single lost update would leave it
        // lower.
        Assert.Equal($"{{\"n\":{clients * each}}}", final.Value);
        // The clients did race each other: without conflicts the test would prove nothing about lost updates.
        Assert.True(conflicts.Sum() > 0);
    }

    [SkippableFact]
    public async Task Events_sent_through_one_node_are_kept_once_and_read_on_the_other()
    {
        var (a, b) = await StartNodesAsync();
        using var onA = Client(a);
        using var onB = Client(b);
        var session = await onA.AuthenticateDeviceAsync("device-" + Guid.NewGuid().ToString("N"), "", create: true);
        // Built once and sent twice, so both nodes receive the identical event.
        var batch = new EventBatch([ReportEvent.Create(EventKinds.Crash, DateTimeOffset.UtcNow, new Dictionary<string, string> { ["exception"] = "Boom" })]);

        Assert.Equal(new EventAck(1, 0), await onA.SendEventsAsync(session, batch));
        // The uploader sent it again after a lost answer, this time through the other node.
        Assert.Equal(new EventAck(0, 1), await onB.SendEventsAsync(session, batch));
        // Reads B's store directly; the limit of 10 leaves room for a duplicate to appear, and
        // Single would then throw.
        var seenOnB = b.Services.GetRequiredService<IEventStore>().Newest(EventKinds.Crash, 10);
        Assert.Equal((session.UserId, "Boom"), (seenOnB.Single().UserId, seenOnB.Single().Event.Data["exception"]));
    }
}

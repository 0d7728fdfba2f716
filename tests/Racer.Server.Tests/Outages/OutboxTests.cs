/*
 * Checks that race results survive a store outage and count once. The first test stops the store
 * before a verdict, then either clears the fault or restarts the server, and waits for both
 * profiles to show the result. The second drives the Outbox with a handler of its own that fails
 * at first; the third calls RaceResults directly with repeated ids. RelayFixture supplies server
 * and players, and its pump helpers wait for a condition up to a time limit.
 */
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Racer.Server.Hosting;
using Racer.Server.Relay;
using Racer.Server.Storage;
using Racer.Server.Tests.Relay;
using Racer.Services.Realtime;
using static Racer.Server.Tests.Relay.RelayFixture;

namespace Racer.Server.Tests.Outages;

public sealed class OutboxTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_verdict_while_the_store_is_stopped_reaches_both_profiles_once_it_returns(bool restartMeanwhile)
    {
        var fault = new StoreFault();
        await using var f = await RelayFixture.StartAsync(Faulty(fault));
        var host = await f.ConnectAsync();
        var guest = await f.ConnectAsync();
        var (hostCar, _) = StartedRace(host, guest, "outbox-" + Guid.NewGuid().ToString("N")[..8]);

        // Set only now, after both players have connected and the race has started, so that the
        // verdict is what meets the stopped store. The method itself is assigned, so each failing
        // call gets a new exception.
        fault.Current = StoreFault.Stopped;
        host.DriveTo(hostCar, 101f, [host, guest]);
        // Once the guest sees 101, the position has passed through the relay, so the server has it
        // before the win is claimed.
        Pump(() => guest.Transforms.Any(t => t.Position.Z == 101f), host, guest);
        host.Client.Call(RelayWire.HandlerViewId, RelayWire.WonRpc, RelayTarget.All, true, hostCar);
        Pump(() => host.Wins.Count() == 1 && guest.Wins.Count() == 1, host, guest);
        var outbox = f.Server.Services.GetRequiredService<Outbox>();
        Pump(() => outbox.Pending == 2, host, guest);
        Settle(host, guest);
        // Both clients know who won, but the host must not get its updated totals while they are
        // unrecorded.
        Assert.Empty(host.Results);

        if (restartMeanwhile)
        {
            // The server goes down with the results still unrecorded; the next one, with the store back, records them.
            await f.RestartAsync(new EmbeddedBackendSettings());
            // The players were connected to the server that went down, so this waits on the stored
            // profiles instead of on messages. The condition is synchronous, hence Result rather
            // than await.
            Assert.True(TryPump(() => Record(f, host.UserId).Result == (1, 0) && Record(f, guest.UserId).Result == (0, 1), TimeSpan.FromSeconds(15)));
        }
        else
        {
            fault.Current = null;
            Assert.True(TryPump(() => host.Results.Count == 1 && guest.Results.Count == 1, TimeSpan.FromSeconds(15), host, guest));
            // The parts are won, wins and losses: the host has one win, the guest one loss.
            Assert.Equal((true, 1, 0), host.Results.Single());
            Assert.Equal((false, 0, 1), guest.Results.Single());
        }
        Assert.Equal((1, 0), await Record(f, host.UserId));
        Assert.Equal((0, 1), await Record(f, guest.UserId));
        // Fetched again because after a restart f.Server is a new server with its own Outbox.
        var after = f.Server.Services.GetRequiredService<Outbox>();
        Assert.True(TryPump(() => after.Pending == 0, TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public async Task Entries_of_one_kind_are_handled_oldest_first_and_retried_until_the_handler_succeeds()
    {
        var fault = new StoreFault();
        await using var f = await RelayFixture.StartAsync(Faulty(fault));
        var outbox = f.Server.Services.GetRequiredService<Outbox>();
        var seen = new List<string>();
        int failuresLeft = 3;
        outbox.Handle("test", (entry, _) =>
        {
            lock (seen)
            {
                // The first three calls throw before anything is added; the fourth finds 0 and
                // succeeds, and so do the later ones, as the counter only goes further down.
                if (failuresLeft-- > 0) throw new InvalidOperationException("not yet");
                seen.Add(entry.Payload);
            }
            return Task.CompletedTask;
        });
        foreach (var n in new[] { "1", "2", "3" }) await outbox.AddAsync(Guid.NewGuid().ToString("N"), "test", n);

        Assert.True(TryPump(() => { lock (seen) return seen.Count == 3; }, TimeSpan.FromSeconds(20)));
        Assert.Equal(["1", "2", "3"], seen.Order());
        // The last entry may be removed a moment after its handler returns, so this waits rather
        // than asserting at once.
        Assert.True(TryPump(() => outbox.Pending == 0, TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public async Task A_result_handled_again_after_its_answer_was_lost_counts_once()
    {
        await using var f = await RelayFixture.StartAsync(new EmbeddedBackendSettings());
        var player = await f.ConnectAsync();
        Assert.Equal((1, 0), await RaceResults.AddAsync(f.Store, player.UserId, won: true, "result-1"));
        // The same id again leaves the totals at (1, 0); a new id below adds its loss and gives
        // (1, 1).
        Assert.Equal((1, 0), await RaceResults.AddAsync(f.Store, player.UserId, won: true, "result-1"));
        Assert.Equal((1, 1), await RaceResults.AddAsync(f.Store, player.UserId, won: false, "result-2"));
        Assert.Equal((1, 1), await Record(f, player.UserId));

        // The ledger is the server's: the player's own session can neither read nor change it.
        using var client = new Racer.Services.Backend.BackendClient(f.Server.Scheme, f.Server.Host, f.Server.Port, f.Server.ServerKey,
            new Racer.Services.Backend.BackendClientOptions { Retries = 0 });
        var session = await client.AuthenticateDeviceAsync("device-" + Guid.NewGuid().ToString("N"), "", create: true);
        Assert.Equal((1, 0), await RaceResults.AddAsync(f.Store, session.UserId, won: true, "result-3"));
        // A result was recorded for this user just above, so the empty list is about what the
        // player may see, not about a user without results.
        Assert.Empty((await client.ListStorageObjectsAsync(session, RaceResults.LedgerCollection, session.UserId)).Objects);
        await Assert.ThrowsAnyAsync<Exception>(() => client.WriteStorageObjectsAsync(session,
            [new Racer.Services.Backend.StorageWrite(RaceResults.LedgerCollection, RaceResults.LedgerKey, "{\"ids\":[]}")]));
        // Had the refused write emptied the list of ids, result-3 would count again and give (2,
        // 0).
        Assert.Equal((1, 0), await RaceResults.AddAsync(f.Store, session.UserId, won: true, "result-3"));
    }

    private static EmbeddedBackendSettings Faulty(StoreFault fault) => new()
    {
        Services = s =>
        {
            // Takes over the last registration, the one the container would use, and calls its
            // factory for the inner store; only the backend store is wrapped here, not the event
            // store.
            var made = s.Last(d => d.ServiceType == typeof(IBackendStore));
            s.Remove(made);
            s.AddSingleton<IBackendStore>(sp => new FaultyStore((IBackendStore)made.ImplementationFactory!(sp), fault));
        },
    };

    private static async Task<(int Wins, int Losses)> Record(RelayFixture f, string userId)
    {
        var objects = await f.Store.ListObjectsAsync(userId, RelayServer.ProfileCollection, 0, null, 100);
        // Each total is an object whose key is also its property name, such as {"win":1} under
        // "win". A player without that object counts as 0, so the first result needs no profile
        // beforehand.
        int Read(string key) => objects.FirstOrDefault(o => o.Key == key) is { } o ? JsonDocument.Parse(o.Value).RootElement.GetProperty(key).GetInt32() : 0;
        return (Read("win"), Read("lose"));
    }
}

/*
 * Holds the tests that an event store has to pass whichever database lies under it. A derived
 * class supplies the store through OpenStoreAsync and hands it the shared manual clock, so a test
 * decides the moment at which each event is received. Tests reach the store through StoreAsync,
 * which opens it on first use and keeps it for the later calls. DisposeAsync closes it, and
 * derived classes extend that to remove the database underneath.
 */
using Racer.Server.Storage;
using Racer.Services.Reporting;

namespace Racer.Server.Tests.Storage;

/// <summary>What every event store must do, run against the node's own SQLite file and the shared PostgreSQL database.</summary>
public abstract class EventStoreContract : IAsyncLifetime
{
    private IEventStore? store;

    protected ManualClock Clock { get; } = new();

    /// <summary>Opens the store on a fresh, empty database; may skip the test when the database server is not configured.</summary>
    protected abstract Task<IEventStore> OpenStoreAsync();

    /// <summary>
    /// Opening waits for the first call from a test body, so a skip raised by OpenStoreAsync comes
    /// up inside the test itself.
    /// </summary>
    private async Task<IEventStore> StoreAsync() => store ??= await OpenStoreAsync();

    public Task InitializeAsync() => Task.CompletedTask;

    public virtual Task DisposeAsync()
    {
        // The field is still null when opening was skipped or failed, so there may be nothing to
        // close.
        store?.Dispose();
        return Task.CompletedTask;
    }

    private static ReportEvent Event(string kind, long time, string value) =>
        new(Guid.NewGuid().ToString("N"), kind, time, new Dictionary<string, string> { ["v"] = value, ["emoji"] = "🏁 ünï" });

    [SkippableFact]
    public async Task Each_event_is_kept_once_per_player_and_read_back_newest_first_with_its_data()
    {
        var s = await StoreAsync();
        var first = Event(EventKinds.RaceEnd, 1000, "a");
        var second = Event(EventKinds.Purchase, 2000, "b");
        // The ack counts stored events, then duplicates. The repeated id inside one batch counts
        // as a duplicate too, giving 2 and 1.
        Assert.Equal(new EventAck(2, 1), await s.AddAsync("player-1", [first, second, first]));
        Clock.Advance(TimeSpan.FromSeconds(5));
        var third = Event(EventKinds.RaceEnd, 3000, "c");
        Assert.Equal(new EventAck(1, 2), await s.AddAsync("player-1", [first, second, third]));
        // The same id from another player is that player's own event.
        Assert.Equal(new EventAck(1, 0), await s.AddAsync("player-2", [first]));
        Assert.Equal(new EventAck(0, 0), await s.AddAsync("player-2", []));

        var mine = s.List("player-1", 10);
        Assert.Equal([third.Id, second.Id, first.Id], mine.Select(e => e.Id));
        Assert.Equal(("🏁 ünï", "b", EventKinds.Purchase, 2000L), (mine[1].Data["emoji"], mine[1].Data["v"], mine[1].Kind, mine[1].Time));
        Assert.Equal([third.Id], s.List("player-1", 1).Select(e => e.Id));
        Assert.Equal(4, s.Count());
        long since = Clock.GetUtcNow().ToUnixTimeMilliseconds();
        // Counting goes by the time of receipt and includes the bound itself: player-1 has only
        // the third event at this clock reading, as the other two came five seconds earlier.
        Assert.Equal((1, 1), (s.CountSince("player-1", since), s.CountSince("player-2", since)));
        await s.CheckWritableAsync();
    }

    [SkippableFact]
    public async Task Pruning_takes_only_older_events_and_the_operator_views_count_by_day_and_kind()
    {
        var s = await StoreAsync();
        var day1 = Clock.GetUtcNow();
        var crash = Event(EventKinds.Crash, 10, "old crash");
        await s.AddAsync("player-1", [crash, Event(EventKinds.RaceEnd, 11, "x"), Event(EventKinds.RaceEnd, 12, "y")]);
        Clock.Advance(TimeSpan.FromDays(1));
        var newer = Event(EventKinds.Crash, 20, "new crash");
        await s.AddAsync("player-2", [newer]);

        var day = (DateTimeOffset d) => d.UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        // Days come from the clock at receipt, not from the event times 10 to 20; rows run by day,
        // then kind.
        Assert.Equal([(day(day1), EventKinds.Crash, 1L), (day(day1), EventKinds.RaceEnd, 2L), (day(Clock.GetUtcNow()), EventKinds.Crash, 1L)],
            s.CountsByDay(day1.ToUnixTimeMilliseconds()));
        var crashes = s.Newest(EventKinds.Crash, 10);
        Assert.Equal([("player-2", newer.Id), ("player-1", crash.Id)], crashes.Select(c => (c.UserId, c.Event.Id)));
        Assert.Equal("new crash", crashes[0].Event.Data["v"]);

        // The cutoff is exclusive: the event received at exactly this moment stays, while the
        // three from a day before go. A second run finds nothing left and returns 0.
        Assert.Equal(3, await s.PruneAsync(Clock.GetUtcNow().ToUnixTimeMilliseconds()));
        Assert.Equal([newer.Id], s.List("player-2", 10).Select(e => e.Id));
        Assert.Empty(s.List("player-1", 10));
        Assert.Equal(0, await s.PruneAsync(Clock.GetUtcNow().ToUnixTimeMilliseconds()));
    }
}

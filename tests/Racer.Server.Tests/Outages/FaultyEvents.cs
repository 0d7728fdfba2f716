/*
 * Wraps an event store and asks the shared StoreFault before passing a call on. Task methods
 * return the failed task, while List and CountSince throw directly. Count, CountsByDay, Newest and
 * Dispose go straight through.
 */
using Racer.Server.Storage;
using Racer.Services.Reporting;

namespace Racer.Server.Tests.Outages;

/// <summary>The real event store, failing as the fault says while one is set.</summary>
internal sealed class FaultyEvents(IEventStore inner, StoreFault fault) : IEventStore
{
    public Task<EventAck> AddAsync(string userId, IReadOnlyList<ReportEvent> events) => fault.Throw<EventAck>("AddAsync") ?? inner.AddAsync(userId, events);

    public IReadOnlyList<ReportEvent> List(string userId, int limit)
    {
        // The task is already failed, so Exception is set without waiting; InnerException unwraps
        // the AggregateException, and callers see the driver's own exception type.
        if (fault.Throw<bool>("List") is { } failed) throw failed.Exception!.InnerException!;
        return inner.List(userId, limit);
    }

    public long Count() => inner.Count();

    public long CountSince(string userId, long since)
    {
        if (fault.Throw<bool>("List") is { } failed) throw failed.Exception!.InnerException!;
        return inner.CountSince(userId, since);
    }

    /// <summary>
    /// Pruning goes under the name "AddAsync", which StoreFault counts as a write, so it fails
    /// under WritesOnly as well.
    /// </summary>
    public Task<long> PruneAsync(long before) => fault.Throw<long>("AddAsync") ?? inner.PruneAsync(before);

    public IReadOnlyList<(string Day, string Kind, long Count)> CountsByDay(long fromMs) => inner.CountsByDay(fromMs);

    public IReadOnlyList<(string UserId, long Received, ReportEvent Event)> Newest(string kind, int limit) => inner.Newest(kind, limit);

    public Task CheckWritableAsync() => (Task?)fault.Throw<bool>("CheckWritableAsync") ?? inner.CheckWritableAsync();

    public void Dispose() => inner.Dispose();
}

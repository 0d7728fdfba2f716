using System.Collections.Concurrent;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Racer.Server.Hosting;

namespace Racer.Server.Storage;

/// <summary>
/// Work the server itself must record (a race's result, a verified run): kept in the node's own SQLite file and handed
/// to its kind's handler until the handler returns, that is until the store acknowledged it; then the entry goes.
/// A failed attempt waits 0.5 s, doubling up to 10 s, and every entry is tried again as soon as the store returns. An
/// entry that cannot even be written to the file (the disk is full) is held in memory and written when it can be.
/// Handlers run one at a time, oldest entry first; one that runs twice (the store took the work, but the answer was
/// lost) must do no harm.
/// </summary>
public sealed class Outbox : BackgroundService
{
    public delegate Task Handler(OutboxEntry entry, CancellationToken cancellation);

    private static readonly TimeSpan FirstWait = TimeSpan.FromMilliseconds(500);
    private static readonly TimeSpan LongestWait = TimeSpan.FromSeconds(10);
    private const int Batch = 32;

    private readonly OutboxTable table;
    // Attempts are timed on the machine's clock, not the server's (which tests may hold still).
    private static readonly TimeProvider time = TimeProvider.System;
    private readonly ILogger<Outbox> log;
    private readonly StoreStatus status;
    private readonly ConcurrentDictionary<string, Handler> handlers = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, (OutboxEntry Entry, long Next)> held = new(StringComparer.Ordinal);
    private readonly HashSet<string> unknownKinds = new(StringComparer.Ordinal);
    private readonly SemaphoreSlim wake = new(0, 1);
    private volatile bool retryAll = true;

    public Outbox(IOptions<BackendOptions> options, ILogger<Outbox> log, StoreStatus status)
    {
        table = new OutboxTable(options.Value.DatabaseFile);
        this.log = log;
        this.status = status;
        status.Returned += () =>
        {
            retryAll = true;
            Wake();
        };
    }

    /// <summary>Sets the handler of one kind of entry (before the server starts, so entries left from the last run find it).</summary>
    public void Handle(string kind, Handler handler) => handlers[kind] = handler;

    /// <summary>Entries not yet recorded, in the file and in memory.</summary>
    public long Pending
    {
        get
        {
            long inFile;
            try { inFile = table.Count(); }
            catch (Exception e) when (StoreFaults.IsOutage(e)) { inFile = 0; }
            return inFile + held.Count;
        }
    }

    /// <summary>Keeps the work until its handler has recorded it; returns once it is in the file (or held, when the file cannot take it).</summary>
    public Task AddAsync(string id, string kind, string payload)
    {
        var entry = new OutboxEntry(id, kind, payload, Now, 0);
        try { table.Insert(entry, Now); }
        catch (Exception e) when (StoreFaults.IsOutage(e))
        {
            status.Failed(e);
            held[id] = (entry, Now);
        }
        Wake();
        return Task.CompletedTask;
    }

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    private void Wake()
    {
        if (wake.CurrentCount > 0) return;
        try { wake.Release(); }
        catch (SemaphoreFullException) { }
    }

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        while (!stopping.IsCancellationRequested)
        {
            try { await RunDueAsync(stopping); }
            catch (Exception e) when (StoreFaults.IsOutage(e)) { status.Failed(e); }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested) { return; }
            try { await wake.WaitAsync(FirstWait, stopping); }
            catch (OperationCanceledException) { return; }
        }
    }

    private async Task RunDueAsync(CancellationToken stopping)
    {
        bool all = retryAll;
        retryAll = false;
        // What the file could not take before goes in first, so it survives a restart from now on.
        foreach (var (id, (entry, next)) in held)
        {
            try
            {
                table.Insert(entry, next);
                held.TryRemove(id, out _);
            }
            catch (Exception e) when (StoreFaults.IsOutage(e)) { break; }
        }
        var now = Now;
        var due = held.Values.Where(h => all || h.Next <= now).Select(h => (h.Entry, InFile: false)).ToList();
        foreach (var e in table.Due(now, all, Batch)) due.Add((e, true));
        foreach (var (entry, inFile) in due)
        {
            if (stopping.IsCancellationRequested) return;
            if (!handlers.TryGetValue(entry.Kind, out var handler))
            {
                if (unknownKinds.Add(entry.Kind)) log.LogWarning("The outbox holds entries of kind {Kind}, which no part of this server handles; they are kept.", entry.Kind);
                continue;
            }
            try
            {
                await handler(entry, stopping);
            }
            catch (Exception e) when (!stopping.IsCancellationRequested)
            {
                Defer(entry, inFile, e);
                continue;
            }
            if (inFile) table.Delete(entry.Id);
            else held.TryRemove(entry.Id, out _);
        }
    }

    private void Defer(OutboxEntry entry, bool inFile, Exception fault)
    {
        int attempts = entry.Attempts + 1;
        var wait = TimeSpan.FromTicks(Math.Min(LongestWait.Ticks, FirstWait.Ticks << Math.Min(attempts - 1, 16)));
        long next = Now + (long)wait.TotalMilliseconds;
        if (StoreFaults.IsOutage(fault)) status.Failed(fault);
        else if (attempts == 1 || attempts % 100 == 0)
            log.LogError(fault, "Outbox entry {Id} ({Kind}) failed {Attempts} time(s); it is tried again.", entry.Id, entry.Kind, attempts);
        var again = entry with { Attempts = attempts };
        if (inFile)
        {
            try { table.Defer(entry.Id, attempts, next, StoreFaults.Describe(fault)); }
            catch (Exception e) when (StoreFaults.IsOutage(e)) { status.Failed(e); }
        }
        else held[entry.Id] = (again, next);
    }

    public override void Dispose()
    {
        base.Dispose();
        wake.Dispose();
    }
}

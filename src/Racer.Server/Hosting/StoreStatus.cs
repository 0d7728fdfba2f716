using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Racer.Server.Storage;

namespace Racer.Server.Hosting;

/// <summary>
/// Whether the store answers. A request that meets an outage marks it away; while away a probe reads and writes every
/// <see cref="ProbeInterval"/> until both work again. Each change is one log line, never one per request.
/// </summary>
public sealed class StoreStatus(IBackendStore store, IEventStore events, IOptions<BackendOptions> options, ILogger<StoreStatus> log) : BackgroundService
{
    /// <summary>Free space the data folder needs before a full disk counts as mended (an empty write may fit where a real one does not).</summary>
    public const long FreeSpaceAfterFullDisk = 1 << 20;

    /// <summary>The wait a client is asked for (Retry-After) while the store is away.</summary>
    public const int RetryAfterSeconds = 5;

    public static readonly TimeSpan ProbeInterval = TimeSpan.FromSeconds(1);

    // Probes run on the machine's clock, not the server's (which tests may hold still).
    private static readonly TimeProvider time = TimeProvider.System;
    private readonly SemaphoreSlim wake = new(0, 1);
    private readonly Lock gate = new();
    private DateTimeOffset awaySince;
    private long faults;
    private bool away;
    private bool diskFull;

    /// <summary>Raised once the store answers again after an outage.</summary>
    public event Action? Returned;

    public bool Available
    {
        get { lock (gate) return !away; }
    }

    /// <summary>Marks the store away after <paramref name="fault"/>; the first mark of an outage is logged.</summary>
    public void Failed(Exception fault)
    {
        lock (gate)
        {
            faults++;
            if (StoreFaults.IsDiskFull(fault)) diskFull = true;
            if (away) return;
            away = true;
            awaySince = time.GetUtcNow();
        }
        log.LogError("The store is unavailable ({Fault}); requests that need it answer 503 until it returns.", StoreFaults.Describe(fault));
        if (wake.CurrentCount == 0)
        {
            try { wake.Release(); }
            catch (SemaphoreFullException) { }
        }
    }

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        while (!stopping.IsCancellationRequested)
        {
            try { await wake.WaitAsync(stopping); }
            catch (OperationCanceledException) { return; }
            while (!Available && !stopping.IsCancellationRequested)
            {
                try { await Task.Delay(ProbeInterval, time, stopping); }
                catch (OperationCanceledException) { return; }
                long before;
                lock (gate) before = faults;
                if (!await ProbeAsync()) continue;
                TimeSpan outage;
                lock (gate)
                {
                    // A request that failed while the probe ran keeps the store marked away for the next round.
                    if (faults != before) continue;
                    away = false;
                    diskFull = false;
                    outage = time.GetUtcNow() - awaySince;
                }
                log.LogWarning("The store is available again after {Seconds:0} s.", outage.TotalSeconds);
                Returned?.Invoke();
            }
        }
    }

    private async Task<bool> ProbeAsync()
    {
        bool full;
        lock (gate) full = diskFull;
        if (full && FreeBytes(options.Value.DataDirectory) is { } free && free < FreeSpaceAfterFullDisk) return false;
        try
        {
            await store.CheckAsync();
            await store.CheckWritableAsync();
            await events.CheckWritableAsync();
            return true;
        }
        catch (Exception e) when (StoreFaults.IsOutage(e))
        {
            return false;
        }
    }

    private static long? FreeBytes(string folder)
    {
        try { return new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace; }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException) { return null; }
    }

    public override void Dispose()
    {
        base.Dispose();
        wake.Dispose();
    }
}

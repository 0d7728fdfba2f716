/*
 * Trims the event store by age from a background loop: each pass turns the retention setting into
 * a cutoff time and hands it to the store. A failed pass is reported and the loop waits for the
 * next tick.
 */
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Racer.Server.Hosting;

namespace Racer.Server.Storage;

/// <summary>Deletes events older than <see cref="BackendOptions.EventRetentionDays"/>: at start, then every hour.</summary>
public sealed class EventRetention(IEventStore events, IOptions<BackendOptions> options, TimeProvider time, StoreStatus status,
    ILogger<EventRetention> log) : BackgroundService
{
    public static readonly TimeSpan Interval = TimeSpan.FromHours(1);

    /// <summary>Prunes now; answers how many events went.</summary>
    public async Task<long> PruneAsync()
    {
        int days = options.Value.EventRetentionDays;
        // Zero days keeps everything; without this return the cutoff would be the present moment
        // and the whole history would go.
        if (days == 0) return 0;
        var before = time.GetUtcNow().AddDays(-days).ToUnixTimeMilliseconds();
        long gone = await events.PruneAsync(before);
        if (gone > 0) log.LogInformation("Deleted {Count} events older than {Days} days.", gone, days);
        return gone;
    }

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        using var timer = new PeriodicTimer(Interval);
        do
        {
            // Neither kind of failure leaves the loop, since an exception escaping here would end
            // the pruning for good.
            try { await PruneAsync(); }
            catch (Exception e) when (StoreFaults.IsOutage(e)) { status.Failed(e); }
            catch (Exception e) { log.LogError(e, "Old events could not be deleted; the next try is in an hour."); }
        }
        while (await WaitAsync(timer, stopping));
    }

    /// <summary>
    /// Turns the cancellation at shutdown into false, so the loop ends normally.
    /// </summary>
    private static async Task<bool> WaitAsync(PeriodicTimer timer, CancellationToken stopping)
    {
        try { return await timer.WaitForNextTickAsync(stopping); }
        catch (OperationCanceledException) { return false; }
    }
}

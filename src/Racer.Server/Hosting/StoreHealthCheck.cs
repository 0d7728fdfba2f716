using System.Diagnostics;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Racer.Server.Operators;
using Racer.Server.Storage;

namespace Racer.Server.Hosting;

/// <summary>
/// Healthy while the store answers a read of the game's app settings, the first thing every client reads, and no
/// write has met an outage since the store last answered (a full disk leaves reads working).
/// </summary>
public sealed class StoreHealthCheck(IBackendStore store, StoreStatus status) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        if (!status.Available) return HealthCheckResult.Unhealthy("The store is unavailable.");
        try
        {
            await store.CheckAsync();
            return await AppSettingsObject.GetAsync(store) is null
                ? HealthCheckResult.Degraded("No app settings are stored.")
                : HealthCheckResult.Healthy();
        }
        catch (Exception e)
        {
            if (StoreFaults.IsOutage(e)) status.Failed(e);
            return HealthCheckResult.Unhealthy("The store does not answer.", e);
        }
    }
}

/// <summary>
/// The health check as the health address answers it: one probe of the store at a time, its answer kept for
/// <see cref="Fresh"/>, so many clients asking at once cost the store a few probes a second rather than one each. A
/// probe that has not answered within <see cref="Patience"/> counts as a failure, so the address reports a failing
/// store within <see cref="Fresh"/> + <see cref="Patience"/> (under a second) even when the store hangs.
/// </summary>
public sealed class CachedStoreHealth(IHealthCheck check, TimeProvider time, TimeSpan? patience = null)
{
    public static readonly TimeSpan Fresh = TimeSpan.FromMilliseconds(250);
    public static readonly TimeSpan Patience = TimeSpan.FromMilliseconds(700);

    private readonly HealthCheckContext context = new()
    {
        Registration = new HealthCheckRegistration("store", check, HealthStatus.Unhealthy, null),
    };
    private readonly object gate = new();
    private Task<HealthStatus>? probe;
    private long probeStarted;
    private HealthStatus last;
    private long lastAt;
    private bool answered;

    /// <summary>Probes of the store made so far.</summary>
    public int Probes { get; private set; }

    /// <summary>The store's health: the last probe's while it is fresh, else a new probe's (shared by all who ask meanwhile).</summary>
    public ValueTask<HealthStatus> CurrentAsync()
    {
        long now = time.GetTimestamp();
        Task<HealthStatus> running;
        lock (gate)
        {
            if (answered && time.GetElapsedTime(lastAt, now) < Fresh) return new ValueTask<HealthStatus>(last);
            if (probe is null)
            {
                probeStarted = now;
                Probes++;
                probe = ProbeAsync();
            }
            running = probe;
        }
        return running.IsCompleted ? new ValueTask<HealthStatus>(running.Result) : new ValueTask<HealthStatus>(WaitAsync(running));
    }

    private async Task<HealthStatus> WaitAsync(Task<HealthStatus> running)
    {
        var left = (patience ?? Patience) - time.GetElapsedTime(probeStarted);
        if (left <= TimeSpan.Zero) return HealthStatus.Unhealthy;
        try { return await running.WaitAsync(left, time); }
        catch (TimeoutException) { return HealthStatus.Unhealthy; }
    }

    private async Task<HealthStatus> ProbeAsync()
    {
        await Task.Yield();
        HealthStatus status;
        try { status = (await check.CheckHealthAsync(context)).Status; }
        catch (Exception) { status = HealthStatus.Unhealthy; }
        lock (gate)
        {
            last = status;
            lastAt = time.GetTimestamp();
            answered = true;
            probe = null;
        }
        return status;
    }
}

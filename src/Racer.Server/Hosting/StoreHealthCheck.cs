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

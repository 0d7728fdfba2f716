using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Racer.Server.Hosting;
using Racer.Services.Backend;

namespace Racer.Server.Api;

public static class HealthApi
{
    private static readonly byte[] HealthyText = Encoding.UTF8.GetBytes(nameof(HealthStatus.Healthy));
    private static readonly byte[] DegradedText = Encoding.UTF8.GetBytes(nameof(HealthStatus.Degraded));
    private static readonly byte[] UnhealthyText = Encoding.UTF8.GetBytes(nameof(HealthStatus.Unhealthy));

    /// <summary>
    /// The store's health check, any method: 200 "Healthy" (or "Degraded" when no app settings are stored), 503
    /// "Unhealthy" when the store fails or does not answer in time; never cached by clients. The answer comes from
    /// <see cref="CachedStoreHealth"/>, so a busy health address costs the store a few probes a second.
    /// </summary>
    public static IEndpointRouteBuilder MapHealthApi(this IEndpointRouteBuilder app)
    {
        var health = new CachedStoreHealth(ActivatorUtilities.CreateInstance<StoreHealthCheck>(app.ServiceProvider), TimeProvider.System);
        app.Map(BackendRoutes.Health, async context =>
        {
            var status = await health.CurrentAsync();
            var response = context.Response;
            response.StatusCode = status == HealthStatus.Unhealthy ? StatusCodes.Status503ServiceUnavailable : StatusCodes.Status200OK;
            response.ContentType = "text/plain";
            response.Headers.CacheControl = "no-store, no-cache";
            var body = status switch { HealthStatus.Healthy => HealthyText, HealthStatus.Degraded => DegradedText, _ => UnhealthyText };
            response.ContentLength = body.Length;
            await response.Body.WriteAsync(body);
        }).ExcludeFromDescription();
        return app;
    }
}

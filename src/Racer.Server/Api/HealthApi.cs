using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Racer.Services.Backend;

namespace Racer.Server.Api;

public static class HealthApi
{
    /// <summary>The health checks (the store among them): 200 "Healthy", or 503 when one fails.</summary>
    public static IEndpointRouteBuilder MapHealthApi(this IEndpointRouteBuilder app)
    {
        app.MapHealthChecks(BackendRoutes.Health);
        return app;
    }
}

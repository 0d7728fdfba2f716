using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;

namespace Racer.Server.Relay;

/// <summary>Adds the relay to the backend's services; it starts and stops with the server.</summary>
public static class RelayRegistration
{
    public static IServiceCollection AddRelay(this IServiceCollection services, RelayOptions options)
    {
        services.AddSingleton(Options.Create(options));
        services.AddSingleton<RelayServer>();
        services.AddHostedService(sp => sp.GetRequiredService<RelayServer>());
        return services;
    }
}

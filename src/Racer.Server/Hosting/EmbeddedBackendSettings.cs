namespace Racer.Server.Hosting;

/// <summary>Settings of an embedded backend; the defaults match a standalone server's.</summary>
public sealed class EmbeddedBackendSettings
{
    public string ServerKey { get; init; } = new BackendOptions().ServerKey;

    /// <summary>App settings seed for a fresh data folder; null for the built-in seed.</summary>
    public string? SeedFile { get; init; }

    /// <summary>Further changes to the server's options (limits, lifetimes).</summary>
    public Action<BackendOptions>? Configure { get; init; }

    /// <summary>Further changes to the relay's options (heartbeats, limits).</summary>
    public Action<Relay.RelayOptions>? ConfigureRelay { get; init; }

    /// <summary>Clock of the server's sessions and records; the system clock when null.</summary>
    public TimeProvider? Time { get; init; }

    /// <summary>Where the server's log entries go (the host's own log, so one stream has one format); the console when null.</summary>
    public Microsoft.Extensions.Logging.ILoggerFactory? Logs { get; init; }

    /// <summary>Changes to the server's services after they are registered (tests put fault-injecting stores in).</summary>
    internal Action<Microsoft.Extensions.DependencyInjection.IServiceCollection>? Services { get; init; }
}

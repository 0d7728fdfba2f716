using Racer.Engine.Diagnostics;
using Racer.Game.Backend;
using Racer.Server.Hosting;

namespace Racer;

/// <summary>Points the game at the configured backend, or starts the embedded one on loopback when none is configured.</summary>
public static class BackendStarter
{
    /// <summary>The embedded server to stop when the game ends, or null when a configured server is used.</summary>
    public static EmbeddedBackend? Start(LaunchSettings settings)
    {
        if (settings.Server is { } url)
        {
            ConnectionCredentials.Current = new ConnectionCredentials
            {
                Scheme = url.Scheme,
                Host = url.Host,
                Port = url.Port,
                ServerKey = settings.ServerKey ?? new ConnectionCredentials().ServerKey,
            };
            Log.Info($"Using the game backend at {url.Scheme}://{url.Host}:{url.Port}.");
            return null;
        }
        var dataDir = settings.DataFolder is { } data ? Path.Combine(data, "backend") : EmbeddedBackend.DefaultDataDirectory;
        var backend = EmbeddedBackend.StartAsync(dataDir, new EmbeddedBackendSettings()).GetAwaiter().GetResult();
        ConnectionCredentials.Current = new ConnectionCredentials
        {
            Scheme = backend.Scheme,
            Host = backend.Host,
            Port = backend.Port,
            ServerKey = backend.ServerKey,
        };
        Log.Info($"The embedded game backend runs on {backend.BaseUri}.");
        return backend;
    }
}

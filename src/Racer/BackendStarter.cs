using Racer.Engine.Diagnostics;
using Racer.Engine.Prefs;
using Racer.Game.Backend;
using Racer.Game.Online;
using Racer.Server.Hosting;

namespace Racer;

/// <summary>Points the game at the configured backend, or starts the embedded one on loopback when none is configured.</summary>
public static class BackendStarter
{
    /// <summary>
    /// The embedded server to stop when the game ends, or null when a configured server is used. A start cancelled
    /// through <paramref name="cancellation"/> (the game quits first) throws <see cref="OperationCanceledException"/>.
    /// </summary>
    public static EmbeddedBackend? Start(LaunchSettings settings, CancellationToken cancellation = default)
    {
        if (settings.Server is { } url)
        {
            ConnectionCredentials.Use(new ConnectionCredentials
            {
                Scheme = url.Scheme,
                Host = url.Host,
                Port = url.Port,
                ServerKey = settings.ServerKey ?? new ConnectionCredentials().ServerKey,
            });
            RelayEndpoint.Use(new RelayEndpoint(url.Host, settings.RelayPort ?? RelayEndpoint.DefaultPort));
            Log.Info("Using the game backend at {Address}.", $"{url.Scheme}://{url.Host}:{url.Port}");
            return null;
        }
        // Beside the preference file, so one folder holds everything the game keeps.
        var dataRoot = settings.DataFolder ?? Path.GetDirectoryName(PreferenceStore.DefaultPath())!;
        var dataDir = Path.Combine(dataRoot, "backend");
        if (settings.ResetBackend && BackendFolder.MoveAside(dataDir, DateTimeOffset.UtcNow) is { } aside)
            Log.Warning("Moved the old backend folder (with its profile) to {Folder}; a new one begins.", aside);
        EmbeddedBackend backend;
        try { backend = EmbeddedBackend.StartAsync(dataDir, new EmbeddedBackendSettings { Logs = Log.Factory }, cancellation).GetAwaiter().GetResult(); }
        catch (Exception e) when (BackendFolder.Describe(e, dataDir) is { } line) { throw new StartupException(line); }
        ConnectionCredentials.Use(new ConnectionCredentials
        {
            Scheme = backend.Scheme,
            Host = backend.Host,
            Port = backend.Port,
            ServerKey = backend.ServerKey,
        });
        RelayEndpoint.Use(new RelayEndpoint(backend.Host, backend.RelayPort));
        StartTimeline.Mark("backend-up");
        Log.Info("The embedded game backend runs on {Address}.", backend.BaseUri);
        return backend;
    }
}

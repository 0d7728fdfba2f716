using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Racer.Server.Hosting;

/// <summary>
/// The game backend running inside another process (the game, a test) on a free loopback port.
/// Dispose it to stop the server.
/// </summary>
public sealed class EmbeddedBackend : IAsyncDisposable
{
    private readonly WebApplication app;

    private EmbeddedBackend(WebApplication app, Uri baseUri, string serverKey)
    {
        this.app = app;
        BaseUri = baseUri;
        ServerKey = serverKey;
    }

    /// <summary>Address of the running server, e.g. http://127.0.0.1:41234/.</summary>
    public Uri BaseUri { get; }

    public string Scheme => BaseUri.Scheme;
    public string Host => BaseUri.Host;
    public int Port => BaseUri.Port;
    public string ServerKey { get; }

    /// <summary>UDP port of the realtime relay on loopback.</summary>
    public int RelayPort => app.Services.GetRequiredService<Relay.RelayServer>().Port;

    public IServiceProvider Services => app.Services;

    /// <summary>Where a game keeps its embedded server's data when the host names no folder: the user's data folder.</summary>
    public static string DefaultDataDirectory =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Racer", "backend");

    /// <summary>Starts the server with its data in <paramref name="dataDirectory"/>.</summary>
    public static async Task<EmbeddedBackend> StartAsync(string dataDirectory, EmbeddedBackendSettings? settings = null, CancellationToken cancellation = default)
    {
        settings ??= new EmbeddedBackendSettings();
        // Inside the game only the server's warnings and errors reach the console.
        var app = BackendServer.Build(new Dictionary<string, string?>
        {
            ["urls"] = "http://127.0.0.1:0",
            ["Logging:LogLevel:Default"] = "Warning",
            ["Relay:Port"] = "0",
        }, o =>
        {
            o.DataDirectory = dataDirectory;
            o.ServerKey = settings.ServerKey;
            o.SeedFile = settings.SeedFile;
            settings.Configure?.Invoke(o);
        }, settings.Time, settings.Logs, embedded: true, configureRelay: settings.ConfigureRelay, services: settings.Services);
        await app.StartAsync(cancellation);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new EmbeddedBackend(app, new Uri(address.TrimEnd('/') + "/"), settings.ServerKey);
    }

    public async ValueTask DisposeAsync()
    {
        // Requests still running after a few seconds are cut off; every write is its own transaction, so none is half-done.
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await app.StopAsync(patience.Token);
        await app.DisposeAsync();
    }
}

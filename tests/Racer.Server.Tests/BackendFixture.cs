using System.Net.Http.Headers;
using System.Text;
using Racer.Server.Hosting;
using Racer.Services.Backend;

namespace Racer.Server.Tests;

/// <summary>A real server on a free loopback port with its own temporary data folder.</summary>
public sealed class BackendFixture : IAsyncLifetime
{
    public string DataDirectory { get; } = Path.Combine(Path.GetTempPath(), "racer-server-tests-" + Guid.NewGuid().ToString("N"));
    public ManualClock Clock { get; } = new();
    public EmbeddedBackend Server { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Server = await EmbeddedBackend.StartAsync(DataDirectory, new EmbeddedBackendSettings
        {
            Time = Clock,
            Configure = o => { o.MaxObjectBytes = 1024; o.MaxRequestBytes = 64 * 1024; },
        });
        Http = new HttpClient { BaseAddress = Server.BaseUri };
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { }
    }

    /// <summary>A client whose retries and time-outs suit tests; its clock is the server's.</summary>
    public BackendClient NewClient(string? serverKey = null, bool autoRefresh = true) =>
        new(Server.Scheme, Server.Host, Server.Port, serverKey ?? Server.ServerKey,
            new BackendClientOptions { Timeout = TimeSpan.FromSeconds(5), Retries = 0, AutoRefreshSession = autoRefresh, Time = Clock });

    /// <summary>A new player: a fresh device id, signed in with a created account.</summary>
    public async Task<(BackendClient Client, BackendSession Session)> NewPlayerAsync(string username = "")
    {
        var client = NewClient();
        var session = await client.AuthenticateDeviceAsync("device-" + Guid.NewGuid().ToString("N"), username, create: true);
        return (client, session);
    }

    public static AuthenticationHeaderValue Basic(string key) => new("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(key + ":")));
    public static AuthenticationHeaderValue Bearer(string token) => new("Bearer", token);
}

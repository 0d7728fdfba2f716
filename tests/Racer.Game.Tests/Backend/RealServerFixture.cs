using Racer.Game.Backend;
using Racer.Server.Hosting;
using Racer.Services.Backend;

namespace Racer.Game.Tests.Backend;

/// <summary>The real backend on a free loopback port with a temporary data folder, shared by one test class.</summary>
public sealed class RealServerFixture : IAsyncLifetime
{
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "racer-game-e2e-" + Guid.NewGuid().ToString("N"));

    public EmbeddedBackend Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await EmbeddedBackend.StartAsync(dataDirectory);

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Directory.Delete(dataDirectory, recursive: true); } catch (IOException) { }
    }

    public ConnectionCredentials Credentials() => new() { Scheme = Server.Scheme, Host = Server.Host, Port = Server.Port, ServerKey = Server.ServerKey };

    /// <summary>A client of the test's own, to arrange and inspect what the server holds.</summary>
    public BackendClient NewClient() => new(Server.Scheme, Server.Host, Server.Port, Server.ServerKey);

    public static string NewDeviceId() => "e2e-" + Guid.NewGuid().ToString("N");
}

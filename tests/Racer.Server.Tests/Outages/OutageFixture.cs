/*
 * Starts an embedded server on a temporary folder with both of its stores wrapped, so that setting
 * Fault breaks them while it runs. StartAsync is the way in: Server and Http are null until it has
 * filled them. Fault and Logs exist before the server does, because the callbacks given to it
 * capture them.
 */
using Microsoft.Extensions.DependencyInjection;
using Racer.Server.Hosting;
using Racer.Server.Storage;

namespace Racer.Server.Tests.Outages;

/// <summary>A real server whose store and event store fail on command, with its log kept.</summary>
internal sealed class OutageFixture : IAsyncDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "racer-outage-tests-" + Guid.NewGuid().ToString("N"));

    public StoreFault Fault { get; } = new();
    public CapturedLogs Logs { get; } = new();
    public EmbeddedBackend Server { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;

    public static async Task<OutageFixture> StartAsync(Action<BackendOptions>? configure = null)
    {
        var f = new OutageFixture();
        f.Server = await EmbeddedBackend.StartAsync(f.dir, new EmbeddedBackendSettings
        {
            Logs = f.Logs.Factory,
            Configure = configure,
            Services = s =>
            {
                Wrap<IBackendStore>(s, inner => new FaultyStore(inner, f.Fault));
                Wrap<IEventStore>(s, inner => new FaultyEvents(inner, f.Fault));
            },
        });
        f.Http = new HttpClient { BaseAddress = f.Server.BaseUri };
        return f;
    }

    public T Service<T>() where T : notnull => Server.Services.GetRequiredService<T>();

    /// <summary>Waits until the health check answers 200 again; false after the time-out.</summary>
    public async Task<bool> WaitHealthyAsync(TimeSpan timeout)
    {
        // The time limit is checked only between requests, so a slow answer can overrun it, and a
        // zero timeout returns false without asking.
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            using var answer = await Http.GetAsync("/healthcheck");
            if (answer.IsSuccessStatusCode) return true;
            await Task.Delay(100);
        }
        return false;
    }

    private static void Wrap<T>(IServiceCollection services, Func<T, T> wrap) where T : class
    {
        // The container resolves the last registration of a type, so that is the one to replace.
        // This must run after the server has registered its own, and that registration must use a
        // factory: ImplementationFactory is null for one made by type or instance.
        var made = services.Last(d => d.ServiceType == typeof(T));
        services.Remove(made);
        services.AddSingleton(sp => wrap((T)made.ImplementationFactory!(sp)));
    }

    public async ValueTask DisposeAsync()
    {
        // The server goes before the folder, since it keeps its database files there.
        Http.Dispose();
        await Server.DisposeAsync();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}

using Microsoft.Extensions.Hosting;

namespace Racer.Server.Hosting;

/// <summary>
/// The lifetime of a backend inside another process: it starts and stops when the host says, and leaves Ctrl+C and
/// SIGTERM to the host, which stops the backend after its own shutdown (the game closes its socket first).
/// </summary>
public sealed class HostedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}

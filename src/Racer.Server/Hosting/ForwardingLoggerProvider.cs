using Microsoft.Extensions.Logging;

namespace Racer.Server.Hosting;

/// <summary>Hands the server's loggers to a factory the host owns; disposing the server leaves that factory alone.</summary>
public sealed class ForwardingLoggerProvider(ILoggerFactory target) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => target.CreateLogger(categoryName);

    public void Dispose() { }
}

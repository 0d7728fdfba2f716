using LiteNetLib;

namespace Racer.Server.Relay;

/// <summary>Keeps LiteNetLib's own messages off the console: what matters (a port in use) the relay says itself.</summary>
internal sealed class QuietNetLogger : INetLogger
{
    public static readonly QuietNetLogger Instance = new();

    public void WriteNet(NetLogLevel level, string str, params object[] args) { }
}

using Racer.Game.Foundation;
using System.Globalization;

namespace Racer.Game.Backend;

/// <summary>Where the backend server is and the key it expects from this game.</summary>
public sealed class ConnectionCredentials
{
    public const string DeviceIdentifierPrefName = "nimbus.deviceUniqueIdentifier";

    // This world's part of the game state.
    internal sealed class PerWorld
    {
        public ConnectionCredentials Current = new();
    }

    /// <summary>This world's part; writes go through it, the static names above only read.</summary>
    internal static PerWorld State => GameState.Part<PerWorld>();

    /// <summary>The credentials a new connection starts with; the host sets them from its settings or its embedded server.</summary>
    public static ConnectionCredentials Current => State.Current;

    /// <summary>Points this world's game at a backend.</summary>
    public static void Use(ConnectionCredentials credentials) => State.Current = credentials;

    public string Scheme = "http";

    /// <summary>Host used normally: the standalone server on this machine unless the deployment says otherwise.</summary>
    public string Host = "127.0.0.1";

    /// <summary>A development server on the local network, used when <see cref="IsLocalHost"/> is set.</summary>
    public string LocalHost = "192.168.1.10";

    public int Port = 7350;
    public string ServerKey = "mapleorbit";
    public bool IsLocalHost;

    /// <summary>The host a connection uses.</summary>
    public string ChosenHost => IsLocalHost ? LocalHost : Host;

    /// <summary>
    /// Reads the settings "Backend:Scheme", "Backend:Host", "Backend:LocalHost", "Backend:Port", "Backend:ServerKey" and
    /// "Backend:IsLocalHost"; absent ones keep their defaults. A setting of the wrong form throws <see cref="FormatException"/>
    /// naming it.
    /// </summary>
    public static ConnectionCredentials FromSettings(Func<string, string?> setting)
    {
        var c = new ConnectionCredentials();
        if (setting("Backend:Scheme") is { } scheme)
        {
            if (scheme is not ("http" or "https")) throw new FormatException($"Backend:Scheme must be http or https, not '{scheme}'.");
            c.Scheme = scheme;
        }
        c.Host = HostSetting(setting, "Backend:Host") ?? c.Host;
        c.LocalHost = HostSetting(setting, "Backend:LocalHost") ?? c.LocalHost;
        if (setting("Backend:Port") is { } port)
        {
            if (!int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out c.Port) || c.Port is < 1 or > 65535)
                throw new FormatException($"Backend:Port must be a port number from 1 to 65535, not '{port}'.");
        }
        if (setting("Backend:ServerKey") is { } key)
        {
            if (key.Length == 0) throw new FormatException("Backend:ServerKey must not be empty.");
            c.ServerKey = key;
        }
        if (setting("Backend:IsLocalHost") is { } local)
        {
            if (!bool.TryParse(local, out c.IsLocalHost)) throw new FormatException($"Backend:IsLocalHost must be true or false, not '{local}'.");
        }
        return c;
    }

    private static string? HostSetting(Func<string, string?> setting, string name)
    {
        var host = setting(name);
        if (host is null) return null;
        if (Uri.CheckHostName(host) == UriHostNameType.Unknown) throw new FormatException($"{name} must be a host name or address, not '{host}'.");
        return host;
    }
}

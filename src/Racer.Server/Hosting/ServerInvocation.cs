namespace Racer.Server.Hosting;

/// <summary>What the command line asks of the server.</summary>
public enum ServerAction
{
    Serve,
    Help,
    Version,
    SettingsSet,
    SettingsShow,
    OperatorKey,
    Refused,
}

/// <summary>
/// A read command line: the action, the error when it was refused, and the settings it gives (configuration keys to
/// values, "Backend:DataDirectory" for --data and so on). The settings command's own values are in the named members.
/// </summary>
public sealed record ServerInvocation(ServerAction Action, string? Error, IReadOnlyDictionary<string, string?> Settings)
{
    public string? File { get; init; }
    public string? DataDirectory { get; init; }
    public string? Store { get; init; }
}

namespace Racer.Game.Online;

/// <summary>Where the realtime relay listens; the host sets it next to the backend's address.</summary>
public sealed record RelayEndpoint(string Host, int Port)
{
    /// <summary>The standalone server's default relay port on the backend's host.</summary>
    public const int DefaultPort = 7351;

    public static RelayEndpoint? Current { get; set; }
}

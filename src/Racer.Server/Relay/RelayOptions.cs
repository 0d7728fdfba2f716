namespace Racer.Server.Relay;

/// <summary>Settings of the realtime relay, bound from the "Relay" configuration section.</summary>
public sealed class RelayOptions
{
    public const string Section = "Relay";

    /// <summary>UDP port; 0 picks a free one (the embedded server).</summary>
    public int Port { get; set; } = 7351;

    /// <summary>Address the relay listens on.</summary>
    public string Address { get; set; } = "127.0.0.1";

    public bool Enabled { get; set; } = true;

    /// <summary>
    /// Host name or address that players of other nodes are sent to for a room on this node; empty for
    /// <see cref="Address"/>. Needed when nodes share a database and the relay listens on every address.
    /// </summary>
    public string? PublicHost { get; set; }

    /// <summary>Milliseconds between the node's heartbeats in a shared directory; three missed ones and the node counts as gone.</summary>
    public int HeartbeatMs { get; set; } = 2000;

    /// <summary>Milliseconds between reads of the other nodes' rooms for the lobby.</summary>
    public int DirectoryRefreshMs { get; set; } = 1000;

    /// <summary>Scene names a room may race in.</summary>
    public string[] RaceScenes { get; set; } = ["HighwayDay", "HighwayNight", "HighwayRainy", "HighwaySunset"];

    /// <summary>Lead in metres that wins a race.</summary>
    public float WinLead { get; set; } = 100f;

    /// <summary>How far the relay's own view of the lead may fall short of <see cref="WinLead"/> (transforms arrive late).</summary>
    public float WinTolerance { get; set; } = 25f;

    /// <summary>Buffered calls kept per room for late joiners; more are refused.</summary>
    public int MaxBufferedCalls { get; set; } = 32;

    /// <summary>Network-spawned objects per player.</summary>
    public int MaxViewsPerPlayer { get; set; } = 64;

    public int MaxRooms { get; set; } = 1000;

    /// <summary>Milliseconds without an answer before a client counts as gone.</summary>
    public int DisconnectTimeoutMs { get; set; } = 3000;
}

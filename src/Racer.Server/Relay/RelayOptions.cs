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

    /// <summary>Scene names a room may race in.</summary>
    public string[] RaceScenes { get; set; } = ["HighwayDay", "HighwayNight", "HighwayRainy", "HighwaySunset"];

    /// <summary>Lead in metres that wins a race.</summary>
    public float WinLead { get; set; } = 100f;

    /// <summary>How far the relay's own view of the lead may fall short of <see cref="WinLead"/> (transforms arrive late).</summary>
    public float WinTolerance { get; set; } = 25f;

    /// <summary>Poses of one race car the relay may refuse as undrivable in one race; one more loses its sender the race.</summary>
    public int MaxRefusedPoses { get; set; } = 10;

    /// <summary>Metres from the start line (along the road) a race car may be spawned.</summary>
    public float StartArea { get; set; } = 50f;

    /// <summary>Buffered calls kept per room for late joiners; more are refused.</summary>
    public int MaxBufferedCalls { get; set; } = 32;

    /// <summary>Network-spawned objects per player.</summary>
    public int MaxViewsPerPlayer { get; set; } = 64;

    public int MaxRooms { get; set; } = 1000;

    /// <summary>Milliseconds without an answer before a client counts as gone.</summary>
    public int DisconnectTimeoutMs { get; set; } = 3000;
}

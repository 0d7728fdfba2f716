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

    /// <summary>Relay connections one account holds at once; a new one beyond it closes that account's oldest.</summary>
    public int MaxConnectionsPerAccount { get; set; } = 2;

    /// <summary>Connected clients in all; a connection beyond it is refused.</summary>
    public int MaxPeers { get; set; } = 4000;

    /// <summary>Malformed packets a client may send within <see cref="MalformedPacketWindowMs"/>; one more disconnects it.</summary>
    public int MaxMalformedPackets { get; set; } = 5;

    public int MalformedPacketWindowMs { get; set; } = 10_000;

    /// <summary>Why these settings cannot be used, in one line naming the setting and its range; null when they can.</summary>
    public string? Problem()
    {
        if (Port is < 0 or > 65535) return $"Relay:Port must be from 0 to 65535 (0 for a free port), not {Port}.";
        if (!System.Net.IPAddress.TryParse(Address, out var address) || address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork)
            return $"Relay:Address must be an IPv4 address of this machine, such as 127.0.0.1 or 0.0.0.0, not '{Address}'.";
        if (RaceScenes is not { Length: > 0 } || RaceScenes.Any(string.IsNullOrWhiteSpace)) return "Relay:RaceScenes must name at least one scene, none empty.";
        if (!float.IsFinite(WinLead) || WinLead <= 0) return $"Relay:WinLead must be a positive number of metres, not {WinLead}.";
        if (!float.IsFinite(WinTolerance) || WinTolerance < 0 || WinTolerance >= WinLead)
            return $"Relay:WinTolerance must be from 0 to less than Relay:WinLead ({WinLead}), not {WinTolerance}.";
        if (MaxRefusedPoses is < 0 or > 10_000) return $"Relay:MaxRefusedPoses must be from 0 to 10000, not {MaxRefusedPoses}.";
        if (!float.IsFinite(StartArea) || StartArea <= 0) return $"Relay:StartArea must be a positive number of metres, not {StartArea}.";
        if (MaxBufferedCalls is < 0 or > 10_000) return $"Relay:MaxBufferedCalls must be from 0 to 10000, not {MaxBufferedCalls}.";
        if (MaxViewsPerPlayer is < 1 or > 10_000) return $"Relay:MaxViewsPerPlayer must be from 1 to 10000, not {MaxViewsPerPlayer}.";
        if (MaxRooms is < 1 or > 1_000_000) return $"Relay:MaxRooms must be from 1 to 1000000, not {MaxRooms}.";
        if (DisconnectTimeoutMs is < 500 or > 600_000) return $"Relay:DisconnectTimeoutMs must be from 500 to 600000, not {DisconnectTimeoutMs}.";
        if (HeartbeatMs is < 100 or > 60_000) return $"Relay:HeartbeatMs must be from 100 to 60000, not {HeartbeatMs}.";
        if (DirectoryRefreshMs is < 50 or > 60_000) return $"Relay:DirectoryRefreshMs must be from 50 to 60000, not {DirectoryRefreshMs}.";
        if (PublicHost is { Length: > 255 } || PublicHost?.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)) == true)
            return "Relay:PublicHost must be a host name or address without spaces, at most 255 characters.";
        if (MaxConnectionsPerAccount is < 1 or > 100) return $"Relay:MaxConnectionsPerAccount must be from 1 to 100, not {MaxConnectionsPerAccount}.";
        if (MaxPeers is < 2 or > 1_000_000) return $"Relay:MaxPeers must be from 2 to 1000000, not {MaxPeers}.";
        if (MaxMalformedPackets is < 0 or > 100_000) return $"Relay:MaxMalformedPackets must be from 0 to 100000, not {MaxMalformedPackets}.";
        if (MalformedPacketWindowMs is < 100 or > 3_600_000) return $"Relay:MalformedPacketWindowMs must be from 100 to 3600000, not {MalformedPacketWindowMs}.";
        return null;
    }
}

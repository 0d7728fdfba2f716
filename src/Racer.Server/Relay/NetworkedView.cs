using System.Numerics;

namespace Racer.Server.Relay;

/// <summary>A network-spawned object of a room and the relay's last view of its pose.</summary>
public sealed class NetworkedView(int viewId, int owner, string resource, Vector3 position, Quaternion rotation, byte group)
{
    public int ViewId { get; } = viewId;
    public int Owner { get; } = owner;
    public string Resource { get; } = resource;
    public byte Group { get; } = group;
    public Vector3 Position { get; set; } = position;
    public Quaternion Rotation { get; set; } = rotation;
    public ushort Sequence { get; set; }
    public bool HasSequence { get; set; }

    /// <summary>A race car's accepted track and what its car can do; null for other objects.</summary>
    public PoseTrack? Track { get; set; }
    public PoseLimits Limits { get; set; }

    public bool IsPlayerCar => Resource.StartsWith(Racer.Services.Realtime.RelayWire.PlayerCarFolder, StringComparison.Ordinal);
    public bool IsBotCar => Resource.StartsWith(Racer.Services.Realtime.RelayWire.BotCarFolder, StringComparison.Ordinal);
    public bool IsTrafficCar => Resource.StartsWith(Racer.Services.Realtime.RelayWire.TrafficCarFolder, StringComparison.Ordinal);
}

namespace Racer.Server.Relay;

/// <summary>A room as the operator console shows it.</summary>
public sealed record RelayRoomView(string Name, string Scene, bool Open, bool Visible, bool RaceStarted, bool Practice, IReadOnlyList<string> Players);

/// <summary>The relay of this node at one moment: whether it runs, where, its peers and its rooms.</summary>
public sealed record RelaySnapshot(bool Running, string Address, int Port, int ConnectedPeers, int LobbyPlayers, long DroppedPackets,
    long ForwardedTransforms, IReadOnlyList<RelayRoomView> Rooms);

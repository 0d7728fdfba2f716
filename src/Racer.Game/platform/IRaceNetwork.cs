using System.Numerics;
using Racer.Engine.Core;

namespace Racer.Game.Platform;

/// <summary>
/// What an online race asks of the realtime multiplayer service: the room, spawning the local car, the
/// in-race announcements and leaving. <see cref="RaceNetwork.Current"/> holds the one in use.
/// </summary>
public interface IRaceNetwork
{
    bool IsConnectedAndReady { get; }
    bool InRoom { get; }

    /// <summary>The local player's actor number in the room (1 for the room's first player).</summary>
    int LocalActorNumber { get; }

    /// <summary>Creates a networked object from a loadable resource path at a pose, in an interest group.</summary>
    SceneObject? Spawn(string resourcePath, Vector3 position, Quaternion rotation, int group);

    /// <summary>Tells the other clients that the local car exists (they start their countdown).</summary>
    void AnnounceSpawned(INetworkIdentity car);

    /// <summary>Tells every client, this one at once, that <paramref name="winner"/> has won.</summary>
    void AnnounceWon(INetworkIdentity winner);

    void LeaveRoom();

    /// <summary>Metres each car must cover before a lead can win (the room's option); 0 for none.</summary>
    float MinDistance => 0f;
}

namespace Racer.Game.Platform;

/// <summary>The network identity of an object shared in an online race (a player car, a traffic car).</summary>
public interface INetworkIdentity
{
    /// <summary>Equal on every client of the room.</summary>
    int ViewId { get; }

    /// <summary>True when this client owns the object; a car owned by another client is moved by the network.</summary>
    bool IsMine { get; }

    /// <summary>
    /// Where another client's car is now by its newest pose (carried on along its velocity), rather than where it is
    /// shown, a little in the past; null when unknown or for an own car.
    /// </summary>
    System.Numerics.Vector3? LatestPosition => null;
}

namespace Racer.Game.Platform;

/// <summary>The network identity of an object shared in an online race (a player car, a traffic car).</summary>
public interface INetworkIdentity
{
    /// <summary>Equal on every client of the room.</summary>
    int ViewId { get; }

    /// <summary>True when this client owns the object; a car owned by another client is moved by the network.</summary>
    bool IsMine { get; }
}

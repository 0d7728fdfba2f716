namespace Racer.Services.Realtime;

/// <summary>Constants both ends of the relay protocol agree on.</summary>
public static class RelayWire
{
    public const int ProtocolVersion = 2;

    /// <summary>Reliable, ordered: everything but transforms.</summary>
    public const byte ReliableChannel = 0;

    /// <summary>Sequenced: transforms (a late one is dropped, never replayed).</summary>
    public const byte TransformChannel = 1;

    public const int ChannelCount = 2;

    /// <summary>Largest packet the relay accepts; anything longer is dropped.</summary>
    public const int MaxPacketBytes = 1024;

    public const int MaxNameLength = 32;
    public const int MaxTextLength = 64;
    public const int MaxResourceLength = 96;
    public const int MaxProperties = 16;
    public const int MaxRpcArguments = 4;

    /// <summary>Fixed view id of the lobby's own calls (kick).</summary>
    public const int LobbyViewId = 1;

    /// <summary>Fixed view id of the in-race handler on every client.</summary>
    public const int HandlerViewId = 2;

    /// <summary>An actor's own view ids are ActorNumber × this + 1 … + (this − 1).</summary>
    public const int ViewsPerActor = 1000;

    /// <summary>Op or event byte, view id, sequence, position, rotation, velocity.</summary>
    public const int TransformPacketBytes = 1 + 4 + 2 + 12 + 16 + 12;

    public const int MaxPlayersPerRoom = 2;

    /// <summary>
    /// Times a create or join is sent on to another node before it counts as failed; the count travels with the request,
    /// so two nodes with stale views of each other never pass a client back and forth.
    /// </summary>
    public const int MaxRedirects = 2;

    /// <summary>The room property that holds the metres each car must cover before a lead can win (absent: none).</summary>
    public const string MinDistanceProperty = "minDistance";

    /// <summary>The longest minimum distance a room may ask for, metres.</summary>
    public const int MaxMinDistance = 20000;

    public static bool ValidMinDistance(object? value) => value is int m && m is >= 0 and <= MaxMinDistance;

    public const string PlayerCarFolder = "Lumen Player Vehicles/";
    public const string TrafficCarFolder = "Lumen Traffic Vehicles/";

    /// <summary>The bot opponent the host drives in a room with "bots" set and no second player.</summary>
    public const string BotCarFolder = "Lumen Bot Vehicles/";

    public const string SpawnedRpc = "NetworkPlayerSpawnedRPC";
    public const string WonRpc = "NetworkPlayerWonRPC";
    public const string EnableTrafficRpc = "EnableTrafficvehicleRPC";
    public const string DisableTrafficRpc = "DisableTrafficvehicleRPC";
    public const string KickRpc = "KickPlayerRPC";

    /// <summary>True when <paramref name="viewId"/> lies in the range of <paramref name="actorNumber"/>'s own views.</summary>
    public static bool IsOwnView(int actorNumber, int viewId) =>
        actorNumber > 0 && viewId / ViewsPerActor == actorNumber && viewId % ViewsPerActor != 0;

    /// <summary>Newer than <paramref name="last"/> in a wrapping 16-bit sequence.</summary>
    public static bool IsNewer(ushort sequence, ushort last) => (short)(sequence - last) > 0;
}

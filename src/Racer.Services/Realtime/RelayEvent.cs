namespace Racer.Services.Realtime;

/// <summary>First byte of a packet from the relay to a client.</summary>
public enum RelayEvent : byte
{
    Welcome = 50,
    RoomList = 51,
    JoinedRoom = 52,
    JoinFailed = 53,
    CreateFailed = 54,
    LeftRoom = 55,
    PlayerEntered = 56,
    PlayerLeft = 57,
    PlayerProperties = 58,
    RoomProperties = 59,
    MasterChanged = 60,
    Rpc = 61,
    Spawned = 62,
    Despawned = 63,
    Transform = 64,
    LoadScene = 65,
    RaceResult = 66,
    JoinedLobby = 67,
    LeftLobby = 68,

    /// <summary>The room is (or goes) on another node: its host, port and the room's name.</summary>
    Redirect = 69,

    /// <summary>A player of the room asked for a rematch (its actor number); when every player has, the scene loads again.</summary>
    RematchAsked = 70,
}

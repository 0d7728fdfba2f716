namespace Racer.Services.Realtime;

/// <summary>First byte of a packet from a client to the relay.</summary>
public enum RelayOp : byte
{
    JoinLobby = 1,
    LeaveLobby = 2,
    CreateRoom = 3,
    JoinRoom = 4,
    JoinRandomRoom = 5,
    LeaveRoom = 6,
    SetPlayerProperties = 7,
    SetRoomProperties = 8,
    Rpc = 9,
    Spawn = 10,
    Transform = 11,
    LoadScene = 12,
    Kick = 13,

    /// <summary>After a decided race: this player wants another in the same room.</summary>
    Rematch = 14,
}

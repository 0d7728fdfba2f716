namespace Racer.Services.Realtime;

/// <summary>Why the relay refused to create or join a room.</summary>
public enum RelayFailure : byte
{
    None = 0,
    NoSuchRoom = 1,
    RoomFull = 2,
    RoomClosed = 3,
    NameTaken = 4,
    BadName = 5,
    BadScene = 6,
    NoOpenRoom = 7,
    AlreadyInRoom = 8,

    /// <summary>The shared room directory could not be reached; trying again later may work.</summary>
    Unavailable = 9,
}

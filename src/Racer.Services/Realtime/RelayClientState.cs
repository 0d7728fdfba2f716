namespace Racer.Services.Realtime;

/// <summary>Where the client is; the lobby's status line shows the name.</summary>
public enum RelayClientState
{
    Disconnected,
    Connecting,
    ConnectedToMaster,
    JoinedLobby,
    Joining,
    Joined,
    Leaving,
    WaitingToReconnect,
}

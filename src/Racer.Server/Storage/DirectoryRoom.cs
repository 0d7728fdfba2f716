namespace Racer.Server.Storage;

/// <summary>A room's row in the directory, and the relay endpoint of the node that holds it.</summary>
public sealed record DirectoryRoom(string Name, string NodeId, string Scene, string RoomNumber, int Players, int MaxPlayers, bool Open,
    string Host = "", int Port = 0)
{
    public bool Listed => Open && Players < MaxPlayers;
}

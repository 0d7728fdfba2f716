namespace Racer.Server.Storage;

/// <summary>
/// What server nodes on one database tell each other: which nodes are alive and where their relay listens, which rooms
/// each relay holds, and who is online where. A single node on SQLite shares nothing (<see cref="Shared"/> is false):
/// its relay and presence stay in memory as they always were.
/// </summary>
public interface INodeDirectory : IDisposable
{
    /// <summary>True when several nodes share the directory; false for a node on its own.</summary>
    bool Shared { get; }

    /// <summary>Announces the node and refreshes its rows; a node silent for three of its intervals counts as gone.</summary>
    Task HeartbeatAsync(RelayNode node, TimeSpan interval);

    /// <summary>Takes the node out at once (a clean stop): its rooms leave every lobby and its players stop showing online.</summary>
    Task RemoveNodeAsync(string nodeId);

    /// <summary>Live nodes whose relay takes rooms, with their free capacity.</summary>
    Task<IReadOnlyList<RelayNode>> ListNodesAsync();

    /// <summary>
    /// Writes the row of a new room, unless a live node holds a room of that name: false then. A row left by a gone node
    /// is taken over.
    /// </summary>
    Task<bool> ClaimRoomAsync(DirectoryRoom room);

    /// <summary>Writes the room's changed state; only the node that holds the room changes its row.</summary>
    Task UpdateRoomAsync(DirectoryRoom room);

    Task RemoveRoomAsync(string nodeId, string name);

    /// <summary>Every room held by a live node, open or not.</summary>
    Task<IReadOnlyList<DirectoryRoom>> ListRoomsAsync();

    /// <summary>The room of that name on a live node, or null.</summary>
    Task<DirectoryRoom?> FindRoomAsync(string name);

    /// <summary>Records one open socket or relay connection of the user on the node.</summary>
    Task AddPresenceAsync(string connectionId, string userId, string nodeId, string kind);

    Task RemovePresenceAsync(string connectionId);

    /// <summary>Whether the user has an open connection on any live node.</summary>
    Task<bool> IsOnlineAsync(string userId);
}

/*
 * Answers each directory call at once with a fixed result and keeps no state, so what one call
 * reports never shows up in a later one.
 */
namespace Racer.Server.Storage;

/// <summary>The directory of a node on its own: nothing to tell anyone, so nothing is stored.</summary>
public sealed class LocalNodeDirectory : INodeDirectory
{
    public bool Shared => false;
    public Task HeartbeatAsync(RelayNode node, TimeSpan interval) => Task.CompletedTask;
    public Task RemoveNodeAsync(string nodeId) => Task.CompletedTask;
    public Task<IReadOnlyList<RelayNode>> ListNodesAsync() => Task.FromResult<IReadOnlyList<RelayNode>>([]);
    /// <summary>
    /// Grants the claim whatever the name, even one claimed a moment ago; this class does not keep
    /// room names unique.
    /// </summary>
    public Task<bool> ClaimRoomAsync(DirectoryRoom room) => Task.FromResult(true);
    public Task UpdateRoomAsync(DirectoryRoom room) => Task.CompletedTask;
    public Task RemoveRoomAsync(string nodeId, string name) => Task.CompletedTask;
    public Task<IReadOnlyList<DirectoryRoom>> ListRoomsAsync() => Task.FromResult<IReadOnlyList<DirectoryRoom>>([]);
    public Task<DirectoryRoom?> FindRoomAsync(string name) => Task.FromResult<DirectoryRoom?>(null);
    public Task AddPresenceAsync(string connectionId, string userId, string nodeId, string kind) => Task.CompletedTask;
    public Task RemovePresenceAsync(string connectionId) => Task.CompletedTask;
    /// <summary>
    /// False even right after AddPresenceAsync for the same user, so it means no presence is
    /// recorded here, not that the player is away.
    /// </summary>
    public Task<bool> IsOnlineAsync(string userId) => Task.FromResult(false);
    public void Dispose() { }
}

using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Racer.Server.Storage;

namespace Racer.Server.Realtime;

/// <summary>
/// Who is online: users with an open realtime socket that asked to appear online, or a relay connection. This node's
/// own connections are counted in memory; with a shared directory each one is also a row there, so a player shows
/// online to every node.
/// </summary>
public sealed class PresenceTracker(INodeDirectory directory, NodeIdentity node, ILogger<PresenceTracker> log)
{
    public const string SocketKind = "socket";
    public const string RelayKind = "relay";

    private readonly ConcurrentDictionary<string, int> local = new();

    /// <summary>Whether the user has an open connection on this node.</summary>
    public bool IsOnlineHere(string userId) => local.TryGetValue(userId, out var n) && n > 0;

    /// <summary>Whether the user has an open connection on any live node.</summary>
    public async ValueTask<bool> IsOnlineAsync(string userId)
    {
        if (IsOnlineHere(userId) || !directory.Shared) return IsOnlineHere(userId);
        try { return await directory.IsOnlineAsync(userId); }
        catch (Exception e)
        {
            log.LogWarning(e, "Presence could not be read from the shared directory; answering this node's own.");
            return false;
        }
    }

    /// <summary>Counts one connection of the user until the lease is disposed.</summary>
    public Lease Join(string userId, string kind)
    {
        local.AddOrUpdate(userId, 1, static (_, n) => n + 1);
        var lease = new Lease(this, userId, Guid.NewGuid().ToString("N"));
        if (directory.Shared) lease.Stored = Quietly(() => directory.AddPresenceAsync(lease.ConnectionId, userId, node.Id, kind));
        return lease;
    }

    private void Leave(Lease lease)
    {
        while (local.TryGetValue(lease.UserId, out var n))
        {
            if (n <= 1 ? local.TryRemove(new KeyValuePair<string, int>(lease.UserId, n)) : local.TryUpdate(lease.UserId, n - 1, n)) break;
        }
        // The row goes after its insert has finished, so a short connection leaves none behind.
        if (directory.Shared) _ = lease.Stored.ContinueWith(_ => Quietly(() => directory.RemovePresenceAsync(lease.ConnectionId)), TaskScheduler.Default).Unwrap();
    }

    private async Task Quietly(Func<Task> write)
    {
        try { await write(); }
        catch (Exception e) { log.LogWarning(e, "A presence row could not be written to the shared directory."); }
    }

    /// <summary>One counted connection; dispose it when the connection ends (once).</summary>
    public sealed class Lease(PresenceTracker owner, string userId, string connectionId) : IDisposable
    {
        private int disposed;

        public string UserId { get; } = userId;
        public string ConnectionId { get; } = connectionId;
        internal Task Stored { get; set; } = Task.CompletedTask;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref disposed, 1) == 0) owner.Leave(this);
        }
    }
}

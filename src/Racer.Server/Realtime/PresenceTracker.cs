/*
 * Counts sockets per user, so a user with two stays online until both have left; each Join needs
 * one Leave.
 */
using System.Collections.Concurrent;

namespace Racer.Server.Realtime;

/// <summary>Users with an open realtime socket that asked to appear online.</summary>
public sealed class PresenceTracker
{
    private readonly ConcurrentDictionary<string, int> sockets = new();

    public bool IsOnline(string userId) => sockets.TryGetValue(userId, out var n) && n > 0;

    public void Join(string userId) => sockets.AddOrUpdate(userId, 1, static (_, n) => n + 1);

    public void Leave(string userId)
    {
        // Removal and update succeed only while the count is still n; otherwise another thread
        // changed it, so read again.
        while (sockets.TryGetValue(userId, out var n))
        {
            if (n <= 1 ? sockets.TryRemove(new KeyValuePair<string, int>(userId, n)) : sockets.TryUpdate(userId, n - 1, n)) return;
        }
    }
}

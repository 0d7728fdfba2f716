using Microsoft.Extensions.Options;
using Racer.Server.Hosting;

namespace Racer.Server.Realtime;

/// <summary>
/// Keeps each user's realtime sockets to <see cref="BackendOptions.MaxSocketsPerUser"/>: a socket opened beyond the cap
/// ends the user's oldest one, so a client that reconnects without closing never piles up connections.
/// </summary>
public sealed class SocketLimiter(IOptions<BackendOptions> options)
{
    private readonly Dictionary<string, LinkedList<CancellationTokenSource>> open = new();
    private readonly object gate = new();

    /// <summary>Registers a new socket; its token is cancelled when a newer socket of the user pushes it out.</summary>
    public Lease Open(string userId)
    {
        var ended = new CancellationTokenSource();
        CancellationTokenSource? oldest = null;
        lock (gate)
        {
            if (!open.TryGetValue(userId, out var list)) open[userId] = list = new LinkedList<CancellationTokenSource>();
            list.AddLast(ended);
            if (list.Count > options.Value.MaxSocketsPerUser)
            {
                oldest = list.First!.Value;
                list.RemoveFirst();
            }
        }
        // The oldest socket may have ended on its own meanwhile and let go of its token.
        try { oldest?.Cancel(); }
        catch (ObjectDisposedException) { }
        return new Lease(this, userId, ended);
    }

    /// <summary>Open sockets of the user.</summary>
    public int Count(string userId)
    {
        lock (gate) return open.TryGetValue(userId, out var list) ? list.Count : 0;
    }

    private void Close(string userId, CancellationTokenSource ended)
    {
        lock (gate)
        {
            if (open.TryGetValue(userId, out var list) && list.Remove(ended) && list.Count == 0) open.Remove(userId);
        }
        ended.Dispose();
    }

    /// <summary>One open socket; dispose it when the socket ends.</summary>
    public sealed class Lease(SocketLimiter owner, string userId, CancellationTokenSource ended) : IDisposable
    {
        /// <summary>Cancelled when a newer socket of the same user replaced this one.</summary>
        public CancellationToken Replaced { get; } = ended.Token;

        public void Dispose() => owner.Close(userId, ended);
    }
}

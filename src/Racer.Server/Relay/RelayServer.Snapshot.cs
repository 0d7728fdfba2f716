/*
 * Lets other threads see the relay's state without locks: the reading is queued to completions,
 * which Run drains, and the caller awaits it.
 */
namespace Racer.Server.Relay;

public sealed partial class RelayServer
{
    /// <summary>The relay's rooms and peers, read on the relay thread (which owns them) and handed back.</summary>
    public async Task<RelaySnapshot> SnapshotAsync()
    {
        // Without a running thread nothing would drain the queue.
        if (!Running) return new RelaySnapshot(false, options.Address, options.Port, 0, 0, DroppedPackets, ForwardedTransforms, []);
        // Keeps the awaiting caller's code from running on the relay thread.
        var taken = new TaskCompletionSource<RelaySnapshot>(TaskCreationOptions.RunContinuationsAsynchronously);
        completions.Enqueue(() => taken.TrySetResult(new RelaySnapshot(true, options.Address, Port, manager.ConnectedPeersCount, lobby.Count,
            DroppedPackets, ForwardedTransforms,
            rooms.Values.OrderBy(r => r.Name, StringComparer.Ordinal)
                .Select(r => new RelayRoomView(r.Name, r.Scene, r.Open, r.Visible, r.RaceStarted, r.Practice, r.Actors.Select(a => a.NickName).ToList()))
                .ToList())));
        // Throws TimeoutException if the relay thread does not answer in time.
        return await taken.Task.WaitAsync(TimeSpan.FromSeconds(5));
    }
}

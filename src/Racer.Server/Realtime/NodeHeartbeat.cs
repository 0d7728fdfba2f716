using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Racer.Server.Relay;
using Racer.Server.Storage;

namespace Racer.Server.Realtime;

/// <summary>
/// Keeps this node's row in a shared directory fresh: its relay endpoint and capacity, and the liveness that its rooms
/// and presence rows count on. A clean stop takes the node out at once; a crashed one ages out after three intervals.
/// </summary>
public sealed class NodeHeartbeat(INodeDirectory directory, NodeIdentity node, RelayServer relay, IOptions<RelayOptions> options,
    ILogger<NodeHeartbeat> log) : IHostedService, IDisposable
{
    private readonly CancellationTokenSource stop = new();
    private Task? loop;
    private bool failing;

    // How long a stop waits for a database that does not answer.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    private TimeSpan Interval => TimeSpan.FromMilliseconds(options.Value.HeartbeatMs);

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        if (!directory.Shared) return;
        // The first beat lands before the node takes requests, so its presence rows count from the start.
        await BeatAsync();
        loop = Task.Run(RunAsync, CancellationToken.None);
        log.LogInformation("Node {Node} announced: relay {Host}:{Port}, {Capacity} rooms.", node.Id, relay.PublicHost, relay.Port, relay.Capacity);
    }

    private async Task RunAsync()
    {
        using var timer = new PeriodicTimer(Interval);
        try
        {
            while (await timer.WaitForNextTickAsync(stop.Token)) await BeatAsync();
        }
        catch (OperationCanceledException) { }
    }

    private async Task BeatAsync()
    {
        try
        {
            await directory.HeartbeatAsync(new RelayNode(node.Id, relay.PublicHost, relay.Running ? relay.Port : 0, relay.Running ? relay.Capacity : 0, 0), Interval);
            if (failing) log.LogInformation("The node's heartbeat reaches the shared directory again.");
            failing = false;
        }
        catch (Exception e)
        {
            // One line when the heartbeat starts failing, not one per beat.
            if (!failing) log.LogWarning(e, "The node's heartbeat could not be written; other nodes will count it gone until it is.");
            failing = true;
        }
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        if (!directory.Shared) return;
        await stop.CancelAsync();
        try
        {
            if (loop is not null) await loop.WaitAsync(Patience);
            await directory.RemoveNodeAsync(node.Id).WaitAsync(Patience);
        }
        catch (Exception e) { log.LogWarning(e, "The node could not take itself out of the shared directory; it ages out instead."); }
    }

    public void Dispose() => stop.Dispose();
}

/*
 * Runs the server side of the bench inside the child process. RunAsync starts the relay or the
 * echo server, prints READY with the HTTP and UDP ports, then stays in Loop, which answers each
 * stats line until quit. ServerProcess picks these lines out by prefix and splits them by
 * position, so prefix and field order must match on both sides. EchoServer forwards on its own
 * polling thread, while Loop reads its counters from the thread that reads stdin.
 */
using System.Net;
using LiteNetLib;
using Microsoft.Extensions.DependencyInjection;
using Racer.Server.Hosting;
using Racer.Server.Relay;
using Racer.Services.Realtime;

namespace Racer.Bench.Relay;

/// <summary>The child process: the relay (with its backend, for sign-in) or the bare echo server. Answers "stats" on stdin.</summary>
public static class Serve
{
    public static async Task<int> RunAsync(string what)
    {
        if (what == "relay")
        {
            var data = Path.Combine(Path.GetTempPath(), "racer-relay-bench-" + Guid.NewGuid().ToString("N"));
            await using var backend = await EmbeddedBackend.StartAsync(data);
            var relay = backend.Services.GetRequiredService<RelayServer>();
            Console.WriteLine($"READY {backend.Port} {backend.RelayPort}");
            Loop(() => $"STATS {relay.ThreadAllocatedBytes} {relay.ForwardedTransforms} {relay.DroppedPackets}");
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
            return 0;
        }
        var echo = new EchoServer();
        Console.WriteLine($"READY 0 {echo.Port}");
        Loop(() => $"STATS {echo.ThreadAllocatedBytes} {echo.Forwarded} 0");
        echo.Stop();
        return 0;
    }

    private static void Loop(Func<string> stats)
    {
        string? line;
        // Null means stdin was closed, so the child also ends when the parent goes away without
        // sending quit.
        while ((line = Console.ReadLine()) is not null)
        {
            if (line == "stats") Console.WriteLine(stats());
            if (line == "quit") break;
        }
    }
}

/// <summary>Passes every packet to the client that connected next to it (0↔1, 2↔3, …), on one polling thread like the relay.</summary>
public sealed class EchoServer
{
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager manager;
    private readonly Dictionary<int, NetPeer> byOrder = new();
    private readonly Thread thread;
    private volatile bool stopping;
    private int connected;
    private long forwarded;
    private long allocated;

    public EchoServer()
    {
        manager = new NetManager(listener) { ChannelsCount = RelayWire.ChannelCount, AutoRecycle = true, IPv6Enabled = false, UpdateTime = 1 };
        listener.ConnectionRequestEvent += r => r.Accept();
        listener.PeerConnectedEvent += p =>
        {
            // The first client gets 0, the next 1. The handlers run inside PollEvents on the one
            // polling thread, so the counter and the dictionary need no lock.
            p.Tag = connected;
            byOrder[connected++] = p;
        };
        listener.NetworkReceiveEvent += (peer, reader, channel, method) =>
        {
            // XOR with 1 flips the lowest bit: 4 finds 5 and 5 finds 4. Until the partner has
            // connected the lookup fails, and the packet is dropped uncounted.
            if (peer.Tag is int order && byOrder.TryGetValue(order ^ 1, out var other))
            {
                other.Send(reader.GetRemainingBytesSpan(), channel, method);
                Interlocked.Increment(ref forwarded);
            }
        };
        // Port 0 lets the system pick a free port, which Port then reports.
        manager.Start(IPAddress.Loopback, IPAddress.IPv6Any, 0);
        thread = new Thread(() =>
        {
            while (!stopping)
            {
                manager.PollEvents();
                // The figure covers the calling thread alone, so it has to be read here and
                // published for Loop.
                Interlocked.Exchange(ref allocated, GC.GetAllocatedBytesForCurrentThread());
                Thread.Sleep(1);
            }
        }) { IsBackground = true };
        thread.Start();
    }

    public int Port => manager.LocalPort;
    public long Forwarded => Interlocked.Read(ref forwarded);
    public long ThreadAllocatedBytes => Interlocked.Read(ref allocated);

    public void Stop()
    {
        stopping = true;
        // Waits for the last poll to end, so that the manager is not stopped in the middle of one.
        thread.Join();
        manager.Stop();
    }
}

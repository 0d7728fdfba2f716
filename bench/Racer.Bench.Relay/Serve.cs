/*
 * Hosts the server under load in a child process that its parent drives through stdin and stdout.
 * It starts either the relay inside an embedded backend or a bare echo server, prints a READY line
 * with the ports, then serves commands until told to quit. Both servers answer with the same four
 * STATS fields: bytes allocated on the server's thread, packets forwarded, packets dropped and
 * processor milliseconds. Packet work runs on the server's own thread while the console loop only
 * reads its counters.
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
            // The room cap is the bench's to find, not the default's.
            await using var backend = await EmbeddedBackend.StartAsync(data, new EmbeddedBackendSettings { ConfigureRelay = r => r.MaxRooms = 1_000_000 });
            var relay = backend.Services.GetRequiredService<RelayServer>();
            Console.WriteLine($"READY {backend.Port} {backend.RelayPort}");
            Loop(() => $"STATS {relay.ThreadAllocatedBytes} {relay.ForwardedTransforms} {relay.DroppedPackets} {CpuMs()}");
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
            return 0;
        }
        var echo = new EchoServer();
        // The first field is the backend's port; 0 here because the echo server runs without one.
        Console.WriteLine($"READY 0 {echo.Port}");
        Loop(() => $"STATS {echo.ThreadAllocatedBytes} {echo.Forwarded} 0 {CpuMs()}");
        echo.Stop();
        return 0;
    }

    // The whole process, the runtime's own threads included: what the server costs its core.
    private static long CpuMs() => (long)System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;

    /// <summary>
    /// Blocks the caller until "quit" or the end of stdin, so a closed input also lets the server
    /// shut down.
    /// </summary>
    private static void Loop(Func<string> stats)
    {
        string? line;
        while ((line = Console.ReadLine()) is not null)
        {
            if (line == "stats") Console.WriteLine(stats());
            if (line == "quit") break;
        }
    }
}

/// <summary>Passes every packet to the other client of its pair (the key in the connection request), on one polling thread like the relay.</summary>
public sealed class EchoServer
{
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager manager;
    /// <summary>
    /// First clients by pair key, until their partner connects. Only handlers raised by PollEvents
    /// touch it, so it needs no lock.
    /// </summary>
    private readonly Dictionary<int, NetPeer> waiting = new();
    private readonly Thread thread;
    private volatile bool stopping;
    private long forwarded;
    private long allocated;

    public EchoServer()
    {
        manager = new NetManager(listener) { ChannelsCount = RelayWire.ChannelCount, AutoRecycle = true, IPv6Enabled = false, UpdateTime = 1 };
        listener.ConnectionRequestEvent += r =>
        {
            if (!r.Data.TryGetInt(out var pair))
            {
                r.Reject();
                return;
            }
            var peer = r.Accept();
            // Removing the entry frees the key: a third client with key 7 waits for a fourth
            // instead of joining the first two.
            if (waiting.Remove(pair, out var first))
            {
                first.Tag = peer;
                peer.Tag = first;
            }
            else waiting[pair] = peer;
        };
        listener.NetworkReceiveEvent += (peer, reader, channel, method) =>
        {
            // Until the partner has connected Tag is null, and the packet is neither passed on nor
            // counted.
            if (peer.Tag is NetPeer other)
            {
                other.Send(reader.GetRemainingBytesSpan(), channel, method);
                Interlocked.Increment(ref forwarded);
            }
        };
        // Port 0 lets the system pick a free one, which Port reports afterwards.
        manager.Start(IPAddress.Loopback, IPAddress.IPv6Any, 0);
        thread = new Thread(() =>
        {
            while (!stopping)
            {
                manager.PollEvents();
                // The runtime counts allocations for the calling thread, so this thread must
                // publish its own figure for the console thread to read.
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
        // The thread is joined before the manager stops, so no poll is running by then.
        stopping = true;
        thread.Join();
        manager.Stop();
    }
}

using System.Diagnostics;
using System.Net;
using System.Buffers.Binary;
using LiteNetLib;
using LiteNetLib.Utils;
using Racer.Services.Backend;
using Racer.Services.Realtime;

namespace Racer.Bench.Relay;

/// <summary>Starts a server child, connects the clients in pairs and drives the 30 Hz transforms from one thread.</summary>
public static class LoadRun
{
    private const double SendIntervalMs = 1000.0 / 30.0;
    private static readonly Stopwatch Clock = Stopwatch.StartNew();

    private static double NowMs => Clock.Elapsed.TotalMilliseconds;

    public static async Task<LoadResult> RunAsync(string what, BenchOptions options)
    {
        using var server = ServerProcess.Start(what);
        var clients = new List<BenchClient>();
        try
        {
            var tokens = what == "relay" ? await SignInAsync(server.HttpPort, options.Rooms * 2) : null;
            for (int i = 0; i < options.Rooms * 2; i++)
            {
                var c = new BenchClient(i);
                clients.Add(c);
                c.Connect(server.UdpPort, tokens?[i]);
                // The echo server pairs clients by connection order, so each one is connected before the next.
                Pump(clients, () => c.Connected && (tokens is null || c.Welcomed), 10_000);
            }
            if (tokens is not null) SetUpRooms(clients);
            else foreach (var c in clients) c.ViewId = c.Index + 1;
            Console.WriteLine($"{what}: {clients.Count} clients ready");

            var latencies = new List<double>(options.Rooms * 2 * 30 * options.Seconds);
            double start = NowMs, measureFrom = start + options.Warmup * 1000.0, end = measureFrom + options.Seconds * 1000.0;
            for (int i = 0; i < clients.Count; i++) clients[i].NextSend = start + SendIntervalMs * i / clients.Count;
            (long Alloc, long Forwarded)? atStart = null;
            long sent = 0;
            var firstSecond = new List<double>();
            var lastSecond = new List<double>();
            while (true)
            {
                double now = NowMs;
                if (now >= end) break;
                bool measuring = now >= measureFrom;
                if (measuring && atStart is null) atStart = server.Stats();
                foreach (var c in clients)
                {
                    if (now < c.NextSend) continue;
                    c.SendTransform(now);
                    c.NextSend += SendIntervalMs;
                    if (measuring) sent++;
                }
                foreach (var c in clients)
                {
                    c.Update();
                    foreach (var sentAt in c.Arrivals)
                    {
                        double arrived = NowMs;
                        if (sentAt < measureFrom) continue;
                        double l = arrived - sentAt;
                        latencies.Add(l);
                        if (sentAt < measureFrom + 1000) firstSecond.Add(l);
                        if (sentAt >= end - 1000) lastSecond.Add(l);
                    }
                    c.Arrivals.Clear();
                }
                Thread.Yield();
            }
            var atEnd = server.Stats();
            var begin = atStart ?? atEnd;
            latencies.Sort();
            firstSecond.Sort();
            lastSecond.Sort();
            return new LoadResult(sent, latencies.Count, options.Seconds, Pct(latencies, 0.5), Pct(latencies, 0.99),
                latencies.Count > 0 ? latencies[^1] : double.NaN, Pct(firstSecond, 0.5), Pct(lastSecond, 0.5),
                atEnd.Alloc - begin.Alloc, atEnd.Forwarded - begin.Forwarded);
        }
        finally
        {
            foreach (var c in clients) c.Stop();
            server.Quit();
        }
    }

    private static double Pct(List<double> sorted, double p) => sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];

    private static void Pump(List<BenchClient> clients, Func<bool> done, int limitMs)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.ElapsedMilliseconds > limitMs) throw new TimeoutException("The server did not answer the set-up in time.");
            foreach (var c in clients) c.Update();
            Thread.Sleep(1);
        }
    }

    // Host creates, guest joins, both ready, host starts, both spawn their car.
    private static void SetUpRooms(List<BenchClient> clients)
    {
        for (int i = 0; i < clients.Count; i += 2)
            clients[i].Send(RelayOp.CreateRoom, w =>
            {
                w.PutText("bench-" + i / 2);
                w.PutTable(new Dictionary<string, object> { ["scene"] = "HighwayDay" });
                w.Put((byte)0);
            });
        Pump(clients, () => clients.Where((_, i) => i % 2 == 0).All(c => c.ActorNumber != 0), 20_000);
        for (int i = 1; i < clients.Count; i += 2) clients[i].Send(RelayOp.JoinRoom, w =>
        {
            w.PutText("bench-" + i / 2);
            w.Put((byte)0);
        });
        Pump(clients, () => clients.All(c => c.ActorNumber != 0), 20_000);
        foreach (var c in clients) c.Send(RelayOp.SetPlayerProperties, w => w.PutTable(new Dictionary<string, object> { ["Ready"] = true }));
        Pump(clients, () => clients.Where((_, i) => i % 2 == 0).All(c => c.ReadyPeers >= 2), 20_000);
        for (int i = 0; i < clients.Count; i += 2) clients[i].Send(RelayOp.LoadScene, w => w.PutText("HighwayDay"));
        Pump(clients, () => clients.All(c => c.SceneLoading), 20_000);
        foreach (var c in clients)
        {
            c.ViewId = c.ActorNumber * RelayWire.ViewsPerActor + 1;
            c.Send(RelayOp.Spawn, w =>
            {
                w.Put(c.ViewId);
                w.PutText(RelayWire.PlayerCarFolder + "Car0");
                w.PutVector(System.Numerics.Vector3.Zero);
                w.PutRotation(System.Numerics.Quaternion.Identity);
                w.Put((byte)0);
            });
        }
        Pump(clients, () => clients.All(c => c.SeenSpawns >= 1), 20_000);
    }

    private static async Task<string[]> SignInAsync(int httpPort, int count)
    {
        var tokens = new string[count];
        using var gate = new SemaphoreSlim(16);
        var run = Guid.NewGuid().ToString("N")[..6];
        await Task.WhenAll(Enumerable.Range(0, count).Select(async i =>
        {
            await gate.WaitAsync();
            try
            {
                using var backend = new BackendClient("http", "127.0.0.1", httpPort, "mapleorbit");
                var s = await backend.AuthenticateDeviceAsync($"bench-device-{run}-{i}", $"bench{run}{i}", create: true);
                tokens[i] = s.Token;
            }
            finally { gate.Release(); }
        }));
        return tokens;
    }
}

/*
 * Plays the load side of a bench run as a child process, talking to its coordinator in lines on
 * standard input and output. RunAsync connects two clients per room, signs them in and builds the
 * rooms when the target is the relay, and then measures. Measure splits the clients over threads;
 * each thread runs Drive, which sends what is due and calls Receive to turn arrivals into
 * latencies. Clients do no work unless Update is called, so each wait during set-up goes through
 * Pump. The threads share the clock but neither clients nor histograms until Measure merges the
 * shares.
 */
using System.Diagnostics;
using System.Globalization;
using LiteNetLib.Utils;
using Racer.Services.Backend;
using Racer.Services.Realtime;

namespace Racer.Bench.Relay;

/// <summary>
/// One load process: its share of the rooms, both clients of each room in it (so one clock times a packet's way out
/// and back), driven in LiteNetLib's manual mode by one thread per core the process may use. It sets up, says READY, waits for "go", loads
/// the server for the warm-up and the measured seconds, and answers its counts and latency histograms.
/// </summary>
public static class LoadRun
{
    private const double SendIntervalMs = 1000.0 / 30.0;
    /// <summary>
    /// One clock for the whole process: a packet is stamped by one client and read by another, and
    /// the difference is a latency because both times come from here.
    /// </summary>
    private static readonly Stopwatch Clock = Stopwatch.StartNew();

    private static double NowMs => Clock.Elapsed.TotalMilliseconds;

    // Arguments: relay|echo UDP-PORT HTTP-PORT ROOMS FIRST-ROOM SECONDS WARMUP
    public static async Task<int> RunAsync(string what, string[] rest)
    {
        int udp = Int(rest[0]), http = Int(rest[1]), rooms = Int(rest[2]), firstRoom = Int(rest[3]), seconds = Int(rest[4]), warmup = Int(rest[5]);
        var clients = new List<BenchClient>();
        try
        {
            // Null tokens mark the echo run from here on: no sign-in, no welcome to wait for and
            // no rooms to set up.
            var tokens = what == "relay" ? await SignInAsync(http, rooms * 2) : null;
            for (int i = 0; i < rooms * 2; i++)
            {
                var c = new BenchClient(i);
                clients.Add(c);
                // Neighbouring clients form a room: with firstRoom 10, clients 6 and 7 both get
                // pair 13.
                c.Connect(udp, tokens?[i], firstRoom + i / 2);
                // A provisional id that the echo run keeps; SetUpRooms replaces it for the relay.
                c.ViewId = c.Index + 1;
            }
            Pump(clients, () => clients.All(c => c.Connected && (tokens is null || c.Welcomed)), 60_000);
            if (tokens is not null) SetUpRooms(clients, firstRoom);
            Console.WriteLine("READY");
            if (Console.ReadLine() != "go") return 1;
            var m = Measure(clients, seconds, warmup);
            Console.WriteLine($"RESULT {m.Sent} {m.All.Count} {m.All.Encode()} {m.First.Encode()} {m.Last.Encode()} {m.Turns.Encode()}");
            // Holds the process and its connections open until the coordinator sends another line
            // or closes the input; the finally block then stops the clients.
            Console.ReadLine();
            return 0;
        }
        finally
        {
            foreach (var c in clients) c.Stop();
        }
    }

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>What one load thread saw: packets sent, latencies overall and in the first and last measured second, and its loop's turns.</summary>
    private sealed record Share(long Sent, Histogram All, Histogram First, Histogram Last, Histogram Turns);

    // One thread per core the process may use, each with its own clients (whole rooms), so no load thread waits on another.
    private static Share Measure(List<BenchClient> clients, int seconds, int warmup)
    {
        // No more threads than rooms, since a room is never split: 3 rooms on 8 cores give 3
        // threads.
        int threads = Math.Clamp(Environment.ProcessorCount, 1, Math.Max(1, clients.Count / 2));
        // The 50 ms lead gives the threads time to start, so they leave their wait together at the
        // same start time.
        double start = NowMs + 50, measureFrom = start + warmup * 1000.0, end = measureFrom + seconds * 1000.0;
        // Sends are spread evenly over the frame, as players' frames are.
        for (int i = 0; i < clients.Count; i++) clients[i].NextSend = start + SendIntervalMs * i / clients.Count;
        // Index / 2 is the room, so both of its clients fall to the same thread: with 2 threads,
        // clients 6 and 7 (room 3) go to group 1.
        var groups = Enumerable.Range(0, threads).Select(t => clients.Where(c => c.Index / 2 % threads == t).ToList()).ToList();
        var shares = new Share[threads];
        // Each thread writes its own slot of shares, and the slots are read after the Joins below,
        // so no lock is needed.
        var workers = groups.Select((g, t) => new Thread(() => shares[t] = Drive(g, start, measureFrom, end)) { IsBackground = true }).ToList();
        foreach (var w in workers) w.Start();
        foreach (var w in workers) w.Join();
        var total = new Share(0, new Histogram(), new Histogram(), new Histogram(), new Histogram());
        foreach (var s in shares)
        {
            total.All.Merge(s.All);
            total.First.Merge(s.First);
            total.Last.Merge(s.Last);
            total.Turns.Merge(s.Turns);
        }
        return total with { Sent = shares.Sum(s => s.Sent) };
    }

    private static Share Drive(List<BenchClient> clients, double start, double measureFrom, double end)
    {
        var share = new Share(0, new Histogram(), new Histogram(), new Histogram(), new Histogram());
        long sent = 0;
        while (NowMs < start) Thread.Yield();
        double turnStart = NowMs;
        while (true)
        {
            double now = NowMs;
            if (now >= end) break;
            bool measuring = now >= measureFrom;
            // A turn is timed from the previous turn's start to this one's, so it covers both the
            // sending and the receiving pass.
            if (measuring) share.Turns.Add(now - turnStart);
            turnStart = now;
            foreach (var c in clients)
            {
                if (now < c.NextSend) continue;
                c.SendTransform(now);
                // Steps from the due time, not from now, so a late turn does not lower the rate; a
                // client that fell behind sends one packet per turn until it has caught up.
                c.NextSend += SendIntervalMs;
                if (measuring) sent++;
            }
            Receive(clients, share, measureFrom, end);
        }
        // Packets still on their way when the clock ran out.
        var drain = Stopwatch.StartNew();
        // Keeps polling for 300 ms without sending, so late arrivals count as delivered instead of
        // lost.
        while (drain.ElapsedMilliseconds < 300)
        {
            Receive(clients, share, measureFrom, end);
            Thread.Sleep(1);
        }
        return share with { Sent = sent };
    }

    private static void Receive(List<BenchClient> clients, Share share, double measureFrom, double end)
    {
        foreach (var c in clients)
        {
            c.Update();
            if (c.Arrivals.Count == 0) continue;
            // Read after Update, once per client, so the latency includes the time a packet waited
            // for this thread to reach the client.
            double arrived = NowMs;
            foreach (var sentAt in c.Arrivals)
            {
                // The send time decides, not the arrival: warm-up packets that arrive late are
                // left out, and packets sent before the end still count during the drain.
                if (sentAt < measureFrom || sentAt >= end) continue;
                double l = arrived - sentAt;
                share.All.Add(l);
                // With a single measured second, both conditions hold for the same packets and
                // First equals Last.
                if (sentAt < measureFrom + 1000) share.First.Add(l);
                if (sentAt >= end - 1000) share.Last.Add(l);
            }
            // Without this the next turn would count the same packets again.
            c.Arrivals.Clear();
        }
    }

    /// <summary>
    /// Updates the clients about once a millisecond until the condition holds. The calling thread
    /// does all the network work here, so a plain sleep would leave the connections without
    /// progress.
    /// </summary>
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
    private static void SetUpRooms(List<BenchClient> clients, int firstRoom)
    {
        string Name(int i) => "bench-" + (firstRoom + i / 2);
        for (int i = 0; i < clients.Count; i += 2)
            clients[i].Send(RelayOp.CreateRoom, w =>
            {
                w.PutText(Name(i));
                w.PutTable(new Dictionary<string, object> { ["scene"] = "HighwayDay" });
                w.Put((byte)0);
            });
        // ActorNumber stays 0 until the server reports the room joined. Guests join by name, so
        // the rooms must exist before the next loop.
        Pump(clients, () => clients.Where((_, i) => i % 2 == 0).All(c => c.ActorNumber != 0), 60_000);
        for (int i = 1; i < clients.Count; i += 2)
            clients[i].Send(RelayOp.JoinRoom, w =>
            {
                w.PutText(Name(i));
                w.Put((byte)0);
            });
        Pump(clients, () => clients.All(c => c.ActorNumber != 0), 60_000);
        foreach (var c in clients) c.Send(RelayOp.SetPlayerProperties, w => w.PutTable(new Dictionary<string, object> { ["Ready"] = true }));
        // The host waits for two property events before it asks for the scene, so the start does
        // not overtake the players' ready flags.
        Pump(clients, () => clients.Where((_, i) => i % 2 == 0).All(c => c.ReadyPeers >= 2), 60_000);
        for (int i = 0; i < clients.Count; i += 2) clients[i].Send(RelayOp.LoadScene, w => w.PutText("HighwayDay"));
        Pump(clients, () => clients.All(c => c.SceneLoading), 60_000);
        foreach (var c in clients)
        {
            // Derived from the actor number, so the two cars in a room get different ids; the
            // transforms sent later carry the same id.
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
        Pump(clients, () => clients.All(c => c.SeenSpawns >= 1), 60_000);
    }

    /// <summary>
    /// Signs in at most 16 clients at a time, and each task fills its own index, so tokens line up
    /// with client numbers whatever order the replies come in.
    /// </summary>
    private static async Task<string[]> SignInAsync(int httpPort, int count)
    {
        var tokens = new string[count];
        using var gate = new SemaphoreSlim(16);
        // A fresh id per process keeps device ids and names apart between load processes that sign
        // in to the same server.
        var run = Guid.NewGuid().ToString("N")[..8];
        await Task.WhenAll(Enumerable.Range(0, count).Select(async i =>
        {
            await gate.WaitAsync();
            try
            {
                using var backend = new BackendClient("http", "127.0.0.1", httpPort, "mapleorbit",
                    new BackendClientOptions { Timeout = TimeSpan.FromSeconds(30) });
                var s = await backend.AuthenticateDeviceAsync($"bench-device-{run}-{i}", $"b{run}{i}", create: true);
                tokens[i] = s.Token;
            }
            finally { gate.Release(); }
        }));
        return tokens;
    }
}

using System.Diagnostics;
using Racer.Services.Backend;

namespace Racer.Bench.Server;

/// <summary>Signed-in clients that hammer one operation for a fixed time and record each call's latency.</summary>
public sealed class LoadRun(BenchOptions options)
{
    private readonly List<(BackendClient Client, BackendSession Session)> players = new();

    public async Task SignInAsync()
    {
        var clientOptions = new BackendClientOptions { Timeout = TimeSpan.FromSeconds(30), Retries = 0 };
        var signIns = Enumerable.Range(0, options.Clients).Select(async i =>
        {
            var client = new BackendClient(options.Url.Scheme, options.Url.Host, options.Url.Port, options.ServerKey, clientOptions);
            var session = await client.AuthenticateDeviceAsync($"bench-{Guid.NewGuid():N}", "", create: true);
            // A profile's worth of objects, so listings return what the game's would.
            await client.WriteStorageObjectsAsync(session, Enumerable.Range(0, 9).Select(k => new StorageWrite("PlayerData", $"k{k}", "{\"v\":0}")).ToList());
            return (client, session);
        });
        players.AddRange(await Task.WhenAll(signIns));
    }

    public Task WriteOnceAsync(int player, long n)
    {
        var (client, session) = players[player];
        return client.WriteStorageObjectsAsync(session, [new StorageWrite("PlayerData", "coin", $"{{\"coin\":{n}}}")]);
    }

    public Task ListOnceAsync(int player, long n)
    {
        var (client, session) = players[player];
        return client.ListStorageObjectsAsync(session, "PlayerData", session.UserId);
    }

    public async Task<PhaseResult> RunAsync(string name, Func<int, long, Task> call)
    {
        await Phase(call, TimeSpan.FromSeconds(2), null);
        var latencies = new List<double>[players.Count];
        var clock = Stopwatch.StartNew();
        int errors = await Phase(call, TimeSpan.FromSeconds(options.Seconds), latencies);
        var elapsed = clock.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        var result = new PhaseResult(name, all.Length / elapsed, Percentile(all, 0.50), Percentile(all, 0.99), errors);
        Console.WriteLine($"  {result.Line()}");
        return result;
    }

    private async Task<int> Phase(Func<int, long, Task> call, TimeSpan length, List<double>[]? latencies)
    {
        var deadline = Stopwatch.GetTimestamp() + (long)(length.TotalSeconds * Stopwatch.Frequency);
        int errors = 0;
        var workers = Enumerable.Range(0, players.Count).Select(async p =>
        {
            var mine = new List<double>(4096);
            if (latencies is not null) latencies[p] = mine;
            for (long n = 0; Stopwatch.GetTimestamp() < deadline; n++)
            {
                long start = Stopwatch.GetTimestamp();
                try { await call(p, n); }
                catch (Exception) { Interlocked.Increment(ref errors); continue; }
                mine.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        });
        await Task.WhenAll(workers);
        return errors;
    }

    private static double Percentile(double[] sorted, double q) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
}

public sealed record PhaseResult(string Name, double PerSecond, double P50, double P99, int Errors)
{
    public string Line() => $"{Name}: {PerSecond:F0} req/s, p50 {P50:F2} ms, p99 {P99:F2} ms, errors {Errors}";
}

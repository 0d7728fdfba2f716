using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text.Json;
using Racer.Services.Backend;

namespace Racer.Bench.Server;

/// <summary>
/// Signed-in clients spread over one or more nodes that hammer one operation for a fixed time and record each call's
/// latency. Client i talks to node i mod nodes.
/// </summary>
public sealed class LoadRun(int clients, int seconds, string serverKey, IReadOnlyList<Uri> nodes) : IDisposable
{
    /// <summary>CPU time used so far by the servers under load, so a phase can say how busy they were.</summary>
    public Func<TimeSpan>? ServerCpu { get; init; }

    /// <summary>CPU time used so far by the database server, when it runs on this machine.</summary>
    public Func<TimeSpan>? DatabaseCpu { get; init; }

    private readonly List<(BackendClient? Client, BackendSession? Session, HttpClient Raw)> players = new();

    public async Task SignInAsync()
    {
        var clientOptions = new BackendClientOptions { Timeout = TimeSpan.FromSeconds(30), Retries = 0 };
        var signIns = Enumerable.Range(0, clients).Select(async i =>
        {
            var node = nodes[i % nodes.Count];
            var client = new BackendClient(node.Scheme, node.Host, node.Port, serverKey, clientOptions);
            var session = await client.AuthenticateDeviceAsync($"bench-{Guid.NewGuid():N}", "", create: true);
            // A profile's worth of objects, so listings return what the game's would.
            await client.WriteStorageObjectsAsync(session, Enumerable.Range(0, 9).Select(k => new StorageWrite("PlayerData", $"k{k}", "{\"v\":0}")).ToList());
            var raw = new HttpClient { BaseAddress = node };
            raw.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", session.Token);
            return ((BackendClient?)client, (BackendSession?)session, raw);
        });
        players.AddRange(await Task.WhenAll(signIns));
    }

    /// <summary>Plain HTTP clients only, for a server without accounts.</summary>
    public Task SignInBareAsync()
    {
        for (int i = 0; i < clients; i++) players.Add((null, null, new HttpClient { BaseAddress = nodes[i % nodes.Count] }));
        return Task.CompletedTask;
    }

    public Task WriteOnceAsync(int player, long n)
    {
        var (client, session, _) = players[player];
        return client!.WriteStorageObjectsAsync(session!, [new StorageWrite("PlayerData", "coin", $"{{\"coin\":{n}}}")]);
    }

    /// <summary>
    /// The same write as <see cref="WriteOnceAsync"/>, the same body on the wire, as plain HTTP: a load generator that
    /// spends less of its own CPU per call, so the bench measures the servers rather than itself.
    /// </summary>
    public async Task WriteRawOnceAsync(int player, long n)
    {
        var body = JsonSerializer.SerializeToUtf8Bytes(new StorageWriteRequest([new StorageWrite("PlayerData", "coin", $"{{\"coin\":{n}}}")]), BackendWire.Json);
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = JsonType;
        using var answer = await players[player].Raw.PutAsync(BackendRoutes.Storage, content);
        answer.EnsureSuccessStatusCode();
        await answer.Content.ReadAsByteArrayAsync();
    }

    private static readonly MediaTypeHeaderValue JsonType = new("application/json");

    public Task ListOnceAsync(int player, long n)
    {
        var (client, session, _) = players[player];
        return client!.ListStorageObjectsAsync(session!, "PlayerData", session!.UserId);
    }

    /// <summary>The player's storage listing as plain HTTP, read as bytes: the same client work as <see cref="GetOnceAsync"/>.</summary>
    public Task ReadRawOnceAsync(int player, long n) => GetOnceAsync(player, BackendRoutes.StorageCollection("PlayerData"));

    public async Task GetOnceAsync(int player, string path)
    {
        using var answer = await players[player].Raw.GetAsync(path);
        answer.EnsureSuccessStatusCode();
        await answer.Content.ReadAsByteArrayAsync();
    }

    public async Task<PhaseResult> RunAsync(string name, Func<int, long, Task> call)
    {
        await Phase(call, TimeSpan.FromSeconds(2), null);
        var latencies = new List<double>[players.Count];
        var self = Process.GetCurrentProcess();
        var (clientCpu, serverCpu, databaseCpu) = (self.TotalProcessorTime, ServerCpu?.Invoke() ?? TimeSpan.Zero, DatabaseCpu?.Invoke());
        var clock = Stopwatch.StartNew();
        int errors = await Phase(call, TimeSpan.FromSeconds(seconds), latencies);
        var elapsed = clock.Elapsed.TotalSeconds;
        self.Refresh();
        double clientCores = (self.TotalProcessorTime - clientCpu).TotalSeconds / elapsed;
        double serverCores = ((ServerCpu?.Invoke() ?? TimeSpan.Zero) - serverCpu).TotalSeconds / elapsed;
        double? databaseCores = DatabaseCpu is null ? null : (DatabaseCpu() - databaseCpu!.Value).TotalSeconds / elapsed;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        var result = new PhaseResult(name, all.Length / elapsed, Percentile(all, 0.50), Percentile(all, 0.99), errors, clientCores, serverCores, databaseCores);
        Console.WriteLine($"  {result.Line()}");
        return result;
    }

    /// <summary>
    /// Loads the server in short windows for at least <paramref name="minSeconds"/> and then until its rate stops
    /// climbing (the last three windows within 5 % of each other), at most <paramref name="maxSeconds"/>: a node's JIT
    /// keeps optimising its request path under load for tens of seconds, and a phase measured before that measures the
    /// compiler. The floor matters: before the optimised code arrives the rate can sit flat for a while.
    /// </summary>
    public async Task SettleAsync(string name, Func<int, long, Task> call, int minSeconds = 30, int maxSeconds = 90)
    {
        var window = TimeSpan.FromSeconds(2);
        var rates = new List<double>();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < maxSeconds)
        {
            var latencies = new List<double>[players.Count];
            var start = Stopwatch.GetTimestamp();
            await Phase(call, window, latencies);
            rates.Add(latencies.Sum(l => l.Count) / Stopwatch.GetElapsedTime(start).TotalSeconds);
            if (clock.Elapsed.TotalSeconds >= minSeconds && rates.Count >= 3 && rates[^3..].Max() <= 1.05 * rates[^3..].Min()) break;
        }
        Console.WriteLine($"  {name}: settled after {clock.Elapsed.TotalSeconds:F0} s at {rates[^1]:F0} req/s " +
                          $"(windows: {string.Join(", ", rates.Select(r => r.ToString("F0")))})");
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

    public static double Percentile(double[] sorted, double q) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];

    public void Dispose()
    {
        foreach (var (client, _, raw) in players)
        {
            client?.Dispose();
            raw.Dispose();
        }
    }
}

/// <summary>One measured phase; the CPU figures are cores kept busy on average (1.0 = one core all the time).</summary>
public sealed record PhaseResult(string Name, double PerSecond, double P50, double P99, int Errors, double ClientCores = 0, double ServerCores = 0,
    double? DatabaseCores = null)
{
    public string Line() => $"{Name}: {PerSecond:F0} req/s, p50 {P50:F2} ms, p99 {P99:F2} ms, errors {Errors}, " +
                            $"CPU: load {ClientCores:F1} cores, servers {ServerCores:F1} cores{DatabaseCores switch { { } d => $", database {d:F1} cores", null => "" }}";
}

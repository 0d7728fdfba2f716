using System.Globalization;
using System.Security.Cryptography;
using Racer.Services.Backend;

namespace Racer.Bench.Server;

/// <summary>
/// PostgreSQL storage writes on one node and on two, beside the database's raw ceiling and a bare endpoint, measured
/// in turns: every server stays up for the whole run and each round loads them one after another, so a change in the
/// machine's other load shows in every figure of that round rather than in one setup only.
/// </summary>
public sealed class PostgresWriteRounds(BenchOptions options, string admin, string work)
{
    public const int Rounds = 3;

    /// <summary>One round: the raw ceiling, the bench's own load against a bare endpoint, one node, two nodes.</summary>
    public sealed record Round(PhaseResult Raw, PhaseResult Bare, PhaseResult One, PhaseResult Two);

    public sealed record Outcome(IReadOnlyList<Round> Rounds, PhaseResult OneLists, PhaseResult TwoLists, string? ClientCpus);

    public async Task<Outcome> RunAsync()
    {
        var keyFile = Path.Combine(work, "session.key");
        await File.WriteAllTextAsync(keyFile, Convert.ToBase64String(RandomNumberGenerator.GetBytes(64)));
        var database = await DatabaseCpu.FindAsync(admin);
        Func<TimeSpan>? databaseCpu = database is null ? null : () => database.Used;
        // The raw clients run on the CPUs of both nodes together, so the nodes have no more CPU to drive the database with.
        var clientCpus = options.NodeCpus.Length == 0 ? null : string.Join(",", options.NodeCpus.Take(2));

        await using var rawDb = await BenchDatabase.CreateAsync(admin);
        await using var oneDb = await BenchDatabase.CreateAsync(admin);
        await using var twoDb = await BenchDatabase.CreateAsync(admin);
        var servers = new List<ServerProcess>();
        try
        {
            async Task<ServerProcess> Node(int cpus, BenchDatabase db)
            {
                var node = await ServerProcess.StartAsync(options.ServerDll,
                    ["--store", db.ConnectionString, "--session-key-file", keyFile, "--server-key", options.ServerKey,
                     "--data", Path.Combine(work, $"pg-node{servers.Count}"), "--relay-port", "0"],
                    options.CpusOfNode(cpus), BackendRoutes.Health, options.NodeEnvironment);
                servers.Add(node);
                return node;
            }
            var one = await Node(0, oneDb);
            var twoA = await Node(0, twoDb);
            var twoB = await Node(1, twoDb);
            var bare = await ServerProcess.StartAsync(typeof(BareEndpoint).Assembly.Location, ["bare"], options.CpusOfNode(0), BareEndpoint.Path);
            servers.Add(bare);

            using var oneLoad = new LoadRun(options.Clients, options.Seconds, options.ServerKey, [one.Url]) { ServerCpu = () => one.Cpu, DatabaseCpu = databaseCpu };
            using var twoLoad = new LoadRun(options.Clients, options.Seconds, options.ServerKey, [twoA.Url, twoB.Url])
            {
                ServerCpu = () => twoA.Cpu + twoB.Cpu,
                DatabaseCpu = databaseCpu,
            };
            using var bareLoad = new LoadRun(options.Clients, options.Seconds, options.ServerKey, [bare.Url]) { ServerCpu = () => bare.Cpu };
            await oneLoad.SignInAsync();
            await twoLoad.SignInAsync();
            await bareLoad.SignInBareAsync();

            // A freshly started node keeps compiling its hot paths for many seconds, longer on one core, where the compiler
            // shares it with the requests; the rounds start after that.
            Console.WriteLine("PostgreSQL writes, warm-up");
            for (int w = 0; w < 2; w++)
            {
                await oneLoad.RunAsync("one node", oneLoad.WriteRawOnceAsync);
                await twoLoad.RunAsync("two nodes", twoLoad.WriteRawOnceAsync);
            }
            await bareLoad.RunAsync("bare endpoint, PUT", bareLoad.WriteRawOnceAsync);

            var rounds = new List<Round>();
            for (int r = 1; r <= Rounds; r++)
            {
                Console.WriteLine($"PostgreSQL writes, round {r} of {Rounds}");
                var raw = await PostgresCeiling.MeasureOnAsync(clientCpus, rawDb.ConnectionString, options.Clients, TimeSpan.FromSeconds(options.Seconds));
                Console.WriteLine($"  {raw.Line()}");
                rounds.Add(new Round(raw,
                    await bareLoad.RunAsync("bare endpoint, PUT", bareLoad.WriteRawOnceAsync),
                    await oneLoad.RunAsync("PostgreSQL, one node, storage writes", oneLoad.WriteRawOnceAsync),
                    await twoLoad.RunAsync("PostgreSQL, two nodes, storage writes", twoLoad.WriteRawOnceAsync)));
            }
            var oneLists = await oneLoad.RunAsync("PostgreSQL, one node, storage lists", oneLoad.ListOnceAsync);
            var twoLists = await twoLoad.RunAsync("PostgreSQL, two nodes, storage lists", twoLoad.ListOnceAsync);
            return new Outcome(rounds, oneLists, twoLists, clientCpus);
        }
        finally
        {
            foreach (var s in servers) await s.DisposeAsync();
        }
    }

    /// <summary>The phase of the middle rate among <paramref name="phases"/>.</summary>
    public static PhaseResult Median(IEnumerable<PhaseResult> phases)
    {
        var sorted = phases.OrderBy(p => p.PerSecond).ToList();
        return sorted[sorted.Count / 2];
    }

    public static void Print(Outcome outcome)
    {
        Console.WriteLine();
        Console.WriteLine($"PostgreSQL writes in turns ({Rounds} rounds; raw clients on CPUs {outcome.ClientCpus ?? "any"}; CPU = load / servers / database cores):");
        Console.WriteLine("| round | raw ceiling writes/s | raw p99 | raw CPU | bare PUT req/s | one node writes/s | one p99 | one CPU | two nodes writes/s | two p99 | two CPU | two / one | two / raw |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        int n = 0;
        foreach (var r in outcome.Rounds)
            Console.WriteLine($"| {++n} | {r.Raw.PerSecond:F0} | {r.Raw.P99:F2} ms | {Cores(r.Raw)} | {r.Bare.PerSecond:F0} | {r.One.PerSecond:F0} | {r.One.P99:F2} ms | {Cores(r.One)} " +
                              $"| {r.Two.PerSecond:F0} | {r.Two.P99:F2} ms | {Cores(r.Two)} | {r.Two.PerSecond / r.One.PerSecond:F2}x | {r.Two.PerSecond / r.Raw.PerSecond:P0} |");
        var scale = outcome.Rounds.Select(r => r.Two.PerSecond / r.One.PerSecond).Order().ToList();
        var share = outcome.Rounds.Select(r => r.Two.PerSecond / r.Raw.PerSecond).Order().ToList();
        Console.WriteLine($"two nodes / one node: {scale[0]:F2}-{scale[^1]:F2}x, median {scale[scale.Count / 2]:F2}x; " +
                          $"two nodes / raw ceiling: {share[0]:P0}-{share[^1]:P0}, median {share[share.Count / 2]:P0}");
    }

    public static string Cores(PhaseResult p) =>
        $"{p.ClientCores:F1} / {p.ServerCores:F1} / {(p.DatabaseCores is { } d ? d.ToString("F1", CultureInfo.InvariantCulture) : "-")}";
}

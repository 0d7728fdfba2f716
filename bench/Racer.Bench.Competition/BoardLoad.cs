using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Npgsql;
using Racer.Rules;
using Racer.Server.Competition;
using Racer.Server.Hosting;
using Racer.Services.Backend;
using Racer.Services.Competition;

namespace Racer.Bench.Competition;

/// <summary>
/// A board of many records on one store, then 64 clients in turns: submit-and-rank (a run sent, verified, stored and
/// ranked), top-100 reads, around-me reads, and the storage listing of the storage-read bench for comparison.
/// </summary>
public static class BoardLoad
{
    public const string Board = "oneway-HighwayDay";

    /// <summary>One phase's figures of the last round: requests a second and the median and 99th-percentile latency (ms).</summary>
    public sealed record Phase(string Store, string Name, string Load, double PerSecond, double P50, double P99);

    /// <summary>
    /// Each phase saturated (every client sends its next request when the last is answered: the throughput), then, with
    /// <paramref name="rate"/> above 0, at that many requests a second offered by the same clients on a fixed schedule,
    /// each latency counted from the moment its request was due (so a stall counts for every request it held up).
    /// </summary>
    public static async Task<IReadOnlyList<Phase>> RunAsync(RuleContent content, string store, int records, int clients, int seconds, int rounds,
        int rate)
    {
        await using var served = await ServeAsync(store, records);
        return await LoadAsync(content, served.Name, served.Server.BaseUri, served.Server.ServerKey, clients, seconds, rounds, rate);
    }

    /// <summary>A server on a store of its own (a temporary SQLite file, or a new database on the PostgreSQL server given), its board filled.</summary>
    public sealed class Served(EmbeddedBackend server, string name, string directory, string? admin, string? database) : IAsyncDisposable
    {
        public EmbeddedBackend Server => server;

        /// <summary>"SQLite" or "PostgreSQL".</summary>
        public string Name => name;

        public async ValueTask DisposeAsync()
        {
            await server.DisposeAsync();
            if (database is not null)
            {
                await using var c = new NpgsqlConnection(admin);
                await c.OpenAsync();
                await new NpgsqlCommand($"DROP DATABASE IF EXISTS {database} WITH (FORCE)", c).ExecuteNonQueryAsync();
            }
            try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
        }
    }

    public static async Task<Served> ServeAsync(string store, int records)
    {
        var dir = Path.Combine(Path.GetTempPath(), "racer-bench-boards-" + Guid.NewGuid().ToString("N"));
        string? database = null, admin = null;
        Action<BackendOptions> setup = _ => { };
        if (store != "sqlite")
        {
            admin = store;
            database = "racer_bench_" + Guid.NewGuid().ToString("N");
            await using (var c = new NpgsqlConnection(admin)) { await c.OpenAsync(); await new NpgsqlCommand($"CREATE DATABASE {database}", c).ExecuteNonQueryAsync(); }
            var cs = new NpgsqlConnectionStringBuilder(admin) { Database = database }.ConnectionString;
            Directory.CreateDirectory(dir);
            var key = Path.Combine(dir, "session.key");
            await File.WriteAllTextAsync(key, Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(64)));
            setup = o => { o.Store = cs; o.SessionKeyFile = key; };
            store = cs;
        }
        var server = await EmbeddedBackend.StartAsync(Path.Combine(dir, "data"), new EmbeddedBackendSettings { Configure = setup });
        var served = new Served(server, Describe(store), dir, admin, database);
        try
        {
            var fill = Stopwatch.StartNew();
            await FillAsync(store, Path.Combine(dir, "data", "backend.db"), records);
            Console.WriteLine($"{served.Name}: {records:N0} records on {Board} in {fill.Elapsed.TotalSeconds:F1} s");
        }
        catch
        {
            await served.DisposeAsync();
            throw;
        }
        return served;
    }

    /// <summary>The phases against a server that is running (in this process or another), its board filled.</summary>
    public static async Task<IReadOnlyList<Phase>> LoadAsync(RuleContent content, string storeName, Uri server, string serverKey, int clients,
        int seconds, int rounds, int rate)
    {
        var last = new List<Phase>();
        Console.WriteLine($"{storeName} at {server}: {clients} clients, {seconds} s a phase");
        var players = await Task.WhenAll(Enumerable.Range(0, clients).Select(async i =>
        {
            var client = new BackendClient(server.Scheme, server.Host, server.Port, serverKey,
                new BackendClientOptions { Timeout = TimeSpan.FromSeconds(30), Retries = 0 });
            var session = await client.AuthenticateDeviceAsync("bench-" + Guid.NewGuid().ToString("N"), "", create: true);
            await client.WriteStorageObjectsAsync(session, [new StorageWrite("PlayerData", "coin", "{\"coin\":1}")]);
            return (client, session);
        }));
        // Every client's submissions have their own scores, spread over the board.
        var runs = Enumerable.Range(0, 8).Select(i => SyntheticRun.Make(content, 30f + i * 40f, 180f)).ToArray();
        var traces = runs.Select(r => Convert.ToBase64String(r.Trace.Encode())).ToArray();
        var phases = new (string Name, Func<BackendClient, BackendSession, int, Task> Call)[]
        {
            ("submit-and-rank", (c, s, n) =>
            {
                var (_, claim) = runs[n % runs.Length];
                return c.SubmitRunAsync(s, new RunSubmission(Guid.NewGuid().ToString("N"), traces[n % runs.Length],
                    new RunClaimWire(claim.Score, [.. claim.Coins], claim.Experience, claim.NearMisses)));
            }),
            ("top 100", (c, s, _) => c.GetLeaderboardAsync(s, Board, CompetitionRoutes.All, 100)),
            ("around me", (c, s, _) => c.GetAroundMeAsync(s, Board, CompetitionRoutes.All, 11)),
            ("storage read", (c, s, _) => c.ListStorageObjectsAsync(s, "PlayerData", s.UserId)),
        };
        for (int round = 1; round <= rounds; round++)
        {
            last.Clear();
            foreach (int offered in rate > 0 ? new[] { 0, rate } : [0])
                foreach (var (name, call) in phases)
                {
                    var (count, p50, p99) = await LoadAsync(players, call, TimeSpan.FromSeconds(seconds), offered);
                    string load = offered == 0 ? "saturated" : $"{offered:N0}/s";
                    Console.WriteLine($"round {round} {name,-16} {load,-10} {count / (double)seconds,9:N0} req/s  p50 {p50:F2} ms  p99 {p99:F2} ms");
                    last.Add(new Phase(storeName, name, load, count / (double)seconds, p50, p99));
                }
        }
        foreach (var (c, _) in players) c.Dispose();
        return last;
    }

    /// <summary>
    /// The last round of every store as one table, each phase beside the storage read of the same store and run: its
    /// share of the storage read's requests a second, and its p99 over the storage read's.
    /// </summary>
    public static void Report(IEnumerable<Phase> phases)
    {
        Console.WriteLine();
        Console.WriteLine("| store | load | phase | req/s | p50 | p99 | req/s ÷ storage read | p99 ÷ storage read |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var run in phases.GroupBy(p => (p.Store, p.Load)))
        {
            var read = run.Single(p => p.Name == "storage read");
            foreach (var p in run)
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"| {p.Store} | {p.Load} | {p.Name} | {p.PerSecond:N0} | {p.P50:F2} ms | {p.P99:F2} ms | {p.PerSecond / read.PerSecond:F2} | {p.P99 / read.P99:F2} |"));
        }
    }

    private static string Describe(string store) => store == "sqlite" ? "SQLite" : "PostgreSQL";

    // Board rows straight into the store's table, one made-up player each, their points spread over 0 to 40,000 as
    // real runs of a few minutes score, so a bench player's own run lands among them.
    private static async Task FillAsync(string store, string sqliteFile, int records)
    {
        const string rows = """
            SELECT 'oneway-HighwayDay', 'all', 'bench-user-' || g, (g * 7919) % 40000, 1000 + g, 'bench-run-' || g, g % 14 FROM s
            """;
        if (store == "sqlite")
        {
            await using var c = new SqliteConnection($"Data Source={sqliteFile};Default Timeout=60");
            await c.OpenAsync();
            await using var cmd = c.CreateCommand();
            cmd.CommandText = $"""
                WITH RECURSIVE s(g) AS (SELECT 1 UNION ALL SELECT g + 1 FROM s WHERE g < {records})
                INSERT INTO board_scores (board, period, user_id, score, achieved, run_id, car) {rows}
                """;
            await cmd.ExecuteNonQueryAsync();
            cmd.CommandText = BoardCounts.RebuildSql;
            await cmd.ExecuteNonQueryAsync();
            return;
        }
        await using var pg = new NpgsqlConnection(store);
        await pg.OpenAsync();
        await using var insert = new NpgsqlCommand($"""
            WITH s(g) AS (SELECT generate_series(1, {records}))
            INSERT INTO board_scores (board, period, user_id, score, achieved, run_id, car) {rows.Replace("g % 14", "(g % 14)::int").Replace("(g * 7919)", "(g::bigint * 7919)")}
            """, pg) { CommandTimeout = 600 };
        await insert.ExecuteNonQueryAsync();
        await new NpgsqlCommand(BoardCounts.RebuildSql, pg) { CommandTimeout = 600 }.ExecuteNonQueryAsync();
        await new NpgsqlCommand("ANALYZE board_scores; ANALYZE board_counts", pg).ExecuteNonQueryAsync();
    }

    private static async Task<(long Count, double P50, double P99)> LoadAsync((BackendClient, BackendSession)[] players,
        Func<BackendClient, BackendSession, int, Task> call, TimeSpan length, int rate)
    {
        long begin = Stopwatch.GetTimestamp();
        var until = begin + (long)(length.TotalSeconds * Stopwatch.Frequency);
        // Paced: client i's k-th request is due at begin + (k * clients + i) / rate.
        double tick = rate > 0 ? Stopwatch.Frequency / (double)rate : 0;
        var latencies = await Task.WhenAll(players.Select(async (p, i) =>
        {
            var mine = new List<double>();
            int n = i;
            for (long k = 0; ; k++)
            {
                long due = rate > 0 ? begin + (long)((k * players.Length + i) * tick) : Stopwatch.GetTimestamp();
                if (due >= until) break;
                long wait = due - Stopwatch.GetTimestamp();
                if (wait > 0) await Task.Delay(TimeSpan.FromSeconds(wait / (double)Stopwatch.Frequency));
                await call(p.Item1, p.Item2, n++);
                mine.Add(Stopwatch.GetElapsedTime(due).TotalMilliseconds);
            }
            return mine;
        }));
        var all = latencies.SelectMany(l => l).Order().ToArray();
        return (all.Length, all[all.Length / 2], all[(int)(all.Length * 0.99)]);
    }
}

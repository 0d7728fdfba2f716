/*
 * Measures a storage server's throughput by starting servers as child processes, loading them from
 * this process and comparing each rate with a yardstick: a database's raw write rate or an
 * endpoint that does no work. RunAsync owns the temporary folder, RunAllAsync decides which setups
 * run, RunSetupAsync takes one setup from start to shutdown, and Print turns the collected rows
 * into a table and ratios. NaN marks a phase that was not measured, and Print leaves such rows out
 * of the table. The returned number is an exit code: 0 when the counted phases had no errors,
 * otherwise 1.
 */
using System.Security.Cryptography;
using Racer.Services.Backend;

namespace Racer.Bench.Server;

/// <summary>
/// One run of every setup, each against servers this bench starts and stops itself: SQLite on one node, PostgreSQL on
/// one and on two nodes (when a PostgreSQL server is given), a bare endpoint, and each database's raw write ceiling.
/// </summary>
public sealed class BackendBench(BenchOptions options)
{
    /// <summary>
    /// The GUID gives each run a folder of its own, so two runs at once, or one after a failed
    /// clean-up, never share node data.
    /// </summary>
    private readonly string work = Path.Combine(Path.GetTempPath(), "racer-bench-server-" + Guid.NewGuid().ToString("N"));

    public async Task<int> RunAsync()
    {
        Directory.CreateDirectory(work);
        try
        {
            return await RunAllAsync();
        }
        finally
        {
            // RunAllAsync has stopped its own nodes by now, so their data can go. An IOException
            // here is swallowed because a leftover folder must not replace the bench's result or
            // hide an earlier exception.
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    private async Task<int> RunAllAsync()
    {
        Console.WriteLine($"Backend load: {options.Clients} clients, {options.Seconds} s per phase, {Environment.ProcessorCount} cores, " +
                          $"nodes on CPUs {(options.NodeCpus.Length == 0 ? "any" : string.Join(" / ", options.NodeCpus))}");
        var rows = new List<SetupResult>();
        var ceilings = new List<PhaseResult>();

        // The bare endpoint runs beside the SQLite node on the same CPUs, and the two are loaded in turn, so a change in the
        // machine's other load shows in both halves of each ratio.
        if (!options.SkipSqlite)
        {
            Console.WriteLine("SQLite, one node, beside a bare endpoint on the same CPUs");
            // Measured before any node starts, so nothing the bench launches competes for the
            // disk. It is capped at five seconds: phases of 10 s give 5 s here, phases of 3 s give
            // 3 s.
            var sqliteCeiling = options.ReadsOnly ? double.NaN : SqliteCeiling.Measure(TimeSpan.FromSeconds(Math.Min(options.Seconds, 5)));
            if (!options.ReadsOnly) Console.WriteLine($"  raw SQLite writes (one transaction each, WAL, synchronous=NORMAL): {sqliteCeiling:F0}/s");
            // The child is this bench's own assembly, started with "bare". It is disposed at the
            // end of this block, so it takes no CPU during the PostgreSQL rounds.
            await using var bareNode = await ServerProcess.StartAsync(typeof(BareEndpoint).Assembly.Location, ["bare"], options.CpusOfNode(0), BareEndpoint.Path);
            rows.Add(await RunSetupAsync("SQLite, one node", 1, ["--store", "sqlite"], sqliteCeiling, bareNode));
        }

        PostgresWriteRounds.Outcome? postgres = null;
        if (options.ReadsOnly) Console.WriteLine("PostgreSQL, writes and lists: skipped (--reads-only)");
        else if (options.Postgres is { } admin)
        {
            postgres = await new PostgresWriteRounds(options, admin, work).RunAsync();
            // One raw median serves both PostgreSQL rows, so their shares of the ceiling are
            // comparable. The rows have no plain GET rounds, hence the empty lists.
            var raw = PostgresWriteRounds.Median(postgres.Rounds.Select(r => r.Raw));
            rows.Add(new SetupResult("PostgreSQL, one node", PostgresWriteRounds.Median(postgres.Rounds.Select(r => r.One)), postgres.OneLists, [], raw.PerSecond));
            rows.Add(new SetupResult("PostgreSQL, two nodes", PostgresWriteRounds.Median(postgres.Rounds.Select(r => r.Two)), postgres.TwoLists, [], raw.PerSecond));
            ceilings.Add(raw);
        }
        else Console.WriteLine("PostgreSQL: skipped (no --postgres CONNECTION given)");

        Print(rows, ceilings);
        if (postgres is not null) PostgresWriteRounds.Print(postgres);
        // The rows hold one median per setup, so errors from the other rounds are added here. The
        // sum is only compared with zero, so counting an error twice changes nothing.
        int roundErrors = postgres?.Rounds.Sum(r => r.Bare.Errors + r.One.Errors + r.Two.Errors) ?? 0;
        return roundErrors + rows.Sum(r => r.Writes.Errors + r.Lists.Errors + r.Reads.Sum(p => p.Read.Errors + p.Bare.Errors)) == 0 ? 0 : 1;
    }

    /// <summary>
    /// Starts the nodes one after another, each with its own data folder and CPU list, then runs
    /// warm-up, writes and lists, and the GET rounds only when a bare endpoint is passed. The
    /// caller keeps ownership of that endpoint; the nodes are disposed here.
    /// </summary>
    private async Task<SetupResult> RunSetupAsync(string name, int nodeCount, string[] args, double ceiling, ServerProcess? bare)
    {
        // Declared outside the try so that, if the second node fails to start, the first is still
        // stopped in the finally.
        var nodes = new List<ServerProcess>();
        try
        {
            for (int i = 0; i < nodeCount; i++)
                nodes.Add(await ServerProcess.StartAsync(options.ServerDll, [.. args, "--server-key", options.ServerKey, "--data", Path.Combine(work, $"node{i}"), "--relay-port", "0"],
                    options.CpusOfNode(i), BackendRoutes.Health));
            // CPU time is summed over the nodes, so two nodes using 1.5 cores each show as 3. The
            // load is disposed on leaving the try, before the nodes it talks to.
            using var load = new LoadRun(options.Clients, options.Seconds, options.ServerKey, nodes.Select(n => n.Url).ToList())
            {
                ServerCpu = () => nodes.Aggregate(TimeSpan.Zero, (sum, n) => sum + n.Cpu),
            };
            await load.SignInAsync();
            // NaN keeps the row out of the table, and zero errors keep a skipped phase from
            // affecting the exit code.
            var skipped = new PhaseResult("skipped", double.NaN, double.NaN, double.NaN, 0);
            // A freshly started node keeps compiling its hot paths for several seconds; the measured phase starts after that.
            if (!options.ReadsOnly) await load.RunAsync("storage writes, warm-up", load.WriteRawOnceAsync);
            var writes = options.ReadsOnly ? skipped : await load.RunAsync("storage writes", load.WriteRawOnceAsync);
            var lists = options.ReadsOnly ? skipped : await load.RunAsync("storage lists", load.ListOnceAsync);
            var reads = new List<(PhaseResult Read, PhaseResult Bare)>();
            if (bare is not null)
            {
                // Same client count and duration as the node's load, so the two rates differ by
                // the server's work and not by the pressure put on it.
                using var bareLoad = new LoadRun(options.Clients, options.Seconds, options.ServerKey, [bare.Url]) { ServerCpu = () => bare.Cpu };
                await bareLoad.SignInBareAsync();
                // Both sides settle first: the JIT keeps optimising the server's request path for a while after start.
                Func<int, long, Task> read = options.Health ? (p, _) => load.GetOnceAsync(p, BackendRoutes.Health) : load.ReadRawOnceAsync;
                string what = options.Health ? "health checks" : "storage reads";
                await load.SettleAsync(what + ", warm-up", read);
                await bareLoad.SettleAsync("bare endpoint, warm-up", (p, _) => bareLoad.GetOnceAsync(p, BareEndpoint.Path));
                // The two halves of a pair are awaited in turn, never together, so they don't
                // compete for the CPUs they share. Three rounds make six measured phases.
                for (int round = 0; round < options.ReadRounds; round++)
                    reads.Add((await load.RunAsync(what + ", plain GET", read),
                        await bareLoad.RunAsync("bare endpoint, plain GET", (p, _) => bareLoad.GetOnceAsync(p, BareEndpoint.Path))));
            }
            return new SetupResult(name, writes, lists, reads, ceiling);
        }
        finally
        {
            foreach (var n in nodes) await n.DisposeAsync();
        }
    }

    private void Print(IReadOnlyList<SetupResult> rows, IReadOnlyList<PhaseResult> ceilings)
    {
        Console.WriteLine();
        Console.WriteLine("| setup | writes/s | write p50 | write p99 | raw ceiling writes/s | of ceiling | CPU load / servers / database | lists/s | list p50 | list p99 |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        // The share is writes over raw ceiling: 5000/s against 20000/s is 25 percent.
        foreach (var r in rows.Where(r => !double.IsNaN(r.Writes.PerSecond)))
            Console.WriteLine($"| {r.Name} | {r.Writes.PerSecond:F0} | {r.Writes.P50:F2} ms | {r.Writes.P99:F2} ms | {r.Ceiling:F0} | {r.Writes.PerSecond / r.Ceiling:P0} " +
                              $"| {Cores(r.Writes)} | {r.Lists.PerSecond:F0} | {r.Lists.P50:F2} ms | {r.Lists.P99:F2} ms |");
        foreach (var c in ceilings)
            Console.WriteLine($"| {c.Name} (median round) | {c.PerSecond:F0} | {c.P50:F2} ms | {c.P99:F2} ms | | | {Cores(c)} | | | |");
        // Rows are found by the exact names RunAllAsync gives them; if a name changes in one place
        // only, the comparison line silently disappears.
        var one = rows.FirstOrDefault(r => r.Name == "PostgreSQL, one node");
        var two = rows.FirstOrDefault(r => r.Name == "PostgreSQL, two nodes");
        if (one is not null && two is not null)
            Console.WriteLine($"PostgreSQL two nodes / one node: {two.Writes.PerSecond / one.Writes.PerSecond:F2}x writes; two nodes at {two.Writes.PerSecond / two.Ceiling:P0} of the raw ceiling");
        foreach (var r in rows.Where(r => r.Reads.Count > 0))
        {
            // Each ratio pairs a round's read with the bare run right after it, so slow drift in
            // machine load largely cancels out. Rounds of 30000/60000 and 36000/60000 give
            // 0.50-0.60, mean 0.55.
            var ratios = r.Reads.Select(p => p.Read.PerSecond / p.Bare.PerSecond).ToList();
            Console.WriteLine($"{(options.Health ? "Health checks" : "Storage reads")} ({r.Name}, plain GET) / bare endpoint, {ratios.Count} rounds: " +
                              string.Join(", ", r.Reads.Select(p => $"{p.Read.PerSecond:F0}/{p.Bare.PerSecond:F0}")) +
                              $" req/s; ratio {ratios.Min():F2}-{ratios.Max():F2}, mean {ratios.Average():F2}; p99 " +
                              string.Join(", ", r.Reads.Select(p => $"{p.Read.P99:F2}/{p.Bare.P99:F2}")) + " ms");
        }
    }

    private static string Cores(PhaseResult p) => PostgresWriteRounds.Cores(p) + " cores";

    /// <summary>
    /// Ceiling is NaN in a reads-only run, and Reads is empty for a setup that had no bare endpoint
    /// beside it.
    /// </summary>
    private sealed record SetupResult(string Name, PhaseResult Writes, PhaseResult Lists, IReadOnlyList<(PhaseResult Read, PhaseResult Bare)> Reads, double Ceiling);
}

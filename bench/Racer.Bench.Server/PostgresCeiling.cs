/*
 * Runs a fixed-time write loop straight against PostgreSQL and returns the rate, latencies and CPU
 * use in the same result type as the HTTP phases, so the two can be compared. The caller's process
 * either measures itself or starts this same assembly again as a pinned child, which receives the
 * connection string through its environment and returns its result as JSON on standard output.
 * Both ways end in one measuring routine: create the table, open all writers, warm up, take CPU
 * baselines, run the timed loop, then compute the figures. Writers share only the data source;
 * each has its own connection, row and counter.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Npgsql;

namespace Racer.Bench.Server;

/// <summary>
/// How many single-object writes PostgreSQL itself commits per second with the server's driver: one connection per
/// client, each a prepared upsert of its own row on the server's table, every statement its own transaction. The
/// connections are opened and the statements prepared before the clock starts, so the figure is the database's alone.
/// </summary>
public static class PostgresCeiling
{
    private const string ConnectionVariable = "RACER_BENCH_CEILING_POSTGRES";

    /// <summary>
    /// Measures the ceiling in a child process on <paramref name="cpus"/> (taskset form), so the raw clients get the
    /// CPUs the nodes get rather than the bench's own; in this process when no CPUs are given.
    /// </summary>
    public static async Task<PhaseResult> MeasureOnAsync(string? cpus, string connectionString, int clients, TimeSpan length)
    {
        // With no CPUs to pin to, the client CPU figure is that of the calling process, including
        // whatever else it does meanwhile.
        if (cpus is null) return await MeasureAsync(connectionString, clients, length, await DatabaseCpu.FindAsync(connectionString));
        var info = new ProcessStartInfo("taskset") { RedirectStandardOutput = true };
        // Numbers are written and parsed with the invariant culture on both sides, so 2.5 seconds
        // travels as "2.5" whatever the machine's locale. The order after "ceiling" must match the
        // argument indexes in RunChildAsync.
        foreach (var a in new[] { "-c", cpus, "dotnet", typeof(PostgresCeiling).Assembly.Location, "ceiling", clients.ToString(CultureInfo.InvariantCulture),
                     length.TotalSeconds.ToString(CultureInfo.InvariantCulture) })
            info.ArgumentList.Add(a);
        // Through the environment, so the password does not show in the process list.
        info.Environment[ConnectionVariable] = connectionString;
        info.Environment["DOTNET_gcServer"] = "1";
        using var child = Process.Start(info) ?? throw new InvalidOperationException("Could not start the raw ceiling's process.");
        // Output is read to its end before waiting for the exit: a child blocked on a full pipe
        // would never exit.
        var output = await child.StandardOutput.ReadToEndAsync();
        await child.WaitForExitAsync();
        if (child.ExitCode != 0) throw new InvalidOperationException($"The raw ceiling's process exited with {child.ExitCode}.");
        // All of standard output is parsed as one JSON value, so code on the child's path must
        // print nothing else there.
        return JsonSerializer.Deserialize<PhaseResult>(output.Trim()) ?? throw new InvalidDataException("The raw ceiling's process printed no result.");
    }

    /// <summary>The child's side of <see cref="MeasureOnAsync"/>: <c>ceiling CLIENTS SECONDS</c>, the result as JSON on standard output.</summary>
    public static async Task<int> RunChildAsync(string[] args)
    {
        var connectionString = Environment.GetEnvironmentVariable(ConnectionVariable)
            ?? throw new InvalidOperationException($"{ConnectionVariable} names no database.");
        // Program.cs has already removed the word "ceiling", so args[0] is the client count and
        // args[1] the seconds.
        var result = await MeasureAsync(connectionString, int.Parse(args[0], CultureInfo.InvariantCulture),
            TimeSpan.FromSeconds(double.Parse(args[1], CultureInfo.InvariantCulture)), await DatabaseCpu.FindAsync(connectionString));
        Console.WriteLine(JsonSerializer.Serialize(result));
        return 0;
    }

    /// <summary>
    /// Leaves the table and its rows in place, and may be called repeatedly on one database. A null
    /// database only leaves the database's CPU figure out of the result.
    /// </summary>
    public static async Task<PhaseResult> MeasureAsync(string connectionString, int clients, TimeSpan length, DatabaseCpu? database)
    {
        // Each writer keeps its connection for the whole measurement, so the pool must hold at
        // least one per client; 64 clients get a limit of 65. Multiplexing stays off so that
        // writers do not share connections.
        await using var source = NpgsqlDataSource.Create(new NpgsqlConnectionStringBuilder(connectionString) { MaxPoolSize = clients + 1, Multiplexing = false }.ConnectionString);
        // PostgresWriteRounds measures the same database in every round, so from the second round
        // on the table already exists.
        await using (var setup = source.CreateCommand("""
            CREATE TABLE IF NOT EXISTS storage (collection TEXT COLLATE "C" NOT NULL, user_id TEXT NOT NULL, key TEXT COLLATE "C" NOT NULL,
                value TEXT NOT NULL, version TEXT NOT NULL, read INTEGER NOT NULL, write INTEGER NOT NULL,
                create_time BIGINT NOT NULL, update_time BIGINT NOT NULL, PRIMARY KEY (collection, user_id, key))
            """))
            await setup.ExecuteNonQueryAsync();

        var writers = await Task.WhenAll(Enumerable.Range(0, clients).Select(i => Writer.OpenAsync(source, "user" + i)));
        try
        {
            // An unrecorded second of writes comes first, so the first insert of each row falls
            // before the timed run. The CPU baselines are read after it for the same reason.
            await Run(writers, TimeSpan.FromSeconds(1), null);
            var self = Process.GetCurrentProcess();
            var (clientCpu, databaseCpu) = (self.TotalProcessorTime, database?.Used);
            var latencies = new List<double>[clients];
            var clock = Stopwatch.StartNew();
            await Run(writers, length, latencies);
            var elapsed = clock.Elapsed.TotalSeconds;
            // Process caches what it has read; the refresh makes the second reading of the
            // processor time current.
            self.Refresh();
            var all = latencies.SelectMany(l => l).Order().ToArray();
            // Rates divide by the measured time, not the requested one: 30,000 writes in 10.0 s
            // give 3,000 per second, and 20 s of CPU time over the same span gives 2.0 cores.
            // Errors are 0 because a failed write throws out of the measurement instead of being
            // counted; server cores are 0 because no backend node takes part.
            return new PhaseResult("raw PostgreSQL writes", all.Length / elapsed, LoadRun.Percentile(all, 0.50), LoadRun.Percentile(all, 0.99), 0,
                (self.TotalProcessorTime - clientCpu).TotalSeconds / elapsed, 0, database is null ? null : (database.Used - databaseCpu!.Value).TotalSeconds / elapsed);
        }
        finally
        {
            foreach (var w in writers) await w.DisposeAsync();
        }
    }

    private static async Task Run(Writer[] writers, TimeSpan length, List<double>[]? latencies)
    {
        // One deadline serves all writers. It is checked only before a write, so a write begun in
        // time is finished and counted, and the run can last slightly longer than asked.
        var deadline = Stopwatch.GetTimestamp() + (long)(length.TotalSeconds * Stopwatch.Frequency);
        await Task.WhenAll(writers.Select(async (w, i) =>
        {
            var mine = new List<double>(4096);
            // Each writer fills only its own list, so no lock is needed, and the slot is set
            // before the first write, so it is not null even if no write follows.
            if (latencies is not null) latencies[i] = mine;
            while (Stopwatch.GetTimestamp() < deadline)
            {
                long start = Stopwatch.GetTimestamp();
                await w.WriteAsync();
                mine.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }));
    }

    /// <summary>
    /// One simulated client. Its writes must not overlap, since they share one connection, one
    /// command and one value parameter.
    /// </summary>
    private sealed class Writer : IAsyncDisposable
    {
        private readonly NpgsqlConnection connection;
        private readonly NpgsqlCommand upsert;
        private readonly NpgsqlParameter<string> value = new();
        private long n;

        private Writer(NpgsqlConnection connection, string user)
        {
            this.connection = connection;
            upsert = new NpgsqlCommand("""
                INSERT INTO storage VALUES ('PlayerData', $1, 'coin', $2, 'v', 1, 1, 0, 0)
                ON CONFLICT (collection, user_id, key) DO UPDATE SET value = excluded.value, update_time = excluded.update_time
                """, connection);
            // Unnamed parameters bind by position, so the user must be added first for $1 and the
            // value second for $2.
            upsert.Parameters.Add(new NpgsqlParameter<string> { TypedValue = user });
            upsert.Parameters.Add(value);
        }

        public static async Task<Writer> OpenAsync(NpgsqlDataSource source, string user)
        {
            var w = new Writer(await source.OpenConnectionAsync(), user);
            await w.upsert.PrepareAsync();
            return w;
        }

        public Task<int> WriteAsync()
        {
            // The counter runs on from warm-up into the timed run, giving {"coin":0}, {"coin":1}
            // and so on, so each write changes the stored value.
            value.TypedValue = "{\"coin\":" + n++ + "}";
            return upsert.ExecuteNonQueryAsync();
        }

        public async ValueTask DisposeAsync()
        {
            await upsert.DisposeAsync();
            await connection.DisposeAsync();
        }
    }
}

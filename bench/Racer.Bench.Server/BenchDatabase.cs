/*
 * Creates a uniquely named database through an admin connection and drops it on disposal, so
 * callers should hold it with await using.
 */
using Npgsql;

namespace Racer.Bench.Server;

/// <summary>An empty PostgreSQL database for one phase of the run, dropped afterwards.</summary>
public sealed class BenchDatabase : IAsyncDisposable
{
    private readonly string admin;
    private readonly string name;

    private BenchDatabase(string admin, string name)
    {
        this.admin = admin;
        this.name = name;
        ConnectionString = new NpgsqlConnectionStringBuilder(admin) { Database = name }.ConnectionString;
    }

    public string ConnectionString { get; }

    public static async Task<BenchDatabase> CreateAsync(string admin)
    {
        var db = new BenchDatabase(admin, "racer_bench_" + Guid.NewGuid().ToString("N"));
        // An identifier cannot be a query parameter; the generated name holds only lowercase
        // letters, digits and underscores, so it needs no quotes.
        await db.RunAsync($"CREATE DATABASE {db.name}");
        return db;
    }

    public async ValueTask DisposeAsync()
    {
        // Closes idle pooled connections first; FORCE then ends sessions still open.
        NpgsqlConnection.ClearAllPools();
        await RunAsync($"DROP DATABASE IF EXISTS {name} WITH (FORCE)");
    }

    private async Task RunAsync(string sql)
    {
        await using var c = new NpgsqlConnection(admin);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }
}

using System.Data.Common;
using Npgsql;
using Racer.Server.Storage.Migrations;

namespace Racer.Server.Storage;

/// <summary>
/// The backend's state in a PostgreSQL database that several server nodes may share. Every mutating call is one
/// transaction, and each conditional write checks its version on the row it changes, so writes through different nodes
/// never lose an update. Statements are prepared automatically on each pooled connection.
/// </summary>
public sealed partial class PostgresBackendStore : IBackendStore
{
    private const int Retries = 4;
    private readonly NpgsqlDataSource dataSource;
    private readonly TimeProvider time;

    public PostgresBackendStore(string connectionString, TimeProvider? time = null)
    {
        this.time = time ?? TimeProvider.System;
        dataSource = NpgsqlDataSource.Create(ConnectionSettings(connectionString));
        try
        {
            using var c = dataSource.OpenConnection();
            SchemaVersion = SchemaMigrator.Upgrade(c, PostgresMigrations.All, conn => ((NpgsqlConnection)conn).BeginTransaction(), Now,
                $"SELECT pg_advisory_xact_lock({PostgresMigrations.UpgradeLock})");
        }
        catch
        {
            dataSource.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The driver settings the store runs with: the operator's connection string, plus the store's own defaults for what
    /// it leaves out. Statements used again and again are prepared once per connection, and a pooled connection is not
    /// reset between uses, since the store never changes session state.
    /// </summary>
    public static NpgsqlConnectionStringBuilder ConnectionSettings(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // The typed builder claims every keyword it knows, given or not, so what the operator wrote is read from the raw text.
        var given = new DbConnectionStringBuilder { ConnectionString = connectionString }.Keys.Cast<string>().Select(Keyword).ToHashSet();
        if (!given.Contains(Keyword(nameof(builder.MaxAutoPrepare)))) builder.MaxAutoPrepare = 32;
        if (!given.Contains(Keyword(nameof(builder.AutoPrepareMinUsages)))) builder.AutoPrepareMinUsages = 2;
        if (!given.Contains(Keyword(nameof(builder.ApplicationName)))) builder.ApplicationName = "Racer.Server";
        if (!given.Contains(Keyword(nameof(builder.NoResetOnClose)))) builder.NoResetOnClose = true;
        return builder;
    }

    // "Max Auto Prepare", "MaxAutoPrepare" and "max auto prepare" are one keyword to the driver.
    private static string Keyword(string name) => name.Replace(" ", "", StringComparison.Ordinal).ToUpperInvariant();

    /// <summary>The schema version the database was brought to at open.</summary>
    public int SchemaVersion { get; }

    /// <summary>The connection string without its password, for log lines.</summary>
    public static string Describe(string connectionString)
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        return $"PostgreSQL {b.Host}:{b.Port}/{b.Database}";
    }

    private long Now => time.GetUtcNow().ToUnixTimeSeconds();

    private async Task<T> ReadAsync<T>(Func<NpgsqlConnection, Task<T>> work)
    {
        await using var c = await dataSource.OpenConnectionAsync();
        return await work(c);
    }

    /// <summary>
    /// Runs <paramref name="work"/> in one transaction and commits it. A deadlock or serialisation failure undoes it
    /// completely, so it is run again from the start.
    /// </summary>
    private async Task<T> WriteAsync<T>(Func<NpgsqlConnection, NpgsqlTransaction, Task<T>> work)
    {
        for (int attempt = 0; ; attempt++)
        {
            await using var c = await dataSource.OpenConnectionAsync();
            await using var tx = await c.BeginTransactionAsync();
            try
            {
                var result = await work(c, tx);
                await tx.CommitAsync();
                return result;
            }
            catch (PostgresException e) when (attempt < Retries && e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure)
            {
                await tx.RollbackAsync();
            }
        }
    }

    private static NpgsqlCommand Command(NpgsqlConnection c, NpgsqlTransaction? tx, string sql, params ReadOnlySpan<object?> args)
    {
        var cmd = new NpgsqlCommand(sql, c, tx);
        foreach (var value in args) cmd.Parameters.Add(new NpgsqlParameter { Value = value ?? DBNull.Value });
        return cmd;
    }

    public Task CheckAsync() => ReadAsync(async c =>
    {
        await using var cmd = Command(c, null, "SELECT 1 FROM storage LIMIT 1");
        return await cmd.ExecuteScalarAsync();
    });

    public Task CheckWritableAsync() => WriteAsync(async (c, tx) =>
    {
        await using var cmd = Command(c, tx, LocalDatabase.WriteProbe);
        return await cmd.ExecuteNonQueryAsync();
    });

    public void Dispose() => dataSource.Dispose();
}

using Microsoft.Data.Sqlite;
using Racer.Services.Backend;

namespace Racer.Server.Storage;

/// <summary>
/// The backend's state in one SQLite database file (WAL). Writes go through one connection, one at a time, each in
/// its own transaction; reads use pooled connections and run beside them.
/// </summary>
public sealed partial class SqliteBackendStore : IBackendStore
{
    private readonly string connectionString;
    private readonly SqliteConnection writer;
    private readonly SemaphoreSlim writeGate = new(1, 1);
    private readonly TimeProvider time;

    public SqliteBackendStore(string databaseFile, TimeProvider? time = null)
    {
        this.time = time ?? TimeProvider.System;
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databaseFile,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        writer = Open();
        Execute(writer, "PRAGMA journal_mode=WAL;");
        Execute(writer, Schema);
    }

    public string DatabaseFile => writer.DataSource;

    private long Now => time.GetUtcNow().ToUnixTimeSeconds();

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS users (
            id TEXT PRIMARY KEY,
            username TEXT NOT NULL COLLATE NOCASE UNIQUE,
            display_name TEXT, avatar_url TEXT, lang_tag TEXT, location TEXT, timezone TEXT,
            create_time INTEGER NOT NULL, update_time INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS devices (
            id TEXT PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES users(id));
        CREATE INDEX IF NOT EXISTS devices_by_user ON devices(user_id);
        CREATE TABLE IF NOT EXISTS storage (
            collection TEXT NOT NULL, user_id TEXT NOT NULL, key TEXT NOT NULL,
            value TEXT NOT NULL, version TEXT NOT NULL,
            read INTEGER NOT NULL, write INTEGER NOT NULL,
            create_time INTEGER NOT NULL, update_time INTEGER NOT NULL,
            PRIMARY KEY (collection, user_id, key)) WITHOUT ROWID;
        """;

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        Execute(c, "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=30000; PRAGMA foreign_keys=ON;");
        return c;
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Runs <paramref name="work"/> inside one write transaction on the writer connection.</summary>
    private async Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        await writeGate.WaitAsync().ConfigureAwait(false);
        try
        {
            using var tx = writer.BeginTransaction();
            var result = work(writer, tx);
            tx.Commit();
            return result;
        }
        finally
        {
            writeGate.Release();
        }
    }

    private Task<T> ReadAsync<T>(Func<SqliteConnection, T> work)
    {
        using var c = Open();
        return Task.FromResult(work(c));
    }

    private static SqliteCommand Command(SqliteConnection c, string sql, SqliteTransaction? tx = null, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    public void Dispose()
    {
        writer.Dispose();
        writeGate.Dispose();
        SqliteConnection.ClearAllPools();
    }
}

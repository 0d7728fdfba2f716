using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using Racer.Server.Text;
using Racer.Services.Backend;

namespace Racer.Server.Storage;

/// <summary>
/// The backend's state in one SQLite database file (WAL). Writes go through one writer connection in arrival order:
/// the writer takes every write waiting, runs each inside its own savepoint (a failing one is undone alone) and commits
/// them together, and only then answers them. Reads use pooled connections and run beside it.
/// </summary>
public sealed partial class SqliteBackendStore : IBackendStore
{
    private readonly string connectionString;
    private readonly SqliteConnection writer;
    private readonly Channel<PendingWrite> writes = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task writerLoop;
    private readonly Dictionary<string, SqliteCommand> writerCommands = new();
    private readonly TimeProvider time;

    /// <summary>Most writes committed together.</summary>
    public const int MaxWritesPerCommit = 256;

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
        writer.CreateFunction(CaselessFunction, (string name) => UnicodeText.CaselessKey(name), isDeterministic: true);
        Execute(writer, "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON;");
        Execute(writer, Schema);
        writerLoop = Task.Factory.StartNew(RunWriter, TaskCreationOptions.LongRunning);
    }

    public string DatabaseFile => writer.DataSource;

    /// <summary>The writer connection's SQL function that gives a username's caseless form.</summary>
    private const string CaselessFunction = "racer_caseless";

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
        CREATE INDEX IF NOT EXISTS users_by_caseless_name ON users(racer_caseless(username));
        CREATE TABLE IF NOT EXISTS storage (
            collection TEXT NOT NULL, user_id TEXT NOT NULL, key TEXT NOT NULL,
            value TEXT NOT NULL, version TEXT NOT NULL,
            read INTEGER NOT NULL, write INTEGER NOT NULL,
            create_time INTEGER NOT NULL, update_time INTEGER NOT NULL,
            PRIMARY KEY (collection, user_id, key)) WITHOUT ROWID;
        """;

    // The busy time-out comes from the connection string; readers need nothing else, so a pooled connection is ready at once.
    private SqliteConnection Open()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        return c;
    }

    /// <summary>A prepared command of the writer connection, kept for reuse: callers must not dispose it.</summary>
    private SqliteCommand WriterCommand(string sql, SqliteTransaction tx, params (string Name, object? Value)[] args)
    {
        if (!writerCommands.TryGetValue(sql, out var cmd))
        {
            cmd = writer.CreateCommand();
            cmd.CommandText = sql;
            writerCommands[sql] = cmd;
        }
        cmd.Transaction = tx;
        cmd.Parameters.Clear();
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Runs <paramref name="work"/> on the writer connection; its changes are committed before the task completes.</summary>
    private Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        var pending = new PendingWrite<T>(work);
        if (!writes.Writer.TryWrite(pending)) throw new ObjectDisposedException(nameof(SqliteBackendStore));
        return pending.Completion.Task;
    }

    private void RunWriter()
    {
        var batch = new List<PendingWrite>(MaxWritesPerCommit);
        while (writes.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            batch.Clear();
            try
            {
                using var tx = writer.BeginTransaction();
                while (batch.Count < MaxWritesPerCommit && writes.Reader.TryRead(out var next))
                {
                    tx.Save("one");
                    try
                    {
                        next.Run(writer, tx);
                        tx.Release("one");
                    }
                    catch (Exception e)
                    {
                        tx.Rollback("one");
                        tx.Release("one");
                        next.Refuse(e);
                    }
                    batch.Add(next);
                }
                tx.Commit();
                foreach (var w in batch) w.Succeed();
            }
            catch (Exception e)
            {
                // The commit failed: nothing of this batch is stored, and every write in it says so.
                foreach (var w in batch) w.Fail(e);
            }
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
        writes.Writer.TryComplete();
        writerLoop.Wait();
        foreach (var cmd in writerCommands.Values) cmd.Dispose();
        writer.Dispose();
        SqliteConnection.ClearAllPools();
    }
}

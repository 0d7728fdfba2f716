using System.Collections.Concurrent;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using Racer.Server.Storage.Migrations;
using Racer.Server.Text;

namespace Racer.Server.Storage;

/// <summary>
/// The backend's state in one SQLite database file (WAL). Writes go through one writer connection in arrival order:
/// the writer takes every write waiting, runs each inside its own savepoint (a failing one is undone alone) and commits
/// them together, and only then answers them. Reads run beside it on reader connections that keep their prepared
/// statements between requests.
/// </summary>
public sealed partial class SqliteBackendStore : IBackendStore
{
    private readonly string connectionString;
    private readonly SqliteSession writer;
    private readonly Channel<PendingWrite> writes = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task writerLoop;
    private readonly Task checkpointLoop;
    private readonly CancellationTokenSource stopping = new();
    private int committedSinceCheckpoint;
    private readonly ConcurrentBag<SqliteSession> idleReaders = new();
    private readonly TimeProvider time;
    private int idleReaderCount;
    private volatile bool disposed;

    private const int BusyTimeoutSeconds = 30;

    /// <summary>Most writes committed together.</summary>
    public const int MaxWritesPerCommit = 256;

    /// <summary>Most reader connections kept open while idle; more are opened under load and closed after.</summary>
    public static readonly int MaxIdleReaders = Math.Max(4, Environment.ProcessorCount * 2);

    public SqliteBackendStore(string databaseFile, TimeProvider? time = null)
    {
        this.time = time ?? TimeProvider.System;
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databaseFile,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            // The store keeps its own connections open, each with its statements.
            Pooling = false,
            DefaultTimeout = BusyTimeoutSeconds,
        }.ToString();
        writer = new SqliteSession(Open());
        try
        {
            // The writer never checkpoints: a checkpoint at commit copies the log into the file and syncs it, several
            // milliseconds that every write waiting behind it would wait too. The checkpoint loop does it beside the writer.
            writer.Execute("PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON; PRAGMA wal_autocheckpoint=0;");
            SchemaVersion = SchemaMigrator.Upgrade(writer.Connection, SqliteMigrations.All,
                c => ((SqliteConnection)c).BeginTransaction(deferred: false), Now);
        }
        catch
        {
            writer.Dispose();
            throw;
        }
        writerLoop = Task.Factory.StartNew(RunWriter, TaskCreationOptions.LongRunning);
        checkpointLoop = Task.Run(CheckpointAsync);
    }

    /// <summary>How often the checkpoint loop looks for committed writes to copy from the log into the file.</summary>
    public static readonly TimeSpan CheckpointInterval = TimeSpan.FromMilliseconds(250);

    // A passive checkpoint on a connection of its own: it copies what no reader still needs and never waits for the
    // writer or a reader, so the log stays short without a write ever paying for it.
    private async Task CheckpointAsync()
    {
        using var timer = new PeriodicTimer(CheckpointInterval);
        SqliteSession? session = null;
        try
        {
            while (await timer.WaitForNextTickAsync(stopping.Token))
            {
                if (Interlocked.Exchange(ref committedSinceCheckpoint, 0) == 0) continue;
                try
                {
                    session ??= new SqliteSession(Open());
                    session.Execute("PRAGMA wal_checkpoint(PASSIVE);");
                }
                catch (SqliteException)
                {
                    // A busy or full file: the next round tries again.
                    Interlocked.Increment(ref committedSinceCheckpoint);
                }
            }
        }
        catch (OperationCanceledException) { }
        finally
        {
            session?.Dispose();
        }
    }

    public string DatabaseFile => writer.Connection.DataSource;

    /// <summary>The schema version the database was brought to at open.</summary>
    public int SchemaVersion { get; }

    /// <summary>The SQL function that gives a username's caseless form, registered on every connection of the store.</summary>
    public const string CaselessFunction = "racer_caseless";

    private long Now => time.GetUtcNow().ToUnixTimeSeconds();

    // SQLITE_DBCONFIG_ENABLE_QPSG: the query planner stability guarantee.
    private const int StablePlansOption = 1007;

    // The busy time-out comes from the connection string; readers need nothing else, so a new connection is ready at once.
    private SqliteConnection Open()
    {
        SqliteThreading.Choose();
        var c = new SqliteConnection(connectionString);
        c.Open();
        // Plans that never depend on bound values. Otherwise SQLite marks a statement whose WHERE compares a parameter
        // with an indexed column as expired whenever that parameter is bound again, and compiles it anew on every run,
        // which undoes keeping the statements.
        SQLitePCL.raw.sqlite3_db_config(c.Handle, StablePlansOption, 1, out _);
        // Lets the store walk its statements to tell whether they are compiled again (cheap: statements are rarely made).
        c.Handle!.enable_sqlite3_next_stmt(true);
        // The caseless username index is built on this function, so every connection that may touch it has it.
        c.CreateFunction(CaselessFunction, (string name) => UnicodeText.CaselessKey(name), isDeterministic: true);
        return c;
    }

    /// <summary>Runs <paramref name="work"/> on the writer connection; its changes are committed before the task completes.</summary>
    private Task<T> WriteAsync<T>(Func<SqliteSession, T> work)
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
                using var tx = writer.Connection.BeginTransaction();
                writer.Transaction = tx;
                while (batch.Count < MaxWritesPerCommit && writes.Reader.TryRead(out var next))
                {
                    tx.Save("one");
                    try
                    {
                        next.Run(writer);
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
                Interlocked.Increment(ref committedSinceCheckpoint);
                foreach (var w in batch) w.Succeed();
            }
            catch (Exception e)
            {
                // The commit failed: nothing of this batch is stored, and every write in it says so.
                foreach (var w in batch) w.Fail(e);
            }
            finally
            {
                writer.Transaction = null;
            }
        }
    }

    /// <summary>Runs <paramref name="work"/> on an idle reader connection (a new one when none is idle).</summary>
    private Task<T> ReadAsync<T>(Func<SqliteSession, T> work)
    {
        if (idleReaders.TryTake(out var reader)) Interlocked.Decrement(ref idleReaderCount);
        else reader = OpenReader();
        try
        {
            return Task.FromResult(work(reader));
        }
        finally
        {
            if (!disposed && Interlocked.Increment(ref idleReaderCount) <= MaxIdleReaders) idleReaders.Add(reader);
            else
            {
                Interlocked.Decrement(ref idleReaderCount);
                reader.Dispose();
            }
        }
    }

    // Readers map the file, so a page that another connection's write made stale is read from memory, not by a system call.
    private SqliteSession OpenReader()
    {
        var reader = new SqliteSession(Open());
        // Statements run on SQLite's own calls wait for a lock as long as the commands do.
        reader.Execute($"PRAGMA mmap_size=268435456; PRAGMA busy_timeout={BusyTimeoutSeconds * 1000};");
        return reader;
    }

    /// <summary>How often SQLite compiled again a statement kept by an idle reader: stays 0 while statements are reused.</summary>
    internal int ReaderRecompiles() => idleReaders.Sum(r => r.Recompiles());

    /// <summary>Whether every idle reader runs without SQLite's own connection lock.</summary>
    internal bool ReadersUnlocked() => idleReaders.All(r => SqliteThreading.IsUnlocked(r.Connection.Handle!));

    public Task CheckAsync()
    {
        using var c = new SqliteSession(Open());
        c.Command($"SELECT COUNT(*) FROM {SchemaMigrator.Table}").ExecuteScalar();
        c.Command("SELECT 1 FROM storage LIMIT 1").ExecuteScalar();
        return Task.CompletedTask;
    }

    public Task CheckWritableAsync() => WriteAsync(w =>
    {
        w.Command(LocalDatabase.WriteProbe).ExecuteNonQuery();
        return true;
    });

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        writes.Writer.TryComplete();
        writerLoop.Wait();
        stopping.Cancel();
        checkpointLoop.Wait();
        stopping.Dispose();
        writer.Dispose();
        while (idleReaders.TryTake(out var reader)) reader.Dispose();
    }
}

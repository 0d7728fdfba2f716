using Microsoft.Data.Sqlite;
using Racer.Server.Storage.Migrations;
using Racer.Server.Text;

namespace Racer.Server.Storage;

/// <summary>
/// The node's own SQLite file (DATA/backend.db), which holds the events and the outbox whichever store keeps the
/// accounts. Its tables come from the SQLite migrations, applied when a user of the file opens it.
/// </summary>
internal static class LocalDatabase
{
    public static string ConnectionString(string databaseFile) => new SqliteConnectionStringBuilder
    {
        DataSource = databaseFile,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = true,
        DefaultTimeout = 30,
    }.ToString();

    public static SqliteConnection Open(string connectionString)
    {
        SqliteThreading.Choose();
        var c = new SqliteConnection(connectionString);
        c.Open();
        // The migrations build an index on this function, so a connection that may apply them has it.
        c.CreateFunction(SqliteBackendStore.CaselessFunction, (string name) => UnicodeText.CaselessKey(name), isDeterministic: true);
        return c;
    }

    /// <summary>Brings the file to the newest schema (a no-op when the backend store already did).</summary>
    public static void Upgrade(string connectionString, long now)
    {
        using var c = Open(connectionString);
        using (var wal = c.CreateCommand())
        {
            wal.CommandText = "PRAGMA journal_mode=WAL;";
            wal.ExecuteNonQuery();
        }
        SchemaMigrator.Upgrade(c, SqliteMigrations.All, conn => ((SqliteConnection)conn).BeginTransaction(deferred: false), now);
    }

    /// <summary>
    /// Rewrites one row of the versions table in a transaction of its own, so a full disk or a read-only file shows as a
    /// failure here the way it does for a real write.
    /// </summary>
    public const string WriteProbe =
        $"UPDATE {SchemaMigrator.Table} SET applied_time = applied_time WHERE version = (SELECT MAX(version) FROM {SchemaMigrator.Table})";
}

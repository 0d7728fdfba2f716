/*
 * Stores outbox entries as rows, with one SQL statement on a freshly opened connection per call,
 * so no transaction spans two calls. The constructor upgrades the schema first, which is why the
 * other methods can rely on the table. Outbox inserts an entry, reads it back through Due, then
 * deletes it once its handler returns or defers it after a failure.
 */
using Microsoft.Data.Sqlite;

namespace Racer.Server.Storage;

/// <summary>The outbox rows in the node's own SQLite file (table "outbox", made by the migrations).</summary>
internal sealed class OutboxTable
{
    private readonly string connectionString;

    public OutboxTable(string databaseFile)
    {
        connectionString = LocalDatabase.ConnectionString(databaseFile);
        // The file is this table's even when the events live in the shared database, so the outbox makes it itself.
        LocalDatabase.Upgrade(connectionString, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
    }

    /// <summary>
    /// An id already in the table is ignored without an error and the existing row keeps its
    /// payload and attempts, so inserting a held entry again does no harm.
    /// </summary>
    public void Insert(OutboxEntry e, long nextAttempt)
    {
        using var c = LocalDatabase.Open(connectionString);
        using var cmd = Command(c, "INSERT OR IGNORE INTO outbox (id, kind, payload, created, attempts, next_attempt) VALUES ($id, $kind, $payload, $created, $attempts, $next)",
            ("$id", e.Id), ("$kind", e.Kind), ("$payload", e.Payload), ("$created", e.Created), ("$attempts", e.Attempts), ("$next", nextAttempt));
        cmd.ExecuteNonQuery();
    }

    /// <summary>Entries due at <paramref name="now"/> (all of them when <paramref name="all"/>), oldest first.</summary>
    public List<OutboxEntry> Due(long now, bool all, int limit)
    {
        using var c = LocalDatabase.Open(connectionString);
        // With $all at 1 the due time no longer matters, but the limit still does: of 40 waiting
        // rows and a limit of 32, the oldest 32 come back. The id settles equal creation times.
        using var cmd = Command(c, "SELECT id, kind, payload, created, attempts FROM outbox WHERE $all OR next_attempt <= $now ORDER BY created, id LIMIT $limit",
            ("$all", all ? 1 : 0), ("$now", now), ("$limit", limit));
        using var r = cmd.ExecuteReader();
        var list = new List<OutboxEntry>();
        while (r.Read()) list.Add(new OutboxEntry(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetInt32(4)));
        return list;
    }

    public void Delete(string id)
    {
        using var c = LocalDatabase.Open(connectionString);
        using var cmd = Command(c, "DELETE FROM outbox WHERE id = $id", ("$id", id));
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Takes the new total of attempts, not an increment, and an absolute time in Unix
    /// milliseconds, the unit Due compares with.
    /// </summary>
    public void Defer(string id, int attempts, long nextAttempt, string error)
    {
        using var c = LocalDatabase.Open(connectionString);
        using var cmd = Command(c, "UPDATE outbox SET attempts = $attempts, next_attempt = $next, last_error = $error WHERE id = $id",
            ("$attempts", attempts), ("$next", nextAttempt), ("$error", error), ("$id", id));
        cmd.ExecuteNonQuery();
    }

    public long Count()
    {
        using var c = LocalDatabase.Open(connectionString);
        using var cmd = Command(c, "SELECT COUNT(*) FROM outbox");
        // COUNT(*) yields one 64-bit row even for an empty table, so the result is never null.
        return (long)cmd.ExecuteScalar()!;
    }

    private static SqliteCommand Command(SqliteConnection c, string sql, params ReadOnlySpan<(string Name, object Value)> args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }
}

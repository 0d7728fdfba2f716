/*
 * Keeps events in a SQLite table, opening a connection for each call and closing it when the call
 * ends. Construction upgrades the schema first, so the queries can count on the table. Adding,
 * pruning and the write probe take turns through one semaphore, while the reads run without it.
 * Each row holds the event's own time and the arrival time stamped here; daily counts, counts
 * since a moment and pruning go by arrival.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Racer.Services.Backend;
using Racer.Services.Reporting;

namespace Racer.Server.Storage;

/// <summary>
/// The players' game events, in the table "events" of the node's own SQLite file (made by the migrations). One copy per
/// (player, event id): an event sent again is counted as a duplicate and not stored.
/// </summary>
public sealed class EventStore : IEventStore
{
    private readonly string connectionString;
    /// <summary>
    /// SQLite takes one writer at a time, so writers of this instance queue here without blocking a
    /// thread. Each holder must release it in a finally block, or every later write would wait
    /// forever.
    /// </summary>
    private readonly SemaphoreSlim writeGate = new(1, 1);
    private readonly TimeProvider time;

    public EventStore(string databaseFile, TimeProvider? time = null)
    {
        this.time = time ?? TimeProvider.System;
        connectionString = LocalDatabase.ConnectionString(databaseFile);
        // The upgrade is given seconds, unlike the event rows, whose arrival time is in
        // milliseconds.
        LocalDatabase.Upgrade(connectionString, this.time.GetUtcNow().ToUnixTimeSeconds());
    }

    public async Task<EventAck> AddAsync(string userId, IReadOnlyList<ReportEvent> events)
    {
        await writeGate.WaitAsync();
        try
        {
            using var c = Open();
            using var tx = c.BeginTransaction();
            using var insert = c.CreateCommand();
            insert.Transaction = tx;
            // OR IGNORE turns a repeated key into zero affected rows instead of an error, so one
            // duplicate does not fail the batch.
            insert.CommandText = "INSERT OR IGNORE INTO events (user_id, event_id, kind, time, data, received) VALUES ($u, $id, $kind, $time, $data, $received)";
            var u = insert.Parameters.Add("$u", SqliteType.Text);
            var id = insert.Parameters.Add("$id", SqliteType.Text);
            var kind = insert.Parameters.Add("$kind", SqliteType.Text);
            var at = insert.Parameters.Add("$time", SqliteType.Integer);
            var data = insert.Parameters.Add("$data", SqliteType.Text);
            var received = insert.Parameters.Add("$received", SqliteType.Integer);
            // Set once before the loop, so the whole batch shares one user and one arrival time.
            u.Value = userId;
            received.Value = time.GetUtcNow().ToUnixTimeMilliseconds();
            int accepted = 0;
            foreach (var e in events)
            {
                id.Value = e.Id;
                kind.Value = e.Kind;
                at.Value = e.Time;
                data.Value = JsonSerializer.Serialize(e.Data, BackendWire.Json);
                // Adds 1 for a new row and 0 for an ignored one. Of five events with two already
                // stored, accepted ends at 3 and the acknowledgement reports 2 duplicates; an id
                // repeated within the batch counts as a duplicate too.
                accepted += insert.ExecuteNonQuery();
            }
            // An exception before this point disposes the transaction uncommitted, which rolls
            // back the whole batch, so the sender can repeat it in full.
            tx.Commit();
            return new EventAck(accepted, events.Count - accepted);
        }
        finally
        {
            writeGate.Release();
        }
    }

    public IReadOnlyList<ReportEvent> List(string userId, int limit)
    {
        using var c = Open();
        using var query = c.CreateCommand();
        // Events of one batch tie on arrival time, so the event's own time decides their order.
        query.CommandText = "SELECT event_id, kind, time, data FROM events WHERE user_id = $u ORDER BY received DESC, time DESC LIMIT $n";
        query.Parameters.AddWithValue("$u", userId);
        query.Parameters.AddWithValue("$n", limit);
        using var r = query.ExecuteReader();
        var list = new List<ReportEvent>();
        while (r.Read())
        {
            // The JSON text "null" deserializes to null and becomes an empty dictionary here;
            // malformed JSON still throws.
            var data = JsonSerializer.Deserialize<Dictionary<string, string>>(r.GetString(3), BackendWire.Json) ?? new();
            list.Add(new ReportEvent(r.GetString(0), r.GetString(1), r.GetInt64(2), data));
        }
        return list;
    }

    /// <summary>Events received per UTC day and kind from <paramref name="fromMs"/> (Unix milliseconds) on, by day then kind.</summary>
    public IReadOnlyList<(string Day, string Kind, long Count)> CountsByDay(long fromMs)
    {
        using var c = Open();
        using var query = c.CreateCommand();
        // Whole-number division drops the milliseconds before the date is taken: 86,399,999
        // becomes 86,399 and falls on 1970-01-01, while 86,400,000 becomes 86,400 and falls on
        // 1970-01-02. A day without events yields no row, and the first day is partial when the
        // start is not midnight UTC.
        query.CommandText = """
            SELECT strftime('%Y-%m-%d', received / 1000, 'unixepoch') AS day, kind, COUNT(*) FROM events
            WHERE received >= $from GROUP BY day, kind ORDER BY day, kind
            """;
        query.Parameters.AddWithValue("$from", fromMs);
        using var r = query.ExecuteReader();
        var list = new List<(string, string, long)>();
        while (r.Read()) list.Add((r.GetString(0), r.GetString(1), r.GetInt64(2)));
        return list;
    }

    /// <summary>The newest events of one kind from every player, with who sent them and when they arrived (Unix milliseconds).</summary>
    public IReadOnlyList<(string UserId, long Received, ReportEvent Event)> Newest(string kind, int limit)
    {
        using var c = Open();
        using var query = c.CreateCommand();
        query.CommandText = "SELECT user_id, received, event_id, time, data FROM events WHERE kind = $k ORDER BY received DESC LIMIT $n";
        query.Parameters.AddWithValue("$k", kind);
        query.Parameters.AddWithValue("$n", limit);
        using var r = query.ExecuteReader();
        var list = new List<(string, long, ReportEvent)>();
        while (r.Read())
        {
            var data = JsonSerializer.Deserialize<Dictionary<string, string>>(r.GetString(4), BackendWire.Json) ?? new();
            list.Add((r.GetString(0), r.GetInt64(1), new ReportEvent(r.GetString(2), kind, r.GetInt64(3), data)));
        }
        return list;
    }

    /// <summary>How many events are stored in all (for operators and tests).</summary>
    public long Count()
    {
        using var c = Open();
        using var query = c.CreateCommand();
        query.CommandText = "SELECT COUNT(*) FROM events";
        // COUNT(*) returns one 64-bit row even for an empty table, so the result is not null and
        // the cast holds.
        return (long)query.ExecuteScalar()!;
    }

    public long CountSince(string userId, long since)
    {
        using var c = Open();
        using var query = c.CreateCommand();
        query.CommandText = "SELECT COUNT(*) FROM events WHERE user_id = $u AND received >= $since";
        query.Parameters.AddWithValue("$u", userId);
        query.Parameters.AddWithValue("$since", since);
        return (long)query.ExecuteScalar()!;
    }

    public async Task<long> PruneAsync(long before)
    {
        long total = 0;
        while (true)
        {
            // In slices, so the writer is never held for long and the WAL stays small.
            await writeGate.WaitAsync();
            int n;
            try
            {
                using var c = Open();
                using var delete = c.CreateCommand();
                // The inner SELECT carries the limit because a plain DELETE accepts LIMIT only in
                // specially built SQLite libraries.
                delete.CommandText = """
                    DELETE FROM events WHERE (user_id, event_id) IN
                        (SELECT user_id, event_id FROM events WHERE received < $before LIMIT 5000)
                    """;
                delete.Parameters.AddWithValue("$before", before);
                n = delete.ExecuteNonQuery();
            }
            finally
            {
                writeGate.Release();
            }
            total += n;
            // An empty slice ends the loop: 12,000 old rows go as 5,000, 5,000, 2,000 and 0, and
            // the answer is 12,000. Each slice commits by itself, so a failure midway keeps the
            // earlier deletions.
            if (n == 0) return total;
        }
    }

    /// <summary>
    /// Takes the same gate as real writes, so the probe does not compete with them for the database
    /// lock.
    /// </summary>
    public async Task CheckWritableAsync()
    {
        await writeGate.WaitAsync();
        try
        {
            using var c = Open();
            using var probe = c.CreateCommand();
            probe.CommandText = LocalDatabase.WriteProbe;
            probe.ExecuteNonQuery();
        }
        finally
        {
            writeGate.Release();
        }
    }

    private SqliteConnection Open() => LocalDatabase.Open(connectionString);

    /// <summary>
    /// Connections belong to the calls that open them, so the gate is all there is to release.
    /// Dispose after the last write has finished, because using the gate afterwards throws.
    /// </summary>
    public void Dispose() => writeGate.Dispose();
}

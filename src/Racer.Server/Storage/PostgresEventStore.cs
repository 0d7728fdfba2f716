/*
 * Stores reported game events in one table and answers counts and lists from it. AddAsync writes a
 * batch in one statement and stamps its rows with this server's receipt time; CountSince,
 * CountsByDay, PruneAsync and the newest-first lists go by that stamp, not by the time the event
 * itself carries. Event data is kept as JSON text, written and read back with the same serializer
 * options. The reads are synchronous, and most statements come from a small helper that binds
 * values by position.
 */
using System.Text.Json;
using Npgsql;
using NpgsqlTypes;
using Racer.Services.Backend;
using Racer.Services.Reporting;

namespace Racer.Server.Storage;

/// <summary>
/// The players' game events (crash reports among them) in the shared PostgreSQL database, beside the accounts, so every
/// node reads what any node received. The table "events" comes with the store's migrations; one copy per
/// (player, event id), as in a node's own file.
/// </summary>
public sealed class PostgresEventStore : IEventStore
{
    /// <summary>
    /// Rows one DELETE takes at most: 12,000 old rows go as 5000, 5000 and 2000, then a last
    /// statement finds none and ends the loop.
    /// </summary>
    private const int PruneSlice = 5000;
    private readonly NpgsqlDataSource dataSource;
    private readonly TimeProvider time;

    public PostgresEventStore(string connectionString, TimeProvider? time = null)
    {
        this.time = time ?? TimeProvider.System;
        dataSource = NpgsqlDataSource.Create(PostgresBackendStore.ConnectionSettings(connectionString));
    }

    /// <summary>
    /// An event already stored for this player is skipped, not an error, so a client may send a
    /// batch again. Five events of which two are known answer 3 accepted and 2 duplicates; an id
    /// repeated inside the batch counts as a duplicate too.
    /// </summary>
    public async Task<EventAck> AddAsync(string userId, IReadOnlyList<ReportEvent> events)
    {
        if (events.Count == 0) return new EventAck(0, 0);
        // One statement for the whole batch: it stores all of it or nothing, and says how many rows were new.
        await using var cmd = dataSource.CreateCommand("""
            INSERT INTO events (user_id, event_id, kind, time, data, received)
            SELECT $1, e.id, e.kind, e.time, e.data, $6 FROM unnest($2::text[], $3::text[], $4::bigint[], $5::text[]) AS e(id, kind, time, data)
            ON CONFLICT (user_id, event_id) DO NOTHING
            """);
        cmd.Parameters.Add(new NpgsqlParameter { Value = userId });
        // The arrays are read side by side by unnest, so position i in each must belong to the
        // same event; all come from the one list in its order.
        cmd.Parameters.Add(new NpgsqlParameter { Value = events.Select(e => e.Id).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
        cmd.Parameters.Add(new NpgsqlParameter { Value = events.Select(e => e.Kind).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
        cmd.Parameters.Add(new NpgsqlParameter { Value = events.Select(e => e.Time).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bigint });
        cmd.Parameters.Add(new NpgsqlParameter
        {
            Value = events.Select(e => JsonSerializer.Serialize(e.Data, BackendWire.Json)).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text,
        });
        // One stamp for the whole batch, so its events tie on "received" and List falls back to
        // their own time.
        cmd.Parameters.Add(new NpgsqlParameter { Value = time.GetUtcNow().ToUnixTimeMilliseconds() });
        int accepted = await cmd.ExecuteNonQueryAsync();
        return new EventAck(accepted, events.Count - accepted);
    }

    public IReadOnlyList<ReportEvent> List(string userId, int limit)
    {
        using var cmd = Command("SELECT event_id, kind, time, data FROM events WHERE user_id = $1 ORDER BY received DESC, time DESC LIMIT $2", userId, limit);
        using var r = cmd.ExecuteReader();
        var list = new List<ReportEvent>();
        while (r.Read()) list.Add(new ReportEvent(r.GetString(0), r.GetString(1), r.GetInt64(2), Data(r.GetString(3))));
        return list;
    }

    /// <summary>
    /// COUNT(*) answers one bigint row even for an empty table, so the cast never meets null.
    /// </summary>
    public long Count()
    {
        using var cmd = Command("SELECT COUNT(*) FROM events");
        return (long)cmd.ExecuteScalar()!;
    }

    public long CountSince(string userId, long since)
    {
        using var cmd = Command("SELECT COUNT(*) FROM events WHERE user_id = $1 AND received >= $2", userId, since);
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>
    /// Removes events received strictly before the given Unix milliseconds and answers how many.
    /// Each slice commits by itself, so a failure midway leaves the earlier slices deleted and a
    /// later call goes on from there.
    /// </summary>
    public async Task<long> PruneAsync(long before)
    {
        long total = 0;
        while (true)
        {
            // In slices, so no statement holds many row locks or a long transaction.
            await using var cmd = Command($"""
                DELETE FROM events WHERE ctid IN (SELECT ctid FROM events WHERE received < $1 LIMIT {PruneSlice})
                """, before);
            int n = await cmd.ExecuteNonQueryAsync();
            total += n;
            if (n == 0) return total;
        }
    }

    /// <summary>
    /// Days are UTC days of receipt: 86,399,999 ms divides to 86,399 s and falls on 1970-01-01, one
    /// millisecond more on 1970-01-02. A start inside a day gives that day a partial count.
    /// </summary>
    public IReadOnlyList<(string Day, string Kind, long Count)> CountsByDay(long fromMs)
    {
        using var cmd = Command("""
            SELECT to_char(to_timestamp(received / 1000) AT TIME ZONE 'UTC', 'YYYY-MM-DD') AS day, kind, COUNT(*) FROM events
            WHERE received >= $1 GROUP BY day, kind ORDER BY day, kind COLLATE "C"
            """, fromMs);
        using var r = cmd.ExecuteReader();
        var list = new List<(string, string, long)>();
        while (r.Read()) list.Add((r.GetString(0), r.GetString(1), r.GetInt64(2)));
        return list;
    }

    /// <summary>
    /// The kind is not selected, since the filter fixes it; the reader's indexes follow the column
    /// order of this query.
    /// </summary>
    public IReadOnlyList<(string UserId, long Received, ReportEvent Event)> Newest(string kind, int limit)
    {
        using var cmd = Command("SELECT user_id, received, event_id, time, data FROM events WHERE kind = $1 ORDER BY received DESC LIMIT $2", kind, limit);
        using var r = cmd.ExecuteReader();
        var list = new List<(string, long, ReportEvent)>();
        while (r.Read()) list.Add((r.GetString(0), r.GetInt64(1), new ReportEvent(r.GetString(2), kind, r.GetInt64(3), Data(r.GetString(4)))));
        return list;
    }

    public async Task CheckWritableAsync()
    {
        // The same harmless write as the store's, so a read-only or full database shows here too.
        await using var c = await dataSource.OpenConnectionAsync();
        // The probe is committed rather than rolled back, so a failure at commit surfaces as well;
        // any failure reaches the caller as an exception.
        await using var tx = await c.BeginTransactionAsync();
        await using var cmd = new NpgsqlCommand(LocalDatabase.WriteProbe, c, tx);
        await cmd.ExecuteNonQueryAsync();
        await tx.CommitAsync();
    }

    /// <summary>
    /// A stored JSON null reads as an empty dictionary; malformed text throws.
    /// </summary>
    private static Dictionary<string, string> Data(string json) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(json, BackendWire.Json) ?? new();

    /// <summary>
    /// The first argument becomes $1, the next $2; the caller disposes the command.
    /// </summary>
    private NpgsqlCommand Command(string sql, params ReadOnlySpan<object> args)
    {
        var cmd = dataSource.CreateCommand(sql);
        foreach (var value in args) cmd.Parameters.Add(new NpgsqlParameter { Value = value });
        return cmd;
    }

    public void Dispose() => dataSource.Dispose();
}

/*
 * Lists and writes stored objects in PostgreSQL. A listing runs on its own pooled connection; a
 * write goes through WriteOneAsync, alone for a single object or once per object inside a
 * WriteAsync transaction. No row is read before it is written: the statement carries its own
 * condition, and only a refusal leads to a second query that finds the reason.
 */
using Npgsql;
using Racer.Services.Backend;

namespace Racer.Server.Storage;

public sealed partial class PostgresBackendStore
{
    public Task<IReadOnlyList<StorageObject>> ListObjectsAsync(string ownerId, string collection, int minRead, string? afterKey, int limit) =>
        ReadAsync<IReadOnlyList<StorageObject>>(async c =>
        {
            // Arguments bind by position, $1 to $5. The key comparison is strict, so passing a
            // page's last key as afterKey starts the next page without repeating it.
            await using var cmd = Command(c, null, """
                SELECT key, value, version, read, write, create_time, update_time FROM storage
                WHERE collection = $1 AND user_id = $2 AND read >= $3 AND key > $4
                ORDER BY key LIMIT $5
                """, collection, ownerId, minRead, afterKey ?? "", limit);
            await using var r = await cmd.ExecuteReaderAsync();
            var list = new List<StorageObject>();
            while (await r.ReadAsync())
                list.Add(new StorageObject(collection, r.GetString(0), ownerId, r.GetString(1), r.GetString(2),
                    r.GetInt32(3), r.GetInt32(4), r.GetInt64(5), r.GetInt64(6)));
            return list;
        });

    public async Task<IReadOnlyList<StorageAck>> WriteObjectsAsync(string ownerId, IReadOnlyList<StorageWrite> writes, bool asOperator)
    {
        // One object is one statement, which needs no transaction around it; a request of several is one transaction.
        if (writes.Count == 1)
        {
            await using var c = await dataSource.OpenConnectionAsync();
            return [await WriteOneAsync(c, null, ownerId, writes[0], asOperator, Now)];
        }
        return await WriteAsync<IReadOnlyList<StorageAck>>(async (c, tx) =>
        {
            var now = Now;
            // Acks are stored by request index, not lock order: writes to keys "b", "a" run as 1,
            // 0 but answer as 0, 1. The sort is stable, so two writes to one key keep their
            // request order.
            var acks = new StorageAck[writes.Count];
            // Rows are locked in key order whatever the request's order, so two requests over the same objects cannot deadlock.
            var order = Enumerable.Range(0, writes.Count)
                .OrderBy(i => writes[i].Collection, StringComparer.Ordinal).ThenBy(i => writes[i].Key, StringComparer.Ordinal);
            foreach (var i in order) acks[i] = await WriteOneAsync(c, tx, ownerId, writes[i], asOperator, now);
            return acks;
        });
    }

    private static async Task<StorageAck> WriteOneAsync(NpgsqlConnection c, NpgsqlTransaction? tx, string ownerId, StorageWrite w, bool asOperator, long now)
    {
        await using var batch = new NpgsqlBatch(c, tx) { BatchCommands = { PostgresObjectWrites.Command(ownerId, w, asOperator, now) } };
        await batch.ExecuteNonQueryAsync();
        // Within a transaction, this exception leaves WriteAsync before its commit, so the
        // request's earlier writes are undone too.
        if (batch.BatchCommands[0].RecordsAffected != 1) throw await PostgresObjectWrites.RefusalAsync(c, tx, ownerId, w, asOperator);
        // The version is computed from the value, as the statement's own $5 was, so nothing is
        // read back.
        return new StorageAck(w.Collection, w.Key, ownerId, StoredObjectState.VersionOf(w.Value));
    }
}

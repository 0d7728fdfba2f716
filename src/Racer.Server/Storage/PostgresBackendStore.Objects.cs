using Npgsql;
using Racer.Services.Backend;

namespace Racer.Server.Storage;

public sealed partial class PostgresBackendStore
{
    public Task<IReadOnlyList<StorageObject>> ListObjectsAsync(string ownerId, string collection, int minRead, string? afterKey, int limit) =>
        ReadAsync<IReadOnlyList<StorageObject>>(async c =>
        {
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

    public Task<IReadOnlyList<StorageAck>> WriteObjectsAsync(string ownerId, IReadOnlyList<StorageWrite> writes, bool asOperator) =>
        WriteAsync<IReadOnlyList<StorageAck>>(async (c, tx) =>
        {
            var now = Now;
            var acks = new StorageAck[writes.Count];
            // Rows are locked in key order whatever the request's order, so two requests over the same objects cannot deadlock.
            var order = Enumerable.Range(0, writes.Count)
                .OrderBy(i => writes[i].Collection, StringComparer.Ordinal).ThenBy(i => writes[i].Key, StringComparer.Ordinal);
            foreach (var i in order)
            {
                var w = writes[i];
                var version = StoredObjectState.VersionOf(w.Value);
                while (true)
                {
                    var stored = await LockObjectAsync(c, tx, ownerId, w);
                    StoredObjectState.Check(w, stored, asOperator);
                    if (stored is not null)
                    {
                        await using var update = Command(c, tx, """
                            UPDATE storage SET value = $4, version = $5, read = $6, write = $7, update_time = $8
                            WHERE collection = $1 AND user_id = $2 AND key = $3
                            """, w.Collection, ownerId, w.Key, w.Value, version,
                            w.PermissionRead ?? stored.Read, w.PermissionWrite ?? stored.Write, now);
                        await update.ExecuteNonQueryAsync();
                        break;
                    }
                    await using var insert = Command(c, tx, """
                        INSERT INTO storage (collection, user_id, key, value, version, read, write, create_time, update_time)
                        VALUES ($1, $2, $3, $4, $5, $6, $7, $8, $8)
                        ON CONFLICT (collection, user_id, key) DO NOTHING
                        """, w.Collection, ownerId, w.Key, w.Value, version,
                        w.PermissionRead ?? StorageRead.OwnerRead, w.PermissionWrite ?? StorageWritePermission.OwnerWrite, now);
                    // Nothing inserted: another transaction created the object meanwhile; decide again on its row.
                    if (await insert.ExecuteNonQueryAsync() == 1) break;
                }
                acks[i] = new StorageAck(w.Collection, w.Key, ownerId, version);
            }
            return (IReadOnlyList<StorageAck>)acks;
        });

    private static async Task<StoredObjectState?> LockObjectAsync(NpgsqlConnection c, NpgsqlTransaction tx, string ownerId, StorageWrite w)
    {
        await using var find = Command(c, tx, "SELECT version, read, write FROM storage WHERE collection = $1 AND user_id = $2 AND key = $3 FOR UPDATE",
            w.Collection, ownerId, w.Key);
        await using var r = await find.ExecuteReaderAsync();
        return await r.ReadAsync() ? new StoredObjectState(r.GetString(0), r.GetInt32(1), r.GetInt32(2)) : null;
    }
}

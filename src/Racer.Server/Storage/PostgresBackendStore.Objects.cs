using Npgsql;
using Racer.Services.Backend;

namespace Racer.Server.Storage;

public sealed partial class PostgresBackendStore
{
    // Each write is one statement that checks its condition on the row it changes: PostgreSQL re-checks the condition on
    // the newest row after waiting for another writer's lock, so a conditional write never succeeds on a stale version.
    private const string Upsert = """
        INSERT INTO storage (collection, user_id, key, value, version, read, write, create_time, update_time)
        VALUES ($1, $2, $3, $4, $5, COALESCE($6, 1), COALESCE($7, 1), $8, $8)
        ON CONFLICT (collection, user_id, key) DO UPDATE SET
            value = excluded.value, version = excluded.version, read = COALESCE($6, storage.read),
            write = COALESCE($7, storage.write), update_time = excluded.update_time
        WHERE $9 OR storage.write <> 0
        """;

    private const string InsertNew = """
        INSERT INTO storage (collection, user_id, key, value, version, read, write, create_time, update_time)
        VALUES ($1, $2, $3, $4, $5, COALESCE($6, 1), COALESCE($7, 1), $8, $8)
        ON CONFLICT (collection, user_id, key) DO NOTHING
        """;

    private const string UpdateVersion = """
        UPDATE storage SET value = $4, version = $5, read = COALESCE($6, read), write = COALESCE($7, write), update_time = $8
        WHERE collection = $1 AND user_id = $2 AND key = $3 AND ($9 OR write <> 0) AND version = $10
        """;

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

    public async Task<IReadOnlyList<StorageAck>> WriteObjectsAsync(string ownerId, IReadOnlyList<StorageWrite> writes, bool asOperator)
    {
        // One object is one statement, so it needs no transaction of its own.
        if (writes.Count == 1)
        {
            await using var c = await dataSource.OpenConnectionAsync();
            return [await WriteOneAsync(c, null, ownerId, writes[0], asOperator, Now)];
        }
        return await WriteAsync<IReadOnlyList<StorageAck>>(async (c, tx) =>
        {
            var now = Now;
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
        var version = StoredObjectState.VersionOf(w.Value);
        var expected = w.Version is { Length: > 0 } v ? v : null;
        await using var cmd = expected switch
        {
            null => Command(c, tx, Upsert, w.Collection, ownerId, w.Key, w.Value, version, w.PermissionRead, w.PermissionWrite, now, asOperator),
            "*" => Command(c, tx, InsertNew, w.Collection, ownerId, w.Key, w.Value, version, w.PermissionRead, w.PermissionWrite, now),
            _ => Command(c, tx, UpdateVersion, w.Collection, ownerId, w.Key, w.Value, version, w.PermissionRead, w.PermissionWrite, now, asOperator, expected),
        };
        if (await cmd.ExecuteNonQueryAsync() == 1) return new StorageAck(w.Collection, w.Key, ownerId, version);

        // Refused: say why from the row as it is now; a row that changed again since is still a version conflict.
        StoredObjectState.Check(w, await FindObjectAsync(c, tx, ownerId, w), asOperator);
        throw new StoreConflictException($"The object {w.Collection}/{w.Key} has another version.");
    }

    private static async Task<StoredObjectState?> FindObjectAsync(NpgsqlConnection c, NpgsqlTransaction? tx, string ownerId, StorageWrite w)
    {
        await using var find = Command(c, tx, "SELECT version, read, write FROM storage WHERE collection = $1 AND user_id = $2 AND key = $3",
            w.Collection, ownerId, w.Key);
        await using var r = await find.ExecuteReaderAsync();
        return await r.ReadAsync() ? new StoredObjectState(r.GetString(0), r.GetInt32(1), r.GetInt32(2)) : null;
    }
}

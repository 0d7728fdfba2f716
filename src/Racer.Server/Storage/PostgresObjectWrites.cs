using Npgsql;
using NpgsqlTypes;
using Racer.Services.Backend;

namespace Racer.Server.Storage;

/// <summary>
/// The statement of one object write. Each checks its condition on the row it changes: PostgreSQL re-checks the
/// condition on the newest row after waiting for another writer's lock, so a conditional write never lands on a stale
/// version, and a refused write affects no row.
/// </summary>
internal static class PostgresObjectWrites
{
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

    /// <summary>The write's statement; it affects one row when the write lands and none when it is refused.</summary>
    public static NpgsqlBatchCommand Command(string ownerId, StorageWrite w, bool asOperator, long now)
    {
        var expected = w.Version is { Length: > 0 } v ? v : null;
        var cmd = new NpgsqlBatchCommand(expected switch { null => Upsert, "*" => InsertNew, _ => UpdateVersion });
        object?[] args = expected switch
        {
            null => [w.Collection, ownerId, w.Key, w.Value, StoredObjectState.VersionOf(w.Value), w.PermissionRead, w.PermissionWrite, now, asOperator],
            "*" => [w.Collection, ownerId, w.Key, w.Value, StoredObjectState.VersionOf(w.Value), w.PermissionRead, w.PermissionWrite, now],
            _ => [w.Collection, ownerId, w.Key, w.Value, StoredObjectState.VersionOf(w.Value), w.PermissionRead, w.PermissionWrite, now, asOperator, expected],
        };
        for (int i = 0; i < args.Length; i++)
        {
            // The permissions are typed even when absent, so a write with them and one without share one prepared statement.
            var parameter = i is 5 or 6 ? new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Integer } : new NpgsqlParameter();
            parameter.Value = args[i] ?? DBNull.Value;
            cmd.Parameters.Add(parameter);
        }
        return cmd;
    }

    /// <summary>Why a write affected no row, from the row as it is now; a row that changed again since is still a version conflict.</summary>
    public static async Task<StoreConflictException> RefusalAsync(NpgsqlConnection c, NpgsqlTransaction? tx, string ownerId, StorageWrite w, bool asOperator)
    {
        await using var find = new NpgsqlCommand("SELECT version, read, write FROM storage WHERE collection = $1 AND user_id = $2 AND key = $3", c, tx);
        find.Parameters.Add(new NpgsqlParameter { Value = w.Collection });
        find.Parameters.Add(new NpgsqlParameter { Value = ownerId });
        find.Parameters.Add(new NpgsqlParameter { Value = w.Key });
        StoredObjectState? stored = null;
        await using (var r = await find.ExecuteReaderAsync())
            if (await r.ReadAsync()) stored = new StoredObjectState(r.GetString(0), r.GetInt32(1), r.GetInt32(2));
        try { StoredObjectState.Check(w, stored, asOperator); }
        catch (StoreConflictException e) { return e; }
        return new StoreConflictException($"The object {w.Collection}/{w.Key} has another version.");
    }
}

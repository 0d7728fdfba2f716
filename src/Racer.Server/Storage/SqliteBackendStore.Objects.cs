using Racer.Services.Backend;

namespace Racer.Server.Storage;

public sealed partial class SqliteBackendStore
{
    public Task<IReadOnlyList<StorageObject>> ListObjectsAsync(string ownerId, string collection, int minRead, string? afterKey, int limit) =>
        ReadAsync<IReadOnlyList<StorageObject>>(s =>
        {
            var cmd = s.Command("""
                SELECT key, value, version, read, write, create_time, update_time FROM storage
                WHERE collection = $c AND user_id = $u AND read >= $r AND key > $after
                ORDER BY key LIMIT $n
                """, ("$c", collection), ("$u", ownerId), ("$r", minRead), ("$after", afterKey ?? ""), ("$n", limit));
            using var r = cmd.ExecuteReader();
            var list = new List<StorageObject>();
            while (r.Read())
                list.Add(new StorageObject(collection, r.GetString(0), ownerId, r.GetString(1), r.GetString(2),
                    r.GetInt32(3), r.GetInt32(4), r.GetInt64(5), r.GetInt64(6)));
            return list;
        });

    public Task<IReadOnlyList<StorageAck>> WriteObjectsAsync(string ownerId, IReadOnlyList<StorageWrite> writes, bool asOperator) =>
        WriteAsync<IReadOnlyList<StorageAck>>(s =>
        {
            var now = Now;
            var acks = new List<StorageAck>(writes.Count);
            foreach (var w in writes)
            {
                StoredObjectState? stored = null;
                var find = s.Command("SELECT version, read, write FROM storage WHERE collection = $c AND user_id = $u AND key = $k",
                    ("$c", w.Collection), ("$u", ownerId), ("$k", w.Key));
                using (var r = find.ExecuteReader())
                {
                    if (r.Read()) stored = new StoredObjectState(r.GetString(0), r.GetInt32(1), r.GetInt32(2));
                }
                StoredObjectState.Check(w, stored, asOperator);

                var version = StoredObjectState.VersionOf(w.Value);
                var upsert = s.Command("""
                    INSERT INTO storage (collection, user_id, key, value, version, read, write, create_time, update_time)
                    VALUES ($c, $u, $k, $v, $ver, $r, $w, $t, $t)
                    ON CONFLICT (collection, user_id, key) DO UPDATE SET
                        value = excluded.value, version = excluded.version, read = excluded.read, write = excluded.write,
                        update_time = excluded.update_time
                    """, ("$c", w.Collection), ("$u", ownerId), ("$k", w.Key), ("$v", w.Value), ("$ver", version),
                    ("$r", w.PermissionRead ?? stored?.Read ?? StorageRead.OwnerRead),
                    ("$w", w.PermissionWrite ?? stored?.Write ?? StorageWritePermission.OwnerWrite), ("$t", now));
                upsert.ExecuteNonQuery();
                acks.Add(new StorageAck(w.Collection, w.Key, ownerId, version));
            }
            return acks;
        });
}

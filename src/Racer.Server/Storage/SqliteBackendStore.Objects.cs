/*
 * Lists and writes stored objects in SQLite. Listing binds and steps a statement directly on a
 * reader session. Writing runs on the single writer session and, object by object, reads the
 * stored state, checks the write against it and then upserts. The request is one unit: a refusal
 * on any object throws out of the work, and its savepoint undoes the objects already written.
 */
using Racer.Services.Backend;

namespace Racer.Server.Storage;

public sealed partial class SqliteBackendStore
{
    /// <summary>
    /// The numbers ?1 to ?5 are the indexes given to Bind, which start at 1, while result columns
    /// are read from 0.
    /// </summary>
    private const string ListSql = """
        SELECT key, value, version, read, write, create_time, update_time FROM storage
        WHERE collection = ?1 AND user_id = ?2 AND read >= ?3 AND key > ?4
        ORDER BY key LIMIT ?5
        """;

    // The game's most frequent request: run on SQLite's own calls, which costs a third of going through a data reader.
    public Task<IReadOnlyList<StorageObject>> ListObjectsAsync(string ownerId, string collection, int minRead, string? afterKey, int limit) =>
        ReadAsync<IReadOnlyList<StorageObject>>(s =>
        {
            var q = s.Statement(ListSql);
            try
            {
                q.Bind(1, collection);
                q.Bind(2, ownerId);
                q.Bind(3, minRead);
                q.Bind(4, afterKey ?? "");
                q.Bind(5, limit);
                // The limit is only a ceiling, so the starting capacity stops at 16: a limit of 5
                // reserves 5, a limit of 1000 reserves 16.
                var list = new List<StorageObject>(Math.Min(limit, 16));
                while (q.Step())
                    list.Add(new StorageObject(collection, q.Text(0), ownerId, q.Text(1), q.Text(2),
                        (int)q.Integer(3), (int)q.Integer(4), q.Integer(5), q.Integer(6)));
                return list;
            }
            finally
            {
                // Runs even when a step throws, since a statement left halfway would keep its read
                // open on a connection that goes back to the idle readers.
                q.Reset();
            }
        });

    public Task<IReadOnlyList<StorageAck>> WriteObjectsAsync(string ownerId, IReadOnlyList<StorageWrite> writes, bool asOperator) =>
        WriteAsync<IReadOnlyList<StorageAck>>(s =>
        {
            var now = Now;
            var acks = new List<StorageAck>(writes.Count);
            foreach (var w in writes)
            {
                StoredObjectState? stored = null;
                // Looked up inside the loop, so when a request names one key twice, the second
                // write is checked against the version the first just stored.
                var find = s.Command("SELECT version, read, write FROM storage WHERE collection = $c AND user_id = $u AND key = $k",
                    ("$c", w.Collection), ("$u", ownerId), ("$k", w.Key));
                using (var r = find.ExecuteReader())
                {
                    if (r.Read()) stored = new StoredObjectState(r.GetString(0), r.GetInt32(1), r.GetInt32(2));
                }
                StoredObjectState.Check(w, stored, asOperator);

                var version = StoredObjectState.VersionOf(w.Value);
                // The upsert needs no condition because the check above ran in the same write
                // transaction. On conflict create_time is left alone, so it keeps the first
                // insert's time. A permission comes from the request, else the stored row, else
                // the owner default: with a stored read of 2 and none requested, 2 is written
                // back.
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

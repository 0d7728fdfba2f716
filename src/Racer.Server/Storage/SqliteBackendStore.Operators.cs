/*
 * Serves operator work on players: finding users, listing a user's stored objects, banning and
 * unbanning, and keeping an audit log. Queries run through ReadAsync on a reader session, changes
 * through WriteAsync on the one writer. A ban or its removal shares a savepoint with its audit
 * entry, so both are stored or neither is.
 */
using Microsoft.Data.Sqlite;
using Racer.Server.Text;
using Racer.Services.Backend;

namespace Racer.Server.Storage;

public sealed partial class SqliteBackendStore : IOperatorStore
{
    /// <summary>
    /// The order is a contract: ListUserObjectsAsync reads these columns by position, 0 to 8.
    /// </summary>
    private const string ObjectColumns = "collection, key, user_id, value, version, read, write, create_time, update_time";

    public Task<IReadOnlyList<BackendUser>> SearchUsersAsync(string query, int limit) => ReadAsync<IReadOnlyList<BackendUser>>(s =>
    {
        // The id must match exactly, the username by its caseless form. A backslash in the pattern
        // makes a following % or _ literal.
        var cmd = s.Command($"""
            SELECT {UserColumns} FROM users WHERE id = $id OR {CaselessFunction}(username) LIKE $pattern ESCAPE '\'
            ORDER BY username LIMIT $n
            """, ("$id", query), ("$pattern", OperatorSearch.Pattern(query)), ("$n", limit));
        var list = new List<BackendUser>();
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add(UserFrom(r));
        return list;
    });

    public Task<IReadOnlyList<StorageObject>> ListUserObjectsAsync(string userId, int limit) => ReadAsync<IReadOnlyList<StorageObject>>(s =>
    {
        var cmd = s.Command($"SELECT {ObjectColumns} FROM storage WHERE user_id = $u ORDER BY collection, key LIMIT $n", ("$u", userId), ("$n", limit));
        var list = new List<StorageObject>();
        // Only the reader is disposed; the session keeps the command for the next call.
        using var r = cmd.ExecuteReader();
        while (r.Read())
            list.Add(new StorageObject(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetInt32(5), r.GetInt32(6),
                r.GetInt64(7), r.GetInt64(8)));
        return list;
    });

    public Task<PlayerBan?> FindBanAsync(string userId) => ReadAsync(s => FindBan(s, userId));

    public Task<bool> BanAsync(PlayerBan ban, AuditEntry audit) => WriteAsync(s =>
    {
        // The single writer runs this, so no other queued write can come between the check and the
        // insert.
        if (FindUser(s, ban.UserId) is null) return false;
        // A second ban of the same user overwrites the first, so only the audit log keeps both.
        s.Command("""
            INSERT INTO bans (user_id, reason, banned_by, create_time) VALUES ($u, $r, $b, $t)
            ON CONFLICT (user_id) DO UPDATE SET reason = excluded.reason, banned_by = excluded.banned_by, create_time = excluded.create_time
            """, ("$u", ban.UserId), ("$r", ban.Reason), ("$b", ban.BannedBy), ("$t", ban.CreateTime)).ExecuteNonQuery();
        AddAudit(s, audit);
        return true;
    });

    public Task<bool> UnbanAsync(string userId, AuditEntry audit) => WriteAsync(s =>
    {
        // Zero deleted rows means there was no ban, so nothing is audited.
        if (s.Command("DELETE FROM bans WHERE user_id = $u", ("$u", userId)).ExecuteNonQuery() == 0) return false;
        AddAudit(s, audit);
        return true;
    });

    public Task AddAuditAsync(AuditEntry entry) => WriteAsync(s =>
    {
        AddAudit(s, entry);
        return true;
    });

    public Task<IReadOnlyList<AuditEntry>> ListAuditAsync(int limit) => ReadAsync<IReadOnlyList<AuditEntry>>(s =>
    {
        // Ordering by id keeps insertion order, newest first, even when entries share a time.
        var cmd = s.Command("SELECT time, operator, action, target, detail FROM operator_audit ORDER BY id DESC LIMIT $n", ("$n", limit));
        var list = new List<AuditEntry>();
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add(new AuditEntry(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4)));
        return list;
    });

    private static PlayerBan? FindBan(SqliteSession s, string userId)
    {
        using var r = s.Command("SELECT reason, banned_by, create_time FROM bans WHERE user_id = $u", ("$u", userId)).ExecuteReader();
        // The user id comes from the argument, so position 0 is the reason.
        return r.Read() ? new PlayerBan(userId, r.GetString(0), r.GetString(1), r.GetInt64(2)) : null;
    }

    /// <summary>
    /// Call it inside WriteAsync: if the insert throws, the caller's change is rolled back too.
    /// </summary>
    private static void AddAudit(SqliteSession s, AuditEntry e) =>
        s.Command("INSERT INTO operator_audit (time, operator, action, target, detail) VALUES ($t, $o, $a, $g, $d)",
            ("$t", e.Time), ("$o", e.Operator), ("$a", e.Action), ("$g", e.Target), ("$d", e.Detail)).ExecuteNonQuery();
}

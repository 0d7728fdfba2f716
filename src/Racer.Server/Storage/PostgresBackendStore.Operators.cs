/*
 * Serves operators: finding players and their stored objects, banning and unbanning them, and
 * reading the audit log. Bans and unbans write their audit entry through the private AddAuditAsync
 * in the transaction of the change itself, so neither is committed without the other. When there
 * is nothing to change they return false and log nothing.
 */
using Npgsql;
using Racer.Services.Backend;

namespace Racer.Server.Storage;

public sealed partial class PostgresBackendStore : IOperatorStore
{
    public Task<IReadOnlyList<BackendUser>> SearchUsersAsync(string query, int limit) => ReadAsync<IReadOnlyList<BackendUser>>(async c =>
    {
        // The id must match exactly, while the name is matched through its caseless key. The
        // ESCAPE character has to agree with the pattern OperatorSearch.Pattern builds.
        await using var cmd = Command(c, null, $"""
            SELECT {UserColumns} FROM users u WHERE u.id = $1 OR u.name_key LIKE $2 ESCAPE '\'
            ORDER BY u.username COLLATE "C" LIMIT $3
            """, query, OperatorSearch.Pattern(query), limit);
        await using var r = await cmd.ExecuteReaderAsync();
        var list = new List<BackendUser>();
        while (await r.ReadAsync()) list.Add(UserFrom(r));
        return list;
    });

    /// <summary>
    /// Lists objects whatever their read and write values, which are returned rather than checked.
    /// Beyond the limit, the last collections and keys are cut off.
    /// </summary>
    public Task<IReadOnlyList<StorageObject>> ListUserObjectsAsync(string userId, int limit) => ReadAsync<IReadOnlyList<StorageObject>>(async c =>
    {
        await using var cmd = Command(c, null, """
            SELECT collection, key, user_id, value, version, read, write, create_time, update_time FROM storage
            WHERE user_id = $1 ORDER BY collection, key LIMIT $2
            """, userId, limit);
        await using var r = await cmd.ExecuteReaderAsync();
        var list = new List<StorageObject>();
        while (await r.ReadAsync())
            list.Add(new StorageObject(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetInt32(5), r.GetInt32(6),
                r.GetInt64(7), r.GetInt64(8)));
        return list;
    });

    /// <summary>
    /// Null means the player is not banned.
    /// </summary>
    public Task<PlayerBan?> FindBanAsync(string userId) => ReadAsync(async c =>
    {
        await using var cmd = Command(c, null, "SELECT reason, banned_by, create_time FROM bans WHERE user_id = $1", userId);
        await using var r = await cmd.ExecuteReaderAsync();
        return await r.ReadAsync() ? new PlayerBan(userId, r.GetString(0), r.GetString(1), r.GetInt64(2)) : null;
    });

    public Task<bool> BanAsync(PlayerBan ban, AuditEntry audit) => WriteAsync(async (c, tx) =>
    {
        // Locks the user row until commit, so the account stays in place while the ban is written.
        // An unknown user ends here and the transaction commits empty.
        if (await FindUserAsync(c, tx, ban.UserId, forUpdate: true) is null) return false;
        // A player has at most one ban: banning again replaces its reason, operator and time, and
        // the earlier ones remain only as far as the audit entries tell them.
        await using (var cmd = Command(c, tx, """
            INSERT INTO bans (user_id, reason, banned_by, create_time) VALUES ($1, $2, $3, $4)
            ON CONFLICT (user_id) DO UPDATE SET reason = excluded.reason, banned_by = excluded.banned_by, create_time = excluded.create_time
            """, ban.UserId, ban.Reason, ban.BannedBy, ban.CreateTime))
            await cmd.ExecuteNonQueryAsync();
        await AddAuditAsync(c, tx, audit);
        return true;
    });

    public Task<bool> UnbanAsync(string userId, AuditEntry audit) => WriteAsync(async (c, tx) =>
    {
        // No deleted row means there was no ban to lift, so no entry is logged.
        await using (var cmd = Command(c, tx, "DELETE FROM bans WHERE user_id = $1", userId))
            if (await cmd.ExecuteNonQueryAsync() == 0) return false;
        await AddAuditAsync(c, tx, audit);
        return true;
    });

    /// <summary>
    /// Logs an action that has no other change to commit with, in a transaction of its own. The
    /// returned true merely gives WriteAsync a result.
    /// </summary>
    public Task AddAuditAsync(AuditEntry entry) => WriteAsync(async (c, tx) =>
    {
        await AddAuditAsync(c, tx, entry);
        return true;
    });

    public Task<IReadOnlyList<AuditEntry>> ListAuditAsync(int limit) => ReadAsync<IReadOnlyList<AuditEntry>>(async c =>
    {
        // Sorted by id rather than time, because times can be equal and would leave the order of
        // such entries open.
        await using var cmd = Command(c, null, "SELECT time, operator, action, target, detail FROM operator_audit ORDER BY id DESC LIMIT $1", limit);
        await using var r = await cmd.ExecuteReaderAsync();
        var list = new List<AuditEntry>();
        while (await r.ReadAsync()) list.Add(new AuditEntry(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4)));
        return list;
    });

    /// <summary>
    /// Call it with the transaction of the change it records: an error here then undoes that change
    /// too, and a rerun after a deadlock does not log twice.
    /// </summary>
    private static async Task AddAuditAsync(NpgsqlConnection c, NpgsqlTransaction tx, AuditEntry e)
    {
        await using var cmd = Command(c, tx, "INSERT INTO operator_audit (time, operator, action, target, detail) VALUES ($1, $2, $3, $4, $5)",
            e.Time, e.Operator, e.Action, e.Target, e.Detail);
        await cmd.ExecuteNonQueryAsync();
    }
}

using Microsoft.Data.Sqlite;
using Racer.Server.Text;
using Racer.Services.Backend;

namespace Racer.Server.Storage;

public sealed partial class SqliteBackendStore
{
    private const string UserColumns = "id, username, display_name, avatar_url, lang_tag, location, timezone, create_time, update_time";

    public Task<BackendUser?> FindUserByDeviceAsync(string deviceId) => ReadAsync(c =>
    {
        using var cmd = Command(c, $"SELECT {Prefixed("u.")} FROM devices d JOIN users u ON u.id = d.user_id WHERE d.id = $d", null, ("$d", deviceId));
        return ReadUser(cmd);
    });

    public Task<BackendUser?> FindUserAsync(string userId) => ReadAsync(c => FindUser(c, null, userId));

    public Task<BackendUser> CreateUserWithDeviceAsync(string deviceId, string username) => WriteAsync((c, tx) =>
    {
        using (var existing = Command(c, $"SELECT {Prefixed("u.")} FROM devices d JOIN users u ON u.id = d.user_id WHERE d.id = $d", tx, ("$d", deviceId)))
        {
            // A parallel first sign-in of this device got there first: the caller signs in to that account.
            if (ReadUser(existing) is not null) throw new StoreConflictException("The device is already linked to an account.");
        }
        if (UsernameTaken(c, tx, username, null)) throw new StoreConflictException($"The username '{username}' is already in use.");
        var now = Now;
        var user = new BackendUser(Guid.NewGuid().ToString("D"), username, null, null, null, null, null, false, now, now);
        using (var insert = Command(c, "INSERT INTO users (id, username, create_time, update_time) VALUES ($id, $u, $t, $t)", tx,
                   ("$id", user.Id), ("$u", username), ("$t", now)))
            insert.ExecuteNonQuery();
        using (var link = Command(c, "INSERT INTO devices (id, user_id) VALUES ($d, $id)", tx, ("$d", deviceId), ("$id", user.Id)))
            link.ExecuteNonQuery();
        return user;
    });

    public Task<IReadOnlyList<string>> ListDevicesAsync(string userId) => ReadAsync<IReadOnlyList<string>>(c =>
    {
        using var cmd = Command(c, "SELECT id FROM devices WHERE user_id = $u ORDER BY id", null, ("$u", userId));
        using var r = cmd.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    });

    public Task<BackendUser?> UpdateUserAsync(string userId, AccountUpdate update) => WriteAsync((c, tx) =>
    {
        var user = FindUser(c, tx, userId);
        if (user is null) return null;
        if (update.Username is { } name && !string.Equals(name, user.Username, StringComparison.Ordinal) && UsernameTaken(c, tx, name, userId))
            throw new StoreConflictException($"The username '{name}' is already in use.");
        var changed = user with
        {
            Username = update.Username ?? user.Username,
            DisplayName = update.DisplayName ?? user.DisplayName,
            AvatarUrl = update.AvatarUrl ?? user.AvatarUrl,
            LangTag = update.LangTag ?? user.LangTag,
            Location = update.Location ?? user.Location,
            Timezone = update.Timezone ?? user.Timezone,
            UpdateTime = Now,
        };
        using var cmd = Command(c, """
            UPDATE users SET username = $u, display_name = $dn, avatar_url = $av, lang_tag = $lt, location = $lo,
                timezone = $tz, update_time = $t WHERE id = $id
            """, tx, ("$u", changed.Username), ("$dn", changed.DisplayName), ("$av", changed.AvatarUrl), ("$lt", changed.LangTag),
            ("$lo", changed.Location), ("$tz", changed.Timezone), ("$t", changed.UpdateTime), ("$id", userId));
        cmd.ExecuteNonQuery();
        return changed;
    });

    private static string Prefixed(string prefix) =>
        string.Join(", ", UserColumns.Split(", ").Select(col => prefix + col));

    private static BackendUser? FindUser(SqliteConnection c, SqliteTransaction? tx, string userId)
    {
        using var cmd = Command(c, $"SELECT {UserColumns} FROM users WHERE id = $id", tx, ("$id", userId));
        return ReadUser(cmd);
    }

    private static bool UsernameTaken(SqliteConnection c, SqliteTransaction tx, string username, string? exceptUser)
    {
        // Compared caselessly over all of Unicode ("Ädam" is "ädam"), not only ASCII as the column's NOCASE does.
        using var cmd = Command(c, $"SELECT 1 FROM users WHERE {CaselessFunction}(username) = $key AND id IS NOT $id", tx,
            ("$key", UnicodeText.CaselessKey(username)), ("$id", exceptUser));
        return cmd.ExecuteScalar() is not null;
    }

    private static BackendUser? ReadUser(SqliteCommand cmd)
    {
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        string? Text(int i) => r.IsDBNull(i) ? null : r.GetString(i);
        return new BackendUser(r.GetString(0), r.GetString(1), Text(2), Text(3), Text(4), Text(5), Text(6), false, r.GetInt64(7), r.GetInt64(8));
    }
}

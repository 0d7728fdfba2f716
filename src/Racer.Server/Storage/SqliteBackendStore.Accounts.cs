/*
 * Keeps player accounts and the devices linked to them in SQLite. Reads run through ReadAsync and
 * changes through WriteAsync, each handing the code a session to build commands on. Lookups by id
 * and by device share one column list and one row reader, so both give the same user shape.
 * Creating and renaming accounts check for conflicts first, within the same callback as the write,
 * and report them as StoreConflictException.
 */
using Microsoft.Data.Sqlite;
using Racer.Server.Text;
using Racer.Services.Backend;

namespace Racer.Server.Storage;

public sealed partial class SqliteBackendStore
{
    /// <summary>
    /// UserFrom reads these by position, and Prefixed splits on the exact comma and space, so keep
    /// both the order and the separator.
    /// </summary>
    private const string UserColumns = "id, username, display_name, avatar_url, lang_tag, location, timezone, create_time, update_time";
    private static readonly string UserByDevice = $"SELECT {Prefixed("u.")} FROM devices d JOIN users u ON u.id = d.user_id WHERE d.id = $d";

    public Task<BackendUser?> FindUserByDeviceAsync(string deviceId) => ReadAsync(s => ReadUser(s.Command(UserByDevice, ("$d", deviceId))));

    public Task<BackendUser?> FindUserAsync(string userId) => ReadAsync(s => FindUser(s, userId));

    public Task<BackendUser> CreateUserWithDeviceAsync(string deviceId, string username) => WriteAsync(s =>
    {
        // A parallel first sign-in of this device got there first: the caller signs in to that account.
        if (ReadUser(s.Command(UserByDevice, ("$d", deviceId))) is not null) throw new StoreConflictException("The device is already linked to an account.");
        // With null for the excepted user no account is left out, as "id IS NOT NULL" holds for
        // each stored id.
        if (UsernameTaken(s, username, null)) throw new StoreConflictException($"The username '{username}' is already in use.");
        var now = Now;
        var user = new BackendUser(Guid.NewGuid().ToString("D"), username, null, null, null, null, null, false, now, now);
        s.Command("INSERT INTO users (id, username, create_time, update_time) VALUES ($id, $u, $t, $t)",
            ("$id", user.Id), ("$u", username), ("$t", now)).ExecuteNonQuery();
        s.Command("INSERT INTO devices (id, user_id) VALUES ($d, $id)", ("$d", deviceId), ("$id", user.Id)).ExecuteNonQuery();
        return user;
    });

    /// <summary>
    /// An unknown user gives an empty list, not an error.
    /// </summary>
    public Task<IReadOnlyList<string>> ListDevicesAsync(string userId) => ReadAsync<IReadOnlyList<string>>(s =>
    {
        using var r = s.Command("SELECT id FROM devices WHERE user_id = $u ORDER BY id", ("$u", userId)).ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    });

    /// <summary>
    /// Answers null for an unknown user. The name is checked only when it differs by exact
    /// comparison, and the player's own row is excepted, so "Adam" may become "adam" while another
    /// player's "ADAM" still refuses it.
    /// </summary>
    public Task<BackendUser?> UpdateUserAsync(string userId, AccountUpdate update) => WriteAsync(s =>
    {
        var user = FindUser(s, userId);
        if (user is null) return null;
        if (update.Username is { } name && !string.Equals(name, user.Username, StringComparison.Ordinal) && UsernameTaken(s, name, userId))
            throw new StoreConflictException($"The username '{name}' is already in use.");
        // The statement below writes the whole set of editable columns from this result, not just
        // the ones the update names.
        var changed = user.With(update, Now);
        s.Command("""
            UPDATE users SET username = $u, display_name = $dn, avatar_url = $av, lang_tag = $lt, location = $lo,
                timezone = $tz, update_time = $t WHERE id = $id
            """, ("$u", changed.Username), ("$dn", changed.DisplayName), ("$av", changed.AvatarUrl), ("$lt", changed.LangTag),
            ("$lo", changed.Location), ("$tz", changed.Timezone), ("$t", changed.UpdateTime), ("$id", userId)).ExecuteNonQuery();
        return changed;
    });

    /// <summary>
    /// With "u." the list starts "u.id, u.username"; in the join with devices a bare id would be
    /// ambiguous.
    /// </summary>
    private static string Prefixed(string prefix) =>
        string.Join(", ", UserColumns.Split(", ").Select(col => prefix + col));

    private static BackendUser? FindUser(SqliteSession s, string userId) =>
        ReadUser(s.Command($"SELECT {UserColumns} FROM users WHERE id = $id", ("$id", userId)));

    // Compared caselessly over all of Unicode ("Ädam" is "ädam"), not only ASCII as the column's NOCASE does.
    private static bool UsernameTaken(SqliteSession s, string username, string? exceptUser) =>
        s.Command($"SELECT 1 FROM users WHERE {CaselessFunction}(username) = $key AND id IS NOT $id",
            ("$key", UnicodeText.CaselessKey(username)), ("$id", exceptUser)).ExecuteScalar() is not null;

    private static BackendUser? ReadUser(SqliteCommand cmd)
    {
        using var r = cmd.ExecuteReader();
        return r.Read() ? UserFrom(r) : null;
    }

    /// <summary>
    /// Columns 2 to 6 may be null and go through Text, because GetString throws on a null; the id,
    /// name and times are read directly.
    /// </summary>
    private static BackendUser UserFrom(SqliteDataReader r)
    {
        string? Text(int i) => r.IsDBNull(i) ? null : r.GetString(i);
        return new BackendUser(r.GetString(0), r.GetString(1), Text(2), Text(3), Text(4), Text(5), Text(6), false, r.GetInt64(7), r.GetInt64(8));
    }
}

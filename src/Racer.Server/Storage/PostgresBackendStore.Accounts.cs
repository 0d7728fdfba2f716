/*
 * Keeps player accounts in the users table and the devices that sign in to them in the devices
 * table. Public methods wrap their SQL in ReadAsync, or in WriteAsync when it must commit as one
 * transaction, and share private helpers that take the connection and an optional transaction.
 * Creating or renaming an account first looks for a conflict, then relies on the database's
 * uniqueness rules for what another node commits in between; both paths end in a
 * StoreConflictException.
 */
using Npgsql;
using Racer.Server.Text;
using Racer.Services.Backend;

namespace Racer.Server.Storage;

public sealed partial class PostgresBackendStore
{
    /// <summary>
    /// UserFrom reads these by position, so a change of order or number here must be made there
    /// too. The prefix is needed because the join with devices brings in a second id column.
    /// </summary>
    private const string UserColumns = "u.id, u.username, u.display_name, u.avatar_url, u.lang_tag, u.location, u.timezone, u.create_time, u.update_time";
    private const string UserByDevice = $"SELECT {UserColumns} FROM devices d JOIN users u ON u.id = d.user_id WHERE d.id = $1";

    public Task<BackendUser?> FindUserByDeviceAsync(string deviceId) => ReadAsync(c => UserByDeviceAsync(c, null, deviceId));

    public Task<BackendUser?> FindUserAsync(string userId) => ReadAsync(c => FindUserAsync(c, null, userId, forUpdate: false));

    /// <summary>
    /// A conflict thrown inside the work leaves WriteAsync before its commit, so no user row
    /// remains without its device.
    /// </summary>
    public async Task<BackendUser> CreateUserWithDeviceAsync(string deviceId, string username)
    {
        // The catch stands outside WriteAsync because PostgreSQL refuses further statements in a
        // transaction after an error; the lookup in the catch therefore runs on a connection of
        // its own.
        try
        {
            // A deadlock runs this lambda again from the top, so the checks, the time and the new
            // id are all made inside it.
            return await WriteAsync(async (c, tx) =>
            {
                // A parallel first sign-in of this device got there first: the caller signs in to that account.
                if (await UserByDeviceAsync(c, tx, deviceId) is not null) throw DeviceLinked();
                if (await UsernameTakenAsync(c, tx, username, null)) throw NameTaken(username);
                var now = Now;
                var user = new BackendUser(Guid.NewGuid().ToString("D"), username, null, null, null, null, null, false, now, now);
                await using (var insert = Command(c, tx, "INSERT INTO users (id, username, name_key, create_time, update_time) VALUES ($1, $2, $3, $4, $4)",
                                 user.Id, username, UnicodeText.CaselessKey(username), now))
                    await insert.ExecuteNonQueryAsync();
                // A device clash shows as 0 affected rows, not as an error, which leaves the
                // unique violation caught below to the users insert.
                await using var link = Command(c, tx, "INSERT INTO devices (id, user_id) VALUES ($1, $2) ON CONFLICT (id) DO NOTHING", deviceId, user.Id);
                // Nothing inserted: another sign-in of this device committed first; this transaction and its user are dropped.
                if (await link.ExecuteNonQueryAsync() == 1) return user;
                throw DeviceLinked();
            });
        }
        catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UniqueViolation)
        {
            // Another account committed the name meanwhile, perhaps a parallel sign-in of this very device.
            throw await FindUserByDeviceAsync(deviceId) is not null ? DeviceLinked() : NameTaken(username);
        }
    }

    private static StoreConflictException DeviceLinked() => new("The device is already linked to an account.");

    private static StoreConflictException NameTaken(string username) => new($"The username '{username}' is already in use.");

    /// <summary>
    /// A user without devices, or an unknown one, gives an empty list. The "C" collation sorts by
    /// bytes, whatever the database's locale.
    /// </summary>
    public Task<IReadOnlyList<string>> ListDevicesAsync(string userId) => ReadAsync<IReadOnlyList<string>>(async c =>
    {
        await using var cmd = Command(c, null, "SELECT id FROM devices WHERE user_id = $1 ORDER BY id COLLATE \"C\"", userId);
        await using var r = await cmd.ExecuteReaderAsync();
        var list = new List<string>();
        while (await r.ReadAsync()) list.Add(r.GetString(0));
        return list;
    });

    /// <summary>
    /// Returns null for an unknown user and throws the name conflict when another account holds the
    /// name.
    /// </summary>
    public async Task<BackendUser?> UpdateUserAsync(string userId, AccountUpdate update)
    {
        try
        {
            return await WriteAsync(async (c, tx) =>
            {
                // The row stays locked until commit. The UPDATE below writes back all the profile
                // columns, so without the lock a parallel update could be overwritten with values
                // read before it.
                var user = await FindUserAsync(c, tx, userId, forUpdate: true);
                if (user is null) return null;
                // Going from "Max" to "MAX" differs ordinally and so reaches the query, which
                // leaves out the user's own row and lets the change through.
                if (update.Username is { } name && !string.Equals(name, user.Username, StringComparison.Ordinal) && await UsernameTakenAsync(c, tx, name, userId))
                    throw NameTaken(name);
                var changed = user.With(update, Now);
                await using var cmd = Command(c, tx, """
                    UPDATE users SET username = $1, name_key = $2, display_name = $3, avatar_url = $4, lang_tag = $5, location = $6,
                        timezone = $7, update_time = $8 WHERE id = $9
                    """, changed.Username, UnicodeText.CaselessKey(changed.Username), changed.DisplayName, changed.AvatarUrl, changed.LangTag,
                    changed.Location, changed.Timezone, changed.UpdateTime, userId);
                await cmd.ExecuteNonQueryAsync();
                return changed;
            });
        }
        catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UniqueViolation)
        {
            // Another transaction can commit the name between the check and the UPDATE; the caller
            // gets the same conflict either way.
            throw NameTaken(update.Username ?? "");
        }
    }

    private static async Task<BackendUser?> UserByDeviceAsync(NpgsqlConnection c, NpgsqlTransaction? tx, string deviceId)
    {
        await using var cmd = Command(c, tx, UserByDevice, deviceId);
        return await ReadUserAsync(cmd);
    }

    /// <summary>
    /// A lock taken with forUpdate lasts as long as the transaction, so callers that ask for it
    /// pass one.
    /// </summary>
    private static async Task<BackendUser?> FindUserAsync(NpgsqlConnection c, NpgsqlTransaction? tx, string userId, bool forUpdate)
    {
        await using var cmd = Command(c, tx, $"SELECT {UserColumns} FROM users u WHERE u.id = $1" + (forUpdate ? " FOR UPDATE" : ""), userId);
        return await ReadUserAsync(cmd);
    }

    // Compared caselessly over all of Unicode through the stored caseless form.
    private static async Task<bool> UsernameTakenAsync(NpgsqlConnection c, NpgsqlTransaction tx, string username, string? exceptUser)
    {
        // With exceptUser null, IS DISTINCT FROM holds for any id, so all accounts count; a plain
        // <> would give NULL and find nobody.
        await using var cmd = Command(c, tx, "SELECT 1 FROM users WHERE name_key = $1 AND id IS DISTINCT FROM $2", UnicodeText.CaselessKey(username), exceptUser);
        return await cmd.ExecuteScalarAsync() is not null;
    }

    private static async Task<BackendUser?> ReadUserAsync(NpgsqlCommand cmd)
    {
        await using var r = await cmd.ExecuteReaderAsync();
        return await r.ReadAsync() ? UserFrom(r) : null;
    }

    /// <summary>
    /// Positions follow UserColumns. Columns 2 to 6 may be NULL; the others are read directly and
    /// would throw on NULL.
    /// </summary>
    private static BackendUser UserFrom(NpgsqlDataReader r)
    {
        string? Text(int i) => r.IsDBNull(i) ? null : r.GetString(i);
        return new BackendUser(r.GetString(0), r.GetString(1), Text(2), Text(3), Text(4), Text(5), Text(6), false, r.GetInt64(7), r.GetInt64(8));
    }
}

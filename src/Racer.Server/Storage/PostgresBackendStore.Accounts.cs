using Npgsql;
using Racer.Services.Backend;

namespace Racer.Server.Storage;

public sealed partial class PostgresBackendStore
{
    private const string UserColumns = "u.id, u.username, u.display_name, u.avatar_url, u.lang_tag, u.location, u.timezone, u.create_time, u.update_time";
    private const string UserByDevice = $"SELECT {UserColumns} FROM devices d JOIN users u ON u.id = d.user_id WHERE d.id = $1";

    public Task<BackendUser?> FindUserByDeviceAsync(string deviceId) => ReadAsync(c => UserByDeviceAsync(c, null, deviceId));

    public Task<BackendUser?> FindUserAsync(string userId) => ReadAsync(c => FindUserAsync(c, null, userId, forUpdate: false));

    public async Task<BackendUser> CreateUserWithDeviceAsync(string deviceId, string username)
    {
        try
        {
            return await WriteAsync(async (c, tx) =>
            {
                // Two first launches of one device racing each other both end up with the same account.
                if (await UserByDeviceAsync(c, tx, deviceId) is { } found) return found;
                if (await UsernameTakenAsync(c, tx, username, null)) throw new StoreConflictException($"The username '{username}' is already in use.");
                var now = Now;
                var user = new BackendUser(Guid.NewGuid().ToString("D"), username, null, null, null, null, null, false, now, now);
                await using (var insert = Command(c, tx, "INSERT INTO users (id, username, create_time, update_time) VALUES ($1, $2, $3, $3)", user.Id, username, now))
                    await insert.ExecuteNonQueryAsync();
                await using var link = Command(c, tx, "INSERT INTO devices (id, user_id) VALUES ($1, $2) ON CONFLICT (id) DO NOTHING", deviceId, user.Id);
                if (await link.ExecuteNonQueryAsync() == 1) return user;
                // Another sign-in of this device committed first: keep its account, drop this one.
                throw new DeviceLinkedMeanwhile();
            });
        }
        catch (Exception e) when (e is DeviceLinkedMeanwhile or StoreConflictException or PostgresException { SqlState: PostgresErrorCodes.UniqueViolation })
        {
            // Another sign-in of this device may have committed meanwhile, taking the name too: its account is the answer then.
            if (await FindUserByDeviceAsync(deviceId) is { } winner) return winner;
            throw new StoreConflictException($"The username '{username}' is already in use.");
        }
    }

    public Task<IReadOnlyList<string>> ListDevicesAsync(string userId) => ReadAsync<IReadOnlyList<string>>(async c =>
    {
        await using var cmd = Command(c, null, "SELECT id FROM devices WHERE user_id = $1 ORDER BY id COLLATE \"C\"", userId);
        await using var r = await cmd.ExecuteReaderAsync();
        var list = new List<string>();
        while (await r.ReadAsync()) list.Add(r.GetString(0));
        return list;
    });

    public async Task<BackendUser?> UpdateUserAsync(string userId, AccountUpdate update)
    {
        try
        {
            return await WriteAsync(async (c, tx) =>
            {
                var user = await FindUserAsync(c, tx, userId, forUpdate: true);
                if (user is null) return null;
                if (update.Username is { } name && !string.Equals(name, user.Username, StringComparison.Ordinal) && await UsernameTakenAsync(c, tx, name, userId))
                    throw new StoreConflictException($"The username '{name}' is already in use.");
                var changed = user.With(update, Now);
                await using var cmd = Command(c, tx, """
                    UPDATE users SET username = $1, display_name = $2, avatar_url = $3, lang_tag = $4, location = $5,
                        timezone = $6, update_time = $7 WHERE id = $8
                    """, changed.Username, changed.DisplayName, changed.AvatarUrl, changed.LangTag, changed.Location, changed.Timezone,
                    changed.UpdateTime, userId);
                await cmd.ExecuteNonQueryAsync();
                return changed;
            });
        }
        catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UniqueViolation)
        {
            throw new StoreConflictException($"The username '{update.Username}' is already in use.");
        }
    }

    private static async Task<BackendUser?> UserByDeviceAsync(NpgsqlConnection c, NpgsqlTransaction? tx, string deviceId)
    {
        await using var cmd = Command(c, tx, UserByDevice, deviceId);
        return await ReadUserAsync(cmd);
    }

    private static async Task<BackendUser?> FindUserAsync(NpgsqlConnection c, NpgsqlTransaction? tx, string userId, bool forUpdate)
    {
        await using var cmd = Command(c, tx, $"SELECT {UserColumns} FROM users u WHERE u.id = $1" + (forUpdate ? " FOR UPDATE" : ""), userId);
        return await ReadUserAsync(cmd);
    }

    private static async Task<bool> UsernameTakenAsync(NpgsqlConnection c, NpgsqlTransaction tx, string username, string? exceptUser)
    {
        await using var cmd = Command(c, tx, """
            SELECT 1 FROM users WHERE lower(username COLLATE "C") = lower($1 COLLATE "C") AND id IS DISTINCT FROM $2
            """, username, exceptUser);
        return await cmd.ExecuteScalarAsync() is not null;
    }

    private static async Task<BackendUser?> ReadUserAsync(NpgsqlCommand cmd)
    {
        await using var r = await cmd.ExecuteReaderAsync();
        if (!await r.ReadAsync()) return null;
        string? Text(int i) => r.IsDBNull(i) ? null : r.GetString(i);
        return new BackendUser(r.GetString(0), r.GetString(1), Text(2), Text(3), Text(4), Text(5), Text(6), false, r.GetInt64(7), r.GetInt64(8));
    }

    private sealed class DeviceLinkedMeanwhile : Exception;
}

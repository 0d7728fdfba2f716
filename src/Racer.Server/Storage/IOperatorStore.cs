using Racer.Services.Backend;

namespace Racer.Server.Storage;

/// <summary>What the operator console reads and changes beyond the game's own calls: player look-ups, bans, the audit log.</summary>
public interface IOperatorStore
{
    /// <summary>Players whose id is <paramref name="query"/> or whose username holds it (caselessly), by username.</summary>
    Task<IReadOnlyList<BackendUser>> SearchUsersAsync(string query, int limit);

    /// <summary>Every stored object the player owns, by collection and key.</summary>
    Task<IReadOnlyList<StorageObject>> ListUserObjectsAsync(string userId, int limit);

    Task<PlayerBan?> FindBanAsync(string userId);

    /// <summary>Bans the player (a ban already in place takes the new reason) and logs it, in one transaction; false when there is no such player.</summary>
    Task<bool> BanAsync(PlayerBan ban, AuditEntry audit);

    /// <summary>Lifts the ban and logs it, in one transaction; false (and nothing logged) when the player was not banned.</summary>
    Task<bool> UnbanAsync(string userId, AuditEntry audit);

    Task AddAuditAsync(AuditEntry entry);

    /// <summary>The newest entries of the audit log first.</summary>
    Task<IReadOnlyList<AuditEntry>> ListAuditAsync(int limit);
}

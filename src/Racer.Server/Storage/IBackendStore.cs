using Racer.Services.Backend;

namespace Racer.Server.Storage;

/// <summary>
/// Durable state of the backend. Every mutating call is one transaction: it applies completely or not at all.
/// SQLite fills it for a single node; a PostgreSQL store can fill the same contract for several.
/// </summary>
public interface IBackendStore : IOperatorStore, IDisposable
{
    /// <summary>The user linked to the device, or null. Users from the store never show as online.</summary>
    Task<BackendUser?> FindUserByDeviceAsync(string deviceId);

    Task<BackendUser?> FindUserAsync(string userId);

    /// <summary>Reads the database on a connection of its own, not one kept open, so a damaged or vanished database shows; throws then.</summary>
    Task CheckAsync();

    /// <summary>Makes a write that changes nothing, through the path real writes take; throws when writes fail (a full disk).</summary>
    Task CheckWritableAsync();

    /// <summary>
    /// Creates a user with the username and links the device. Throws <see cref="StoreConflictException"/> when the username
    /// is taken (compared caselessly over all of Unicode) or the device is already linked, so that of several parallel
    /// first sign-ins of one device exactly one creates the account.
    /// </summary>
    Task<BackendUser> CreateUserWithDeviceAsync(string deviceId, string username);

    Task<IReadOnlyList<string>> ListDevicesAsync(string userId);

    /// <summary>Applies the changes (null members unchanged). Throws <see cref="StoreConflictException"/> when the new username is taken.</summary>
    Task<BackendUser?> UpdateUserAsync(string userId, AccountUpdate update);

    /// <summary>Objects of one owner and collection, ordered by key, starting after <paramref name="afterKey"/>.</summary>
    Task<IReadOnlyList<StorageObject>> ListObjectsAsync(string ownerId, string collection, int minRead, string? afterKey, int limit);

    /// <summary>
    /// Writes the objects for the owner in one transaction. When <paramref name="asOperator"/> is false, objects whose
    /// stored write permission is "no write" are refused. Throws <see cref="StoreConflictException"/> on a version mismatch
    /// or refused write; nothing is written then.
    /// </summary>
    Task<IReadOnlyList<StorageAck>> WriteObjectsAsync(string ownerId, IReadOnlyList<StorageWrite> writes, bool asOperator);
}

using Racer.Services.Backend;

namespace Racer.Game.Platform;

/// <summary>Makes backend clients; the game asks for a fresh one at every connection attempt.</summary>
public interface IBackendClientFactory
{
    IBackendClient Create(string scheme, string host, int port, string serverKey, bool autoRefreshSession);
}

/// <summary>
/// The operations the game uses on its backend. A failed call throws <see cref="OperationCanceledException"/> on a
/// cancellation or time-out, <see cref="BackendApiException"/> when the server refused, and any other exception otherwise.
/// </summary>
public interface IBackendClient
{
    Task<BackendSession> AuthenticateDeviceAsync(string deviceId, string username, bool create);

    Task<BackendAccount> GetAccountAsync(BackendSession session);

    IBackendSocket NewSocket(bool mainThreadDelivery);

    Task<StorageObjectList> ListStorageObjectsAsync(BackendSession session, string collection, string ownerId, int limit, string? cursor);

    Task<StorageAckList> WriteStorageObjectsAsync(BackendSession session, IReadOnlyList<StorageWrite> objects);

    /// <summary>Changes the username; the other account texts stay as they are when null.</summary>
    Task UpdateAccountAsync(BackendSession session, string username, string? displayName, string? avatarUrl,
        string? langTag, string? location, string? timezone);
}

/// <summary>The backend's realtime socket.</summary>
public interface IBackendSocket
{
    bool IsConnected { get; }

    Task ConnectAsync(BackendSession session, bool appearOnline, int connectTimeoutSeconds, string langTag);

    Task CloseAsync();
}

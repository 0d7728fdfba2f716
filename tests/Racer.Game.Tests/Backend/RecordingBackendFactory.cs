/*
 * Wraps a backend factory so that a test can see which storage writes the game makes while the
 * calls still reach the wrapped backend. Create wraps each inner client in a private Client that
 * forwards its calls and adds written objects to the factory's shared Writes list.
 */
using Racer.Game.Platform;
using Racer.Services.Backend;

namespace Racer.Game.Tests.Backend;

/// <summary>Passes every call to another backend and records the storage writes the game makes.</summary>
public sealed class RecordingBackendFactory(IBackendClientFactory inner) : IBackendClientFactory
{
    /// <summary>
    /// Holds the writes of every client this factory creates, in call order, so a test that
    /// relaunches the game clears it first to count only the later ones.
    /// </summary>
    public List<(string Collection, string Key, string Value)> Writes { get; } = new();

    public IBackendClient Create(string scheme, string host, int port, string serverKey, bool autoRefreshSession) =>
        new Client(inner.Create(scheme, host, port, serverKey, autoRefreshSession), this);

    private sealed class Client(IBackendClient inner, RecordingBackendFactory owner) : IBackendClient
    {
        public Task<BackendSession> AuthenticateDeviceAsync(string deviceId, string username, bool create) => inner.AuthenticateDeviceAsync(deviceId, username, create);
        public Task<BackendAccount> GetAccountAsync(BackendSession session) => inner.GetAccountAsync(session);
        public IBackendSocket NewSocket(bool mainThreadDelivery) => inner.NewSocket(mainThreadDelivery);

        public Task<StorageObjectList> ListStorageObjectsAsync(BackendSession session, string collection, string ownerId, int limit, string? cursor) =>
            inner.ListStorageObjectsAsync(session, collection, ownerId, limit, cursor);

        public Task<StorageAckList> WriteStorageObjectsAsync(BackendSession session, IReadOnlyList<StorageWrite> objects)
        {
            // Recording comes before forwarding, so a write that the backend then refuses is
            // listed too. The lock keeps batches from concurrent calls whole and in order.
            lock (owner.Writes) owner.Writes.AddRange(objects.Select(o => (o.Collection, o.Key, o.Value)));
            return inner.WriteStorageObjectsAsync(session, objects);
        }

        public Task UpdateAccountAsync(BackendSession session, string username, string? displayName, string? avatarUrl, string? langTag, string? location, string? timezone) =>
            inner.UpdateAccountAsync(session, username, displayName, avatarUrl, langTag, location, timezone);
    }
}

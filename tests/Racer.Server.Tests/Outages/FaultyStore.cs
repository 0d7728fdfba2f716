/*
 * Wraps a backend store so that a test can make it fail and recover while the server runs. Each
 * store call goes through one of the two Run helpers, which ask StoreFault first and reach the
 * inner store only when it returns null. The fault object is shared with the test, so setting or
 * clearing Current takes effect from the next call.
 */
using System.Runtime.CompilerServices;
using Racer.Server.Storage;
using Racer.Services.Backend;

namespace Racer.Server.Tests.Outages;

/// <summary>The real store, with every call failing as <see cref="Fault"/> makes it while a fault is set.</summary>
internal sealed class FaultyStore(IBackendStore inner, StoreFault fault) : IBackendStore
{
    /// <summary>
    /// The compiler fills in name with the calling method, such as "WriteObjectsAsync", and
    /// StoreFault compares it with its list of writes; renaming a method here can therefore change
    /// what WritesOnly stops. Since ?? evaluates its right side only on null, a failed call never
    /// touches the inner store.
    /// </summary>
    private Task<T> Run<T>(Func<Task<T>> call, [CallerMemberName] string name = "") => fault.Throw<T>(name) ?? call();
    /// <summary>
    /// For calls without a result; bool only fills the type parameter, and no value is ever read
    /// from the failed task.
    /// </summary>
    private Task Run(Func<Task> call, [CallerMemberName] string name = "") => (Task?)fault.Throw<bool>(name) ?? call();

    public Task<BackendUser?> FindUserByDeviceAsync(string deviceId) => Run(() => inner.FindUserByDeviceAsync(deviceId));
    public Task<BackendUser?> FindUserAsync(string userId) => Run(() => inner.FindUserAsync(userId));
    public Task CheckAsync() => Run(inner.CheckAsync);
    public Task CheckWritableAsync() => Run(inner.CheckWritableAsync);
    public Task<BackendUser> CreateUserWithDeviceAsync(string deviceId, string username) => Run(() => inner.CreateUserWithDeviceAsync(deviceId, username));
    public Task<IReadOnlyList<string>> ListDevicesAsync(string userId) => Run(() => inner.ListDevicesAsync(userId));
    public Task<BackendUser?> UpdateUserAsync(string userId, AccountUpdate update) => Run(() => inner.UpdateUserAsync(userId, update));
    public Task<IReadOnlyList<StorageObject>> ListObjectsAsync(string ownerId, string collection, int minRead, string? afterKey, int limit) =>
        Run(() => inner.ListObjectsAsync(ownerId, collection, minRead, afterKey, limit));
    public Task<IReadOnlyList<StorageAck>> WriteObjectsAsync(string ownerId, IReadOnlyList<StorageWrite> writes, bool asOperator) =>
        Run(() => inner.WriteObjectsAsync(ownerId, writes, asOperator));
    public Task<IReadOnlyList<BackendUser>> SearchUsersAsync(string query, int limit) => Run(() => inner.SearchUsersAsync(query, limit));
    public Task<IReadOnlyList<StorageObject>> ListUserObjectsAsync(string userId, int limit) => Run(() => inner.ListUserObjectsAsync(userId, limit));
    public Task<PlayerBan?> FindBanAsync(string userId) => Run(() => inner.FindBanAsync(userId));
    public Task<bool> BanAsync(PlayerBan ban, AuditEntry audit) => Run(() => inner.BanAsync(ban, audit));
    public Task<bool> UnbanAsync(string userId, AuditEntry audit) => Run(() => inner.UnbanAsync(userId, audit));
    public Task AddAuditAsync(AuditEntry entry) => Run(() => inner.AddAuditAsync(entry));
    public Task<IReadOnlyList<AuditEntry>> ListAuditAsync(int limit) => Run(() => inner.ListAuditAsync(limit));
    /// <summary>
    /// Not subject to the fault, so shutting down works during an outage. The container did not
    /// create inner itself, so it has to be released here.
    /// </summary>
    public void Dispose() => inner.Dispose();
}

/*
 * Connects the game's backend interfaces to the HTTP client library. Create builds a library
 * client with its own settings on the shared handler and wraps it in an adapter, whose NewSocket
 * wraps the realtime socket in the same way. The adapters forward calls and return the library's
 * tasks directly, so results and exceptions reach the caller unchanged.
 */
using Racer.Services.Backend;
using Racer.Services.Competition;

namespace Racer.Game.Platform;

/// <summary>
/// Backend clients over HTTP, the real thing. All clients share one connection pool, so the new client of every
/// connection attempt (however many restarts) costs no sockets of its own.
/// </summary>
public sealed class BackendHttpFactory(BackendClientOptions? options = null) : IBackendClientFactory
{
    /// <summary>
    /// Connections are replaced after five minutes, so a long-running game picks up DNS changes.
    /// The handler belongs to the factory and serves all its clients.
    /// </summary>
    private readonly SocketsHttpHandler pool = new() { PooledConnectionLifetime = TimeSpan.FromMinutes(5) };

    public IBackendClient Create(string scheme, string host, int port, string serverKey, bool autoRefreshSession)
    {
        var o = options ?? new BackendClientOptions();
        // Copied into a new object because the refresh flag comes from this call; writing it to
        // the given options would change them for other clients. A property added to the options
        // must be copied here too, or it silently takes its default.
        var settings = new BackendClientOptions
        {
            Timeout = o.Timeout, RefreshMargin = o.RefreshMargin, Retries = o.Retries, RetryDelay = o.RetryDelay, Time = o.Time,
            AutoRefreshSession = autoRefreshSession,
        };
        return new HttpBackendClient(new BackendClient(scheme, host, port, serverKey, settings, pool));
    }

    /// <summary>
    /// Also implements ICompetitionClient, so code holding an IBackendClient can test for that
    /// interface to reach runs, leaderboards and challenges on the same connection settings.
    /// </summary>
    private sealed class HttpBackendClient(BackendClient client) : IBackendClient, ICompetitionClient
    {
        public Task<BackendSession> AuthenticateDeviceAsync(string deviceId, string username, bool create) =>
            client.AuthenticateDeviceAsync(deviceId, username, create);

        public Task<BackendAccount> GetAccountAsync(BackendSession session) => client.GetAccountAsync(session);

        // The socket raises nothing the game listens to, so where its events arrive does not matter.
        public IBackendSocket NewSocket(bool mainThreadDelivery) => new HttpSocket(client.NewSocket());

        public Task<StorageObjectList> ListStorageObjectsAsync(BackendSession session, string collection, string ownerId, int limit, string? cursor) =>
            client.ListStorageObjectsAsync(session, collection, ownerId, limit, cursor);

        public Task<StorageAckList> WriteStorageObjectsAsync(BackendSession session, IReadOnlyList<StorageWrite> objects) =>
            client.WriteStorageObjectsAsync(session, objects);

        /// <summary>
        /// The separate texts are packed into one AccountUpdate in the order of its constructor;
        /// nulls are passed on as they are.
        /// </summary>
        public Task UpdateAccountAsync(BackendSession session, string username, string? displayName, string? avatarUrl,
            string? langTag, string? location, string? timezone) =>
            client.UpdateAccountAsync(session, new AccountUpdate(username, displayName, avatarUrl, langTag, location, timezone));

        public Task<RunAnswer> SubmitRunAsync(BackendSession session, RunSubmission run) => client.SubmitRunAsync(session, run);

        public Task<LeaderboardPage> GetLeaderboardAsync(BackendSession session, string board, string period, int limit) =>
            client.GetLeaderboardAsync(session, board, period, limit);

        public Task<LeaderboardPage> GetAroundMeAsync(BackendSession session, string board, string period, int limit) =>
            client.GetAroundMeAsync(session, board, period, limit);

        public Task<DailyChallengeWire> GetChallengeAsync(BackendSession session) => client.GetChallengeAsync(session);

        public Task<byte[]> GetRunTraceAsync(BackendSession session, string runId) => client.GetRunTraceAsync(session, runId);
    }

    /// <summary>
    /// Holds no state of its own: IsConnected is read from the wrapped socket each time.
    /// </summary>
    private sealed class HttpSocket(BackendSocket socket) : IBackendSocket
    {
        public bool IsConnected => socket.IsConnected;

        public Task ConnectAsync(BackendSession session, bool appearOnline, int connectTimeoutSeconds, string langTag) =>
            socket.ConnectAsync(session, appearOnline, connectTimeoutSeconds, langTag);

        public Task CloseAsync() => socket.CloseAsync();
    }
}

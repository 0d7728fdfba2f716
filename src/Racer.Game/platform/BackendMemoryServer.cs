/*
 * Plays the backend's part in memory, so that tests can drive the connection and storage code
 * without a network. The clients and sockets it makes hold no data of their own but work on this
 * object's dictionaries, queues and logs, so a new client sees what earlier ones stored. Tests set
 * up faults or HoldWrites first, run the game's calls, then inspect the logs or call
 * ReleaseWrites. The collections have no locks, so calls and inspection should share one thread.
 */
using System.Net;
using System.Text;
using Racer.Services.Backend;

namespace Racer.Game.Platform;

/// <summary>
/// An in-memory backend for the game's tests: accounts by device, storage objects, a log of every write in the order the
/// server applied them, and hooks to make calls fail, hang or refuse. Each call completes on a later turn of the loop,
/// as a real server's answers do.
/// </summary>
public sealed class BackendMemoryServer : IBackendClientFactory
{
    private readonly Dictionary<string, BackendUser> usersByDevice = new();
    private readonly Dictionary<(string Owner, string Collection, string Key), string> objects = new();
    /// <summary>
    /// Writes that passed their checks but are not stored yet: the gate wakes the waiting caller
    /// and Apply does the storing.
    /// </summary>
    private readonly List<(TaskCompletionSource Gate, Action Apply)> heldWrites = new();

    public string ServerKey { get; set; } = "mapleorbit";

    /// <summary>Every write the server applied: owner, collection, key, value.</summary>
    public List<(string Owner, string Collection, string Key, string Value)> Writes { get; } = new();

    public List<string> AuthenticatedDevices { get; } = new();
    public List<string?> AuthenticatedUsernames { get; } = new();
    public int ClientsCreated { get; private set; }
    public int SocketsConnected { get; private set; }

    /// <summary>Failures of the next authentications, one per attempt.</summary>
    public Queue<Exception> AuthenticationFailures { get; } = new();

    /// <summary>Failures of the next socket connections, one per attempt.</summary>
    public Queue<Exception> SocketFailures { get; } = new();

    /// <summary>A fault for a listing of this collection, or null to answer.</summary>
    public Func<string, Exception?>? ListFault { get; set; }

    /// <summary>A fault for a write, or null to apply it.</summary>
    public Func<StorageWrite, Exception?>? WriteFault { get; set; }

    /// <summary>Usernames the server refuses.</summary>
    public HashSet<string> RefusedUsernames { get; } = new();

    /// <summary>While set, writes wait until <see cref="ReleaseWrites"/>.</summary>
    public bool HoldWrites { get; set; }

    public int HeldWriteCount => heldWrites.Count;

    /// <summary>
    /// The address and the refresh flag are ignored. The key is kept and checked at authentication,
    /// so a wrong one fails there and not here.
    /// </summary>
    public IBackendClient Create(string scheme, string host, int port, string serverKey, bool autoRefreshSession)
    {
        ClientsCreated++;
        return new Client(this, serverKey);
    }

    public BackendUser? UserOfDevice(string deviceId) => usersByDevice.GetValueOrDefault(deviceId);

    /// <summary>The stored value, or null.</summary>
    public string? Value(string ownerId, string collection, string key) => objects.GetValueOrDefault((ownerId, collection, key));

    /// <summary>Stores an object as an operator would, without logging a write.</summary>
    public void Put(string ownerId, string collection, string key, string value) => objects[(ownerId, collection, key)] = value;

    public void Remove(string ownerId, string collection, string key) => objects.Remove((ownerId, collection, key));

    /// <summary>Creates the account of a device as if it had connected before.</summary>
    public BackendUser AddAccount(string deviceId, string username)
    {
        // A new id is made at every call, so adding a device again replaces its account and leaves
        // objects stored under the old id behind.
        var user = new BackendUser(Guid.NewGuid().ToString("D"), username, null, null, null, null, null, false, 0, 0);
        usersByDevice[deviceId] = user;
        return user;
    }

    /// <summary>Lets the held writes through, oldest first.</summary>
    public void ReleaseWrites()
    {
        var held = heldWrites.ToArray();
        // Emptied before the writes run, so a write held from now on waits for the next release.
        heldWrites.Clear();
        foreach (var (gate, apply) in held)
        {
            // Applied before the gate opens, so the caller finds its value stored when it resumes.
            apply();
            gate.SetResult();
        }
    }

    /// <summary>
    /// Resolves the session by user id at each call, so a session whose account has been replaced
    /// is refused as unauthorized.
    /// </summary>
    private BackendUser RequireUser(BackendSession session) =>
        usersByDevice.Values.FirstOrDefault(u => u.Id == session.UserId)
        ?? throw new BackendApiException(HttpStatusCode.Unauthorized, "A valid session token is required.");

    private static BackendSession SessionOf(BackendUser user, bool created)
    {
        // URL-safe Base64 without padding, the form a JWT uses for its parts.
        static string Part(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var claims = Part($$"""{"uid":"{{user.Id}}","exp":4102444800}""");
        // Both tokens carry the same claims in the middle part and differ just in the last one.
        return BackendSession.FromTokens(new SessionTokens("h." + claims + ".s", "h." + claims + ".r", created));
    }

    private sealed class Client(BackendMemoryServer server, string serverKey) : IBackendClient
    {
        public async Task<BackendSession> AuthenticateDeviceAsync(string deviceId, string username, bool create)
        {
            await Task.Yield();
            // Logged before the checks, so failed attempts are counted as well.
            server.AuthenticatedDevices.Add(deviceId);
            server.AuthenticatedUsernames.Add(username);
            // A queued failure comes before the key check and is used up by this attempt; with two
            // queued, the third attempt is the first to go further.
            if (server.AuthenticationFailures.TryDequeue(out var failure)) throw failure;
            if (serverKey != server.ServerKey) throw new BackendApiException(HttpStatusCode.Unauthorized, "The server key is not valid.");
            if (server.usersByDevice.TryGetValue(deviceId, out var user)) return SessionOf(user, created: false);
            if (!create) throw new BackendApiException(HttpStatusCode.NotFound, "No account is linked to this device.");
            // An empty username gets a generated one, "racer" followed by ten hexadecimal digits.
            user = server.AddAccount(deviceId, username.Length > 0 ? username : "racer" + Guid.NewGuid().ToString("N")[..10]);
            return SessionOf(user, created: true);
        }

        public async Task<BackendAccount> GetAccountAsync(BackendSession session)
        {
            await Task.Yield();
            var user = server.RequireUser(session);
            return new BackendAccount(user, server.usersByDevice.Where(p => p.Value.Id == user.Id).Select(p => p.Key).ToList());
        }

        public IBackendSocket NewSocket(bool mainThreadDelivery) => new Socket(server);

        public async Task<StorageObjectList> ListStorageObjectsAsync(BackendSession session, string collection, string ownerId, int limit, string? cursor)
        {
            await Task.Yield();
            server.RequireUser(session);
            if (server.ListFault?.Invoke(collection) is { } fault) throw fault;
            if (limit is < 1 or > BackendWire.MaxListLimit) throw new BackendApiException(HttpStatusCode.BadRequest, "limit must be between 1 and 100.");
            // Sorted by key so that the answer does not depend on insertion order: keys c, a, b
            // with a limit of 2 give a and b. The cursor is not read and the answer carries none,
            // so a listing is a single page.
            var list = server.objects
                .Where(p => p.Key.Owner == ownerId && p.Key.Collection == collection)
                .OrderBy(p => p.Key.Key, StringComparer.Ordinal)
                .Take(limit)
                .Select(p => new StorageObject(collection, p.Key.Key, ownerId, p.Value, "v", 1, 1, 0, 0))
                .ToList();
            return new StorageObjectList(list, null);
        }

        public async Task<StorageAckList> WriteStorageObjectsAsync(BackendSession session, IReadOnlyList<StorageWrite> objects)
        {
            await Task.Yield();
            var user = server.RequireUser(session);
            // The whole batch is checked before anything is stored, so if the second of two writes
            // is refused, the first is not applied either.
            foreach (var w in objects)
            {
                if (server.WriteFault?.Invoke(w) is { } fault) throw fault;
                if (ServerOwnedRecords.Contains(w.Collection, w.Key))
                    throw new BackendApiException(HttpStatusCode.Forbidden, $"\"{w.Key}\" in \"{w.Collection}\" is written by the server alone.");
            }
            // Kept as a function so that a held write can run later from ReleaseWrites. It reads
            // the caller's list at that moment, so the list must not change while the write is
            // held.
            void Apply()
            {
                foreach (var w in objects)
                {
                    server.objects[(user.Id, w.Collection, w.Key)] = w.Value;
                    server.Writes.Add((user.Id, w.Collection, w.Key, w.Value));
                }
            }
            // Looked at once per call: switching HoldWrites off lets later writes through, but
            // those already held still need ReleaseWrites.
            if (server.HoldWrites)
            {
                // Without this option SetResult could run the waiting caller inside the loop of
                // ReleaseWrites, before the later held writes are applied.
                var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                server.heldWrites.Add((gate, Apply));
                await gate.Task;
            }
            else
            {
                Apply();
            }
            return new StorageAckList(objects.Select(w => new StorageAck(w.Collection, w.Key, user.Id, "v")).ToList());
        }

        public async Task UpdateAccountAsync(BackendSession session, string username, string? displayName, string? avatarUrl,
            string? langTag, string? location, string? timezone)
        {
            await Task.Yield();
            var user = server.RequireUser(session);
            // A name is taken if another account has it, compared with case; keeping one's own
            // name is allowed.
            if (server.RefusedUsernames.Contains(username) || server.usersByDevice.Values.Any(u => u.Id != user.Id && u.Username == username))
                throw new BackendApiException(HttpStatusCode.Conflict, $"The username '{username}' is already in use.");
            // The account is replaced by a renamed copy under every device linked to it. The id
            // stays the same, so existing sessions and stored objects still match. The devices are
            // listed first because the loop writes to the dictionary being searched.
            foreach (var device in server.usersByDevice.Where(p => p.Value.Id == user.Id).Select(p => p.Key).ToList())
                server.usersByDevice[device] = user with { Username = username };
        }
    }

    private sealed class Socket(BackendMemoryServer server) : IBackendSocket
    {
        public bool IsConnected { get; private set; }

        public async Task ConnectAsync(BackendSession session, bool appearOnline, int connectTimeoutSeconds, string langTag)
        {
            await Task.Yield();
            // A queued failure or an unknown session leaves the socket unconnected and uncounted.
            // SocketsConnected counts successful connections and does not drop on CloseAsync.
            if (server.SocketFailures.TryDequeue(out var failure)) throw failure;
            server.RequireUser(session);
            server.SocketsConnected++;
            IsConnected = true;
        }

        public Task CloseAsync()
        {
            IsConnected = false;
            return Task.CompletedTask;
        }
    }
}

/*
 * Starts a server for one test on the chosen store and hands out clients and freshly registered
 * players for it. StartAsync prepares the folder, creates a database and a session key file when
 * the store is "postgres", and then starts the embedded server. DisposeAsync takes these down in
 * the reverse order, so a test should hold the instance with await using.
 */
using System.Security.Cryptography;
using Racer.Server.Hosting;
using Racer.Services.Backend;
using Racer.Tests.Shared;

namespace Racer.Server.Tests.Competition;

/// <summary>
/// A server on the store a test names: "sqlite" (a file in its own temporary folder) or "postgres" (a database of its
/// own on the server RACER_TEST_POSTGRES names; skipped without it outside CI).
/// </summary>
public sealed class StoreBackend : IAsyncDisposable
{
    private readonly string dir;
    private readonly PostgresTestDatabase? database;

    private StoreBackend(string dir, PostgresTestDatabase? database, EmbeddedBackend server)
    {
        this.dir = dir;
        this.database = database;
        Server = server;
    }

    public EmbeddedBackend Server { get; }

    /// <summary>
    /// A name other than "postgres" leaves the server on its default store. The time provider
    /// reaches the server only, so a test that moves the clock must also pass it to its clients.
    /// </summary>
    public static async Task<StoreBackend> StartAsync(string store, TimeProvider? time = null, Action<BackendOptions>? configure = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "racer-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        PostgresTestDatabase? database = null;
        Action<BackendOptions> setup = o => configure?.Invoke(o);
        if (store == "postgres")
        {
            database = await PostgresTestDatabase.CreateAsync();
            var keyFile = Path.Combine(dir, "session.key");
            await File.WriteAllTextAsync(keyFile, Convert.ToBase64String(RandomNumberGenerator.GetBytes(64)));
            var cs = database.ConnectionString;
            // The test's own configuration runs last, so it can override the store and the key
            // file set here.
            setup = o => { o.Store = cs; o.SessionKeyFile = keyFile; configure?.Invoke(o); };
        }
        var server = await EmbeddedBackend.StartAsync(Path.Combine(dir, "data"), new EmbeddedBackendSettings { Configure = setup, Time = time });
        return new StoreBackend(dir, database, server);
    }

    /// <summary>
    /// With no retries a failed request reaches the test at once instead of being sent again.
    /// </summary>
    public BackendClient NewClient(TimeProvider? time = null) =>
        new(Server.Scheme, Server.Host, Server.Port, Server.ServerKey,
            new BackendClientOptions { Timeout = TimeSpan.FromSeconds(20), Retries = 0, Time = time ?? TimeProvider.System });

    /// <summary>
    /// The random device id makes every call register a new account, even when the username is left
    /// empty.
    /// </summary>
    public async Task<(BackendClient Client, BackendSession Session)> NewPlayerAsync(string username = "", TimeProvider? time = null)
    {
        var client = NewClient(time);
        var session = await client.AuthenticateDeviceAsync("device-" + Guid.NewGuid().ToString("N"), username, create: true);
        return (client, session);
    }

    /// <summary>
    /// The server stops first because it is still using the database and the folder. A folder that
    /// cannot be deleted because of an IOException is left behind and does not fail the test.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        if (database is not null) await database.DisposeAsync();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}

/*
 * Checks how the store setting chooses between SQLite and PostgreSQL, which driver defaults a
 * connection string receives, and where the session signing key comes from. Unusable settings must
 * end in a BackendSettingsException, and passwords must not show up in messages or descriptions.
 * The tests that touch files work under dir, a path unique to each test instance; it is not
 * created up front, so a test that writes there creates it first.
 */
using Racer.Server.Hosting;
using Racer.Server.Security;
using Racer.Server.Storage;

namespace Racer.Server.Tests;

public sealed class StoreSettingTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "racer-store-setting-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never created the folder land in the catch as well, because
        // DirectoryNotFoundException is an IOException.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("sqlite", true)]
    [InlineData("SQLite", true)]
    [InlineData("", true)]
    [InlineData("Host=db.internal;Database=racer;Username=racer;Password=secret", false)]
    public void The_store_setting_names_sqlite_or_a_postgres_connection_string(string store, bool sqlite)
    {
        // Null means that Check has no complaint about the setting.
        Assert.Null(BackendStores.Check(store));
        Assert.Equal(sqlite, BackendStores.IsSqlite(store));
        Assert.DoesNotContain("secret", BackendStores.Describe(store, "backend.db"));
    }

    [Theory]
    [InlineData("postgres")]
    [InlineData("Database=racer;Password=hunter2")]
    [InlineData("Host=x;NoSuchKeyword=1;Password=hunter2")]
    public void A_store_setting_that_names_no_store_stops_the_server_without_echoing_it(string store)
    {
        // The message must name the setting at fault but not quote its value, since a rejected
        // connection string can still hold a password, as two of the rows do.
        var e = Assert.Throws<BackendSettingsException>(() => BackendServer.Build(new Dictionary<string, string?>(), o => { o.Store = store; o.DataDirectory = dir; }));
        Assert.Contains("Backend:Store", e.Message);
        Assert.DoesNotContain("hunter2", e.Message);
    }

    // The store prepares its statements and skips the pooled connection's reset unless the operator set them otherwise,
    // in any spelling of the keyword the driver accepts.
    [Theory]
    [InlineData("Host=db;Database=racer", 32, 2, true, "Racer.Server")]
    [InlineData("Host=db;Max Auto Prepare=0;No Reset On Close=false", 0, 2, false, "Racer.Server")]
    [InlineData("Host=db;maxautoprepare=5;AutoPrepareMinUsages=7;ApplicationName=shop", 5, 7, true, "shop")]
    public void The_postgres_store_adds_its_driver_defaults_only_where_the_connection_string_is_silent(
        string store, int maxAutoPrepare, int minUsages, bool noReset, string application)
    {
        // Each setting is decided by itself: the second row keeps its explicit 0 and false yet
        // still receives 2 for the minimum usages. Those explicit values equal the driver's own
        // defaults, so comparing with the defaults cannot tell whether the operator set them.
        var settings = PostgresBackendStore.ConnectionSettings(store);
        Assert.Equal((maxAutoPrepare, minUsages, noReset, application),
            (settings.MaxAutoPrepare, settings.AutoPrepareMinUsages, settings.NoResetOnClose, settings.ApplicationName));
        Assert.Equal("db", settings.Host);
    }

    [Fact]
    public void A_shared_database_needs_the_session_key_from_a_file_and_never_makes_one()
    {
        var e = Assert.Throws<BackendSettingsException>(() =>
            BackendServer.Build(new Dictionary<string, string?>(), o => { o.Store = "Host=127.0.0.1;Database=racer"; o.DataDirectory = dir; }));
        Assert.Contains("SessionKeyFile", e.Message);
        // A key generated per node would differ between nodes, and sessions signed by one would
        // fail on the other, so the refused start must leave no key file behind.
        Assert.False(File.Exists(Path.Combine(dir, InstallationSecret.FileName)));

        var missing = Path.Combine(dir, "absent.key");
        Assert.Throws<BackendSettingsException>(() => SessionKeySource.Load(missing, dir, sharedStore: true));
        Assert.False(File.Exists(missing));
        Directory.CreateDirectory(dir);
        var weak = Path.Combine(dir, "weak.key");
        // One content cannot be decoded, the other decodes to only 16 bytes; both must be refused
        // with the same hint about the minimum of 32.
        foreach (var content in new[] { "not base64!", Convert.ToBase64String(new byte[16]) })
        {
            File.WriteAllText(weak, content);
            Assert.Contains("at least 32", Assert.Throws<BackendSettingsException>(() => SessionKeySource.Load(weak, dir, sharedStore: true)).Message);
        }
    }

    [Fact]
    public void Nodes_given_one_key_file_sign_alike_and_a_lone_node_keeps_its_own_key()
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "shared.key");
        var key = System.Security.Cryptography.RandomNumberGenerator.GetBytes(64);
        File.WriteAllText(file, Convert.ToBase64String(key));

        // The data folders differ but the key does not: a named file decides, with or without a
        // shared store.
        Assert.Equal(key, SessionKeySource.Load(file, Path.Combine(dir, "node-a"), sharedStore: true));
        Assert.Equal(key, SessionKeySource.Load(file, Path.Combine(dir, "node-b"), sharedStore: false));
        // Without a file the key belongs to the data folder, so a second load from there must
        // return the same bytes, or a restart would invalidate existing sessions.
        var own = SessionKeySource.Load(null, Path.Combine(dir, "alone"), sharedStore: false);
        Assert.Equal(own, SessionKeySource.Load(null, Path.Combine(dir, "alone"), sharedStore: false));
        Assert.NotEqual(key, own);
    }
}

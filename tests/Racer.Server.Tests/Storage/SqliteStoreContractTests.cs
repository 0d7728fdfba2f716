/*
 * Runs the store contract inherited from BackendStoreContract against a SQLite file in a temporary
 * directory, and adds two tests for the SQLite store's own reader connections. OpenStoreAsync
 * builds the store over that directory; the added tests obtain it through StoreAsync and cast it
 * to reach members outside IBackendStore. DisposeAsync deletes the directory last, after the base
 * class and the connection pools have let go. xUnit makes a new instance for each test, so tests
 * share no database.
 */
using Microsoft.Data.Sqlite;
using Racer.Server.Storage;
using Racer.Services.Backend;

namespace Racer.Server.Tests.Storage;

public sealed class SqliteStoreContractTests : BackendStoreContract
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "racer-store-tests-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Names the same directory that OpenStoreAsync opens, so both ways of reaching the store meet
    /// the same data.
    /// </summary>
    protected override string[] StoreArguments => ["--data", dir, "--store", BackendStores.Sqlite];

    protected override Task<IBackendStore> OpenStoreAsync()
    {
        // SQLite creates a missing database file but not a missing directory. Creating one that
        // exists does nothing, so the store can be opened again.
        Directory.CreateDirectory(dir);
        return Task.FromResult<IBackendStore>(new SqliteBackendStore(Path.Combine(dir, "backend.db"), Clock));
    }

    [Fact]
    public async Task Readers_reuse_their_compiled_statements_and_still_read_the_values_bound_each_time()
    {
        var s = (SqliteBackendStore)await StoreAsync();
        var alice = await s.CreateUserWithDeviceAsync("device-reads-001", "Alice");
        var bob = await s.CreateUserWithDeviceAsync("device-reads-002", "Bob");
        // "a" keeps the default permission and "b" is public, so a listing with a higher minimum
        // read permission must drop "a" and keep "b".
        await s.WriteObjectsAsync(alice.Id, [new StorageWrite("PlayerData", "a", "{}"), new StorageWrite("PlayerData", "b", "{}", PermissionRead: StorageRead.PublicRead)], asOperator: false);
        await s.WriteObjectsAsync(bob.Id, [new StorageWrite("PlayerData", "c", "{}")], asOperator: false);

        // One reader answers these one after another, each with other values bound to the same statements.
        var cases = new (string Owner, int MinRead, string? After, int Limit, string[] Keys)[]
        {
            (alice.Id, StorageRead.OwnerRead, null, 10, ["a", "b"]),
            (alice.Id, StorageRead.PublicRead, null, 10, ["b"]),
            (alice.Id, StorageRead.OwnerRead, "a", 10, ["b"]),
            (alice.Id, StorageRead.OwnerRead, null, 1, ["a"]),
            (bob.Id, StorageRead.OwnerRead, null, 10, ["c"]),
        };
        // Neighbouring cases differ in few values, so a binding left over from the call before
        // would show: after the public-only case returned "b", a cursor of "a" must again give
        // "b", since the cursor's own key is excluded, and a limit of 1 must give "a".
        foreach (var (owner, minRead, after, limit, keys) in cases)
            Assert.Equal(keys, (await s.ListObjectsAsync(owner, "PlayerData", minRead, after, limit)).Select(o => o.Key));
        Assert.Equal(alice, await s.FindUserAsync(alice.Id));
        Assert.Equal(bob, await s.FindUserAsync(bob.Id));

        // Has to come after the reads above, since it counts what they caused.
        Assert.Equal(0, s.ReaderRecompiles());
        // Readers take no SQLite connection lock, unless SQLite had started in this process before the store chose its
        // mode (another test's raw connection), in which case they keep SQLite's own lock.
        Assert.Equal(SqliteThreading.Choose(), s.ReadersUnlocked());
    }

    [Fact]
    public async Task Readers_and_the_writer_run_side_by_side_on_their_own_connections()
    {
        var s = (SqliteBackendStore)await StoreAsync();
        var owner = (await s.CreateUserWithDeviceAsync("device-side-001", "Side")).Id;
        await s.WriteObjectsAsync(owner, [new StorageWrite("n", "count", "{\"n\":0}")], asOperator: false);
        // Writers bump a counter while readers list it on many threads at once: each read sees a whole, stored value.
        var writes = Task.Run(async () =>
        {
            for (int n = 1; n <= 200; n++) await s.WriteObjectsAsync(owner, [new StorageWrite("n", "count", $"{{\"n\":{n}}}")], asOperator: false);
        });
        var seen = new System.Collections.Concurrent.ConcurrentBag<int>();
        var reads = Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
        {
            // A failed writer also completes its task, so the readers stop and the failure
            // surfaces through WhenAll.
            while (!writes.IsCompleted)
            {
                var o = Assert.Single(await s.ListObjectsAsync(owner, "n", StorageRead.NoRead, null, 10));
                seen.Add(System.Text.Json.JsonDocument.Parse(o.Value).RootElement.GetProperty("n").GetInt32());
            }
        })).ToList();
        await Task.WhenAll(reads.Append(writes));
        Assert.All(seen, n => Assert.InRange(n, 0, 200));
        Assert.Contains("200", Assert.Single(await s.ListObjectsAsync(owner, "n", StorageRead.NoRead, null, 10)).Value);
    }

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        // Pooled connections can keep the file open after the store is gone, which blocks deletion
        // on Windows. This clears the pools of the whole process.
        SqliteConnection.ClearAllPools();
        // DirectoryNotFoundException is an IOException, so a test that never opened the store also
        // ends quietly here.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}

using Microsoft.Data.Sqlite;
using Racer.Server.Storage;

namespace Racer.Server.Tests.Storage;

public sealed class SqliteStoreContractTests : BackendStoreContract
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "racer-store-tests-" + Guid.NewGuid().ToString("N"));

    protected override string[] StoreArguments => ["--data", dir, "--store", BackendStores.Sqlite];

    protected override Task<IBackendStore> OpenStoreAsync()
    {
        Directory.CreateDirectory(dir);
        return Task.FromResult<IBackendStore>(new SqliteBackendStore(Path.Combine(dir, "backend.db"), Clock));
    }

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}

/*
 * Runs the backend store contract on a PostgreSQL database created when the store is opened, and
 * removes that database after the store has been closed.
 */
using Racer.Server.Storage;
using Racer.Tests.Shared;

namespace Racer.Server.Tests.Storage;

public sealed class PostgresStoreContractTests : BackendStoreContract
{
    private PostgresTestDatabase? database;

    /// <summary>
    /// Valid only after OpenStoreAsync has set the database; reading it earlier throws.
    /// </summary>
    protected override string[] StoreArguments => ["--store", database!.ConnectionString];

    protected override async Task<IBackendStore> OpenStoreAsync()
    {
        database = await PostgresTestDatabase.CreateAsync();
        return new PostgresBackendStore(database.ConnectionString, Clock);
    }

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        if (database is not null) await database.DisposeAsync();
    }
}

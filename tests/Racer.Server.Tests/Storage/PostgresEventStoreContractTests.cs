/*
 * Runs the event store contract on a PostgreSQL database created when a test first asks for its
 * store. A backend store is opened and closed on it first, because its migrations create the table
 * the event store needs.
 */
using Racer.Server.Storage;
using Racer.Tests.Shared;

namespace Racer.Server.Tests.Storage;

public sealed class PostgresEventStoreContractTests : EventStoreContract
{
    private PostgresTestDatabase? database;

    protected override async Task<IEventStore> OpenStoreAsync()
    {
        database = await PostgresTestDatabase.CreateAsync();
        // The store's migrations make the events table.
        using (new PostgresBackendStore(database.ConnectionString, Clock)) { }
        return new PostgresEventStore(database.ConnectionString, Clock);
    }

    public override async Task DisposeAsync()
    {
        // The store closes before its database is removed; the database is null if creating it was
        // skipped or failed.
        await base.DisposeAsync();
        if (database is not null) await database.DisposeAsync();
    }
}

/*
 * Runs the event store contract on a SQLite file in a uniquely named temporary folder, which is
 * deleted after the store has closed.
 */
using Racer.Server.Storage;

namespace Racer.Server.Tests.Storage;

public sealed class SqliteEventStoreContractTests : EventStoreContract
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "racer-events-" + Guid.NewGuid().ToString("N"));

    protected override Task<IEventStore> OpenStoreAsync()
    {
        // SQLite creates a missing file but not a missing folder.
        Directory.CreateDirectory(dir);
        return Task.FromResult<IEventStore>(new EventStore(Path.Combine(dir, "backend.db"), Clock));
    }

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        // A folder that can't be deleted for an I/O reason is left behind rather than failing the
        // test.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}

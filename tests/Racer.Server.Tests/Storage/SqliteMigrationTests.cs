/*
 * Checks how SQLite files are brought up to the current schema, and that rows already in them
 * survive. Most tests prepare a file through a raw connection, open it with a backend or event
 * store so that the migration steps run in the constructor, then inspect the result through
 * another raw connection. Others call SchemaMigrator directly with small step lists to pin down
 * its rules on order and repetition. Dump, Column and Execute are the shared helpers, and each
 * test has a folder of its own that Dispose deletes.
 */
using Microsoft.Data.Sqlite;
using Racer.Server.Storage;
using Racer.Server.Storage.Migrations;
using Racer.Services.Backend;

namespace Racer.Server.Tests.Storage;

public sealed class SqliteMigrationTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "racer-migration-tests-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// This name hides System.IO.File inside the class, so a call to that type needs its full name
    /// here.
    /// </summary>
    private string File => Path.Combine(dir, "backend.db");

    public SqliteMigrationTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // Pooled connections can keep the file open after they are disposed, which stops the
        // folder being deleted on Windows. Clearing the pools releases them first.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    // The layout of every database written before the schema had versions, kept here as it was shipped.
    private const string UnversionedLayout = """
        CREATE TABLE users (
            id TEXT PRIMARY KEY,
            username TEXT NOT NULL COLLATE NOCASE UNIQUE,
            display_name TEXT, avatar_url TEXT, lang_tag TEXT, location TEXT, timezone TEXT,
            create_time INTEGER NOT NULL, update_time INTEGER NOT NULL);
        CREATE TABLE devices (
            id TEXT PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES users(id));
        CREATE INDEX devices_by_user ON devices(user_id);
        CREATE TABLE storage (
            collection TEXT NOT NULL, user_id TEXT NOT NULL, key TEXT NOT NULL,
            value TEXT NOT NULL, version TEXT NOT NULL,
            read INTEGER NOT NULL, write INTEGER NOT NULL,
            create_time INTEGER NOT NULL, update_time INTEGER NOT NULL,
            PRIMARY KEY (collection, user_id, key)) WITHOUT ROWID;
        """;

    [Fact]
    public async Task A_database_of_the_unversioned_layout_is_upgraded_with_every_row_kept()
    {
        // Pooling is off so that closing the connection really lets go of the file before the
        // store opens it.
        using (var c = new SqliteConnection($"Data Source={File};Pooling=False"))
        {
            c.Open();
            Execute(c, "PRAGMA journal_mode=WAL;");
            Execute(c, UnversionedLayout);
            Execute(c, """
                INSERT INTO users VALUES ('11111111-1111-1111-1111-111111111111', 'Alice', 'Al', NULL, 'en', NULL, NULL, 100, 200);
                INSERT INTO users VALUES ('22222222-2222-2222-2222-222222222222', 'bob', NULL, NULL, NULL, NULL, NULL, 300, 300);
                INSERT INTO devices VALUES ('device-alice-1', '11111111-1111-1111-1111-111111111111');
                INSERT INTO devices VALUES ('device-alice-2', '11111111-1111-1111-1111-111111111111');
                INSERT INTO devices VALUES ('device-bob-1', '22222222-2222-2222-2222-222222222222');
                INSERT INTO storage VALUES ('PlayerData', '11111111-1111-1111-1111-111111111111', 'coin', '{"coin":700}', 'v-coin', 1, 1, 100, 150);
                INSERT INTO storage VALUES ('PlayerData', '11111111-1111-1111-1111-111111111111', 'level', '{"level":3}', 'v-level', 2, 0, 100, 100);
                INSERT INTO storage VALUES ('settings', '00000000-0000-0000-0000-000000000000', 'app', '{"multiplayer":true}', 'v-app', 2, 0, 50, 50);
                """);
        }
        // The migrations table doesn't exist yet, so Dump passes over it and returns the eight
        // inserted rows alone.
        var before = Dump();

        using (var store = new SqliteBackendStore(File))
        {
            // Step lists are in ascending order, so the last entry carries the highest version.
            Assert.Equal(SqliteMigrations.All[^1].Version, store.SchemaVersion);
            var alice = await store.FindUserByDeviceAsync("device-alice-2");
            Assert.Equal(("Alice", "Al", "en", 100L, 200L), (alice!.Username, alice.DisplayName, alice.LangTag, alice.CreateTime, alice.UpdateTime));
            Assert.Equal(["device-alice-1", "device-alice-2"], await store.ListDevicesAsync(alice.Id));
            // The coin row has read value 1 and the level row 2; both must come back under this
            // filter.
            var objects = await store.ListObjectsAsync(alice.Id, "PlayerData", StorageRead.NoRead, null, 100);
            Assert.Equal([("coin", "{\"coin\":700}", "v-coin"), ("level", "{\"level\":3}", "v-level")], objects.Select(o => (o.Key, o.Value, o.Version)));
            // The old constraints still hold after the upgrade.
            await Assert.ThrowsAsync<StoreConflictException>(() => store.CreateUserWithDeviceAsync("device-new-1", "ALICE"));
        }

        // The upgrade adds rows of its own to the migrations table. They start with that table's
        // name and are left out, so what remains must match the earlier dump row for row.
        Assert.Equal(before, Dump().Where(row => !row.StartsWith(SchemaMigrator.Table, StringComparison.Ordinal)));
        using var check = new SqliteConnection($"Data Source={File};Pooling=False");
        check.Open();
        Assert.Equal(SqliteMigrations.All.Select(m => (long)m.Version), Column(check, $"SELECT version FROM {SchemaMigrator.Table} ORDER BY version"));
    }

    [Fact]
    public async Task Opening_an_upgraded_database_again_runs_no_step_twice_and_keeps_new_rows()
    {
        string userId;
        using (var store = new SqliteBackendStore(File))
            userId = (await store.CreateUserWithDeviceAsync("device-first-1", "first")).Id;
        using (var again = new SqliteBackendStore(File))
            Assert.Equal(userId, (await again.FindUserByDeviceAsync("device-first-1"))!.Id);

        using var c = new SqliteConnection($"Data Source={File};Pooling=False");
        c.Open();
        // Two openings must leave exactly one recorded row per step.
        Assert.Equal((long)SqliteMigrations.All.Count, Column(c, $"SELECT COUNT(*) FROM {SchemaMigrator.Table}").Single());
    }

    [Fact]
    public void Events_stored_before_their_table_was_a_step_are_kept_and_the_outbox_is_made()
    {
        // A database of the release before: versions 1 and 2, and an events table made by the event store itself.
        using (var store = new SqliteBackendStore(File)) { }
        using (var c = new SqliteConnection($"Data Source={File};Pooling=False"))
        {
            c.Open();
            // Removing the records from version 3 upwards makes the migrator treat those steps as
            // still to run, with only 1 and 2 applied.
            Execute(c, $"DROP TABLE outbox; DROP TABLE events; DELETE FROM {SchemaMigrator.Table} WHERE version >= 3;");
            Execute(c, """
                CREATE TABLE events (user_id TEXT NOT NULL, event_id TEXT NOT NULL, kind TEXT NOT NULL, time INTEGER NOT NULL,
                    data TEXT NOT NULL, received INTEGER NOT NULL, PRIMARY KEY (user_id, event_id)) WITHOUT ROWID;
                CREATE INDEX events_by_user_time ON events(user_id, received);
                INSERT INTO events VALUES ('u1', 'e1', 'race_end', 5, '{"coins":"7"}', 10);
                """);
        }

        // The steps now meet an events table that already exists, and must complete without
        // replacing it or losing its row.
        using (var store = new SqliteBackendStore(File)) Assert.Equal(SqliteMigrations.All[^1].Version, store.SchemaVersion);
        using var events = new EventStore(File);
        Assert.Equal("7", events.List("u1", 10).Single().Data["coins"]);
        using var check = new SqliteConnection($"Data Source={File};Pooling=False");
        check.Open();
        // The query fails if the outbox table is missing, so a single zero proves that it was made
        // and is empty.
        Assert.Equal([0L], Column(check, "SELECT COUNT(*) FROM outbox"));
    }

    /// <summary>
    /// Opening an event store alone must run the whole step list, so the file ends with the same
    /// recorded versions as one opened by the backend store.
    /// </summary>
    [Fact]
    public async Task A_nodes_own_file_gets_its_tables_from_the_steps_with_no_request_made()
    {
        // A PostgreSQL node keeps its events and outbox in a file the backend store never opens.
        using (var events = new EventStore(File)) await events.CheckWritableAsync();
        using var c = new SqliteConnection($"Data Source={File};Pooling=False");
        c.Open();
        // Grouping by name gives one row for each table found: two ones when both exist, a single
        // one if either is missing.
        Assert.Equal([1L, 1L], Column(c, "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name IN ('events', 'outbox') GROUP BY name"));
        Assert.Equal(SqliteMigrations.All.Select(m => (long)m.Version), Column(c, $"SELECT version FROM {SchemaMigrator.Table} ORDER BY version"));
    }

    [Fact]
    public void A_database_from_a_newer_server_is_refused_untouched()
    {
        using (new SqliteBackendStore(File)) { }
        using (var c = new SqliteConnection($"Data Source={File};Pooling=False"))
        {
            c.Open();
            Execute(c, $"INSERT INTO {SchemaMigrator.Table} VALUES (999, 'from the future', 0)");
        }

        // The refusal comes from the constructor, so there is no store to dispose.
        var e = Assert.Throws<InvalidDataException>(() => new SqliteBackendStore(File));

        Assert.Contains("version 999", e.Message);
        using var check = new SqliteConnection($"Data Source={File};Pooling=False");
        check.Open();
        // The unknown version's record must still be there after the refusal.
        Assert.Equal(999L, Column(check, $"SELECT MAX(version) FROM {SchemaMigrator.Table}").Single());
    }

    [Fact]
    public void Step_lists_must_go_up_from_one()
    {
        SchemaMigrator.CheckOrder(SqliteMigrations.All);
        SchemaMigrator.CheckOrder(PostgresMigrations.All);
        var noop = new Action<System.Data.Common.DbConnection, System.Data.Common.DbTransaction>((_, _) => { });
        // Gaps between versions are allowed: 1 followed by 3 passes.
        SchemaMigrator.CheckOrder([new Migration(1, "m1", noop), new Migration(3, "m3", noop)]);
        // Three lists that must be refused: one starting at zero, one repeating a version and one
        // going down.
        foreach (var versions in new[] { new[] { 0 }, [1, 1], [2, 1] })
            Assert.Throws<InvalidOperationException>(() => SchemaMigrator.CheckOrder(versions.Select(v => new Migration(v, "m" + v, noop)).ToList()));
    }

    [Fact]
    public void A_step_numbered_below_one_already_applied_still_runs_once()
    {
        // Steps of separate features are numbered ahead and may land in any order.
        using var c = new SqliteConnection($"Data Source={File};Pooling=False");
        c.Open();
        var ran = new List<int>();
        // Each step only notes its number when it runs, so the list shows both which steps ran and
        // in what order.
        Migration Step(int v) => new(v, "m" + v, (_, _) => ran.Add(v));
        SchemaMigrator.Upgrade(c, [Step(1), Step(6)], conn => ((SqliteConnection)conn).BeginTransaction(), 0);
        // Step 3 is new to a database that already has 1 and 6, so it alone runs here. The same
        // call once more runs nothing, which leaves 1, 6, 3.
        SchemaMigrator.Upgrade(c, [Step(1), Step(3), Step(6)], conn => ((SqliteConnection)conn).BeginTransaction(), 0);
        SchemaMigrator.Upgrade(c, [Step(1), Step(3), Step(6)], conn => ((SqliteConnection)conn).BeginTransaction(), 0);

        Assert.Equal([1, 6, 3], ran);
        // Version 6 is recorded in the database but absent from this list, so the upgrade is
        // refused as for a newer server's file.
        Assert.Throws<InvalidDataException>(() => SchemaMigrator.Upgrade(c, [Step(1), Step(3)], conn => ((SqliteConnection)conn).BeginTransaction(), 0));
    }

    /// <summary>
    /// Turns the known tables into text lines, each starting with its table name, so that two
    /// states of the file can be compared as plain lists.
    /// </summary>
    private List<string> Dump()
    {
        // Read-only mode keeps the inspection from creating or changing the file.
        using var c = new SqliteConnection($"Data Source={File};Mode=ReadOnly;Pooling=False");
        c.Open();
        var rows = new List<string>();
        foreach (var table in new[] { "users", "devices", "storage", SchemaMigrator.Table })
        {
            using var exists = c.CreateCommand();
            exists.CommandText = "SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = $t";
            exists.Parameters.AddWithValue("$t", table);
            if (exists.ExecuteScalar() is null) continue;
            using var cmd = c.CreateCommand();
            // All columns are read, so a step that adds one to these tables would change the dump
            // and fail the comparison. Sorting is by position because the tables have different
            // column names.
            cmd.CommandText = $"SELECT * FROM {table} ORDER BY 1, 2";
            using var r = cmd.ExecuteReader();
            // Nulls are spelled out and numbers formatted without regard to culture; bob's line
            // ends in bob, five times NULL, then 300 and 300, joined by bars.
            while (r.Read())
                rows.Add(table + ":" + string.Join("|", Enumerable.Range(0, r.FieldCount).Select(i => r.IsDBNull(i) ? "NULL" : Convert.ToString(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))));
        }
        return rows;
    }

    /// <summary>
    /// Reads the first column of each row as a 64-bit integer, which is why callers compare with
    /// long values. No rows give an empty list, and a null value throws.
    /// </summary>
    private static List<long> Column(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var list = new List<long>();
        while (r.Read()) list.Add(r.GetInt64(0));
        return list;
    }

    /// <summary>
    /// One call may carry several statements separated by semicolons; all of them run.
    /// </summary>
    private static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}

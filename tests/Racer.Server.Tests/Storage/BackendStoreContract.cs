/*
 * Holds the behaviour every backend store has to show: accounts, versioned objects, app settings,
 * operator work and competition runs. A derived class supplies the database through OpenStoreAsync
 * and points the operator command at it through StoreArguments, and it inherits the tests. xUnit
 * makes a new instance for each test, so the store field and the clock belong to one test. A test
 * gets its store from StoreAsync, which opens it on first use, and DisposeAsync closes it. Time
 * moves only when a test advances Clock, so stored times can be compared exactly. The tests for
 * operators and runs cast the same store to IOperatorStore and ICompetitionStore, so a store must
 * implement these too.
 */
using Racer.Server.Competition;
using Racer.Server.Operators;
using Racer.Server.Storage;
using Racer.Services.Backend;

namespace Racer.Server.Tests.Storage;

/// <summary>
/// What every backend store must do, run against each store on an empty database of its own. A store passes these
/// or the server behaves differently depending on where it keeps its data.
/// </summary>
public abstract class BackendStoreContract : IAsyncLifetime
{
    /// <summary>
    /// Null until the test first asks for the store, and still null at disposal if opening it
    /// skipped the test.
    /// </summary>
    private IBackendStore? store;

    /// <summary>
    /// The store under test must take its time from this clock, because tests compare stored times
    /// with it to the second.
    /// </summary>
    protected ManualClock Clock { get; } = new();

    /// <summary>Opens the store on a fresh, empty database; may skip the test when the database server is not configured.</summary>
    protected abstract Task<IBackendStore> OpenStoreAsync();

    /// <summary>Arguments that point the operator command at the same database.</summary>
    protected abstract string[] StoreArguments { get; }

    /// <summary>
    /// Opens the store once and returns the same one afterwards. The opening happens inside the
    /// test body, where a skip raised by OpenStoreAsync is reported as a skip. There is no lock, so
    /// take the store before starting parallel work.
    /// </summary>
    protected async Task<IBackendStore> StoreAsync() => store ??= await OpenStoreAsync();

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// Virtual so that a derived class can add its own clean-up; an override should still call this
    /// one, which closes the store.
    /// </summary>
    public virtual Task DisposeAsync()
    {
        store?.Dispose();
        return Task.CompletedTask;
    }

    [SkippableFact]
    public async Task The_health_probes_read_and_write_without_changing_anything()
    {
        var s = await StoreAsync();
        var user = await s.CreateUserWithDeviceAsync("device-probe-0001", "Probe");
        await s.CheckAsync();
        // The write probe runs twice to show that the first run leaves nothing that gets in the
        // way of the next.
        await s.CheckWritableAsync();
        await s.CheckWritableAsync();
        Assert.Equal(user, await s.FindUserAsync(user.Id));
    }

    [SkippableFact]
    public async Task Accounts_are_found_by_device_and_by_id_with_every_linked_device()
    {
        var s = await StoreAsync();
        var user = await s.CreateUserWithDeviceAsync("device-one-0001", "Alice");
        // A device already linked is refused; the caller signs in to the account it is linked to.
        await Assert.ThrowsAsync<StoreConflictException>(() => s.CreateUserWithDeviceAsync("device-one-0001", "ignored"));

        Assert.Equal(user, await s.FindUserByDeviceAsync("device-one-0001"));
        Assert.Equal(user, await s.FindUserAsync(user.Id));
        // One entry shows that the refused second attempt has not linked the device again.
        Assert.Equal(["device-one-0001"], await s.ListDevicesAsync(user.Id));
        Assert.Equal(("Alice", Clock.GetUtcNow().ToUnixTimeSeconds(), false), (user.Username, user.CreateTime, user.Online));
        // Unknown devices and ids are an ordinary answer, null or an empty list, and not an
        // exception.
        Assert.Null(await s.FindUserByDeviceAsync("device-unknown-1"));
        Assert.Null(await s.FindUserAsync(Guid.NewGuid().ToString("D")));
        Assert.Empty(await s.ListDevicesAsync(Guid.NewGuid().ToString("D")));
    }

    /// <summary>
    /// Sixteen tasks compete for one device. The even ones also share a username while the odd ones
    /// bring their own, so a loser may clash on the device or on the name. Either way it must end
    /// in StoreConflictException; any other exception escapes the catch and fails the test.
    /// </summary>
    [SkippableFact]
    public async Task Parallel_first_sign_ins_of_one_device_make_one_account()
    {
        var s = await StoreAsync();
        var attempts = await Task.WhenAll(Enumerable.Range(0, 16).Select(i => Task.Run(async () =>
        {
            try { return await s.CreateUserWithDeviceAsync("device-racing-01", i % 2 == 0 ? "same" : "other" + i); }
            catch (StoreConflictException) { return null; }
        })));

        // Assert.Single returns the one attempt that matched, and the device must now lead to
        // exactly that account.
        var created = Assert.Single(attempts, u => u is not null);
        Assert.Equal(created, await s.FindUserByDeviceAsync("device-racing-01"));
        Assert.Equal(["device-racing-01"], await s.ListDevicesAsync(created!.Id));
    }

    /// <summary>
    /// Folding must go beyond changing letters one by one: "Straße" and "STRASSE" count as the same
    /// name although their lengths differ. Each attempt uses a new device id, so the name is the
    /// only possible clash.
    /// </summary>
    [SkippableFact]
    public async Task Usernames_are_unique_without_regard_to_case_for_new_accounts_and_renames()
    {
        var s = await StoreAsync();
        var racer = await s.CreateUserWithDeviceAsync("device-racer-01", "Racer");
        var other = await s.CreateUserWithDeviceAsync("device-other-01", "other");

        await Assert.ThrowsAsync<StoreConflictException>(() => s.CreateUserWithDeviceAsync("device-third-01", "rACER"));
        // Case is folded over all of Unicode, not only ASCII.
        await s.CreateUserWithDeviceAsync("device-adam-001", "Ädam");
        await s.CreateUserWithDeviceAsync("device-street-1", "Straße");
        foreach (var taken in new[] { "ädam", "ÄDAM", "STRASSE", "strasse" })
            await Assert.ThrowsAsync<StoreConflictException>(() => s.CreateUserWithDeviceAsync("device-fold-" + taken, taken));
        // The display name in the same update is free to use, but the taken username must stop the
        // whole update. Comparing the full account below shows that nothing of it was kept.
        await Assert.ThrowsAsync<StoreConflictException>(() => s.UpdateUserAsync(other.Id, new AccountUpdate(Username: "RACER", DisplayName: "kept out")));
        // A refused sign-up must not leave its device linked to anything.
        Assert.Null(await s.FindUserByDeviceAsync("device-third-01"));
        Assert.Equal(other, await s.FindUserAsync(other.Id));

        // A player may change the case of their own name.
        Clock.Advance(TimeSpan.FromSeconds(5));
        // The uniqueness check has to leave out the account being renamed, or "Racer" would clash
        // with itself when it becomes "RACER".
        var renamed = await s.UpdateUserAsync(racer.Id, new AccountUpdate(Username: "RACER"));
        Assert.Equal("RACER", renamed!.Username);
        Assert.Equal("RACER", (await s.FindUserAsync(racer.Id))!.Username);
    }

    /// <summary>
    /// A member left out of AccountUpdate is null and means "leave as it is", so the second update
    /// adds a location and keeps the three values of the first.
    /// </summary>
    [SkippableFact]
    public async Task An_account_update_changes_only_the_members_given()
    {
        var s = await StoreAsync();
        var user = await s.CreateUserWithDeviceAsync("device-update-1", "before");
        Clock.Advance(TimeSpan.FromMinutes(1));

        var first = await s.UpdateUserAsync(user.Id, new AccountUpdate(DisplayName: "Shown", LangTag: "tr", Timezone: "Europe/Istanbul"));
        var second = await s.UpdateUserAsync(user.Id, new AccountUpdate(Location: "Ankara"));

        // Both updates happen at the same moment of the manual clock, one minute after creation,
        // so the update time is 60 seconds later in both results.
        var expected = user with { DisplayName = "Shown", LangTag = "tr", Timezone = "Europe/Istanbul", Location = "Ankara", UpdateTime = user.UpdateTime + 60 };
        Assert.Equal(expected, second);
        Assert.Equal(expected, await s.FindUserAsync(user.Id));
        // The first result was returned before the location was set, so it equals the final
        // account apart from that member.
        Assert.Equal(expected with { Location = null }, first);
        // An update of an unknown account returns null and creates nothing to update.
        Assert.Null(await s.UpdateUserAsync(Guid.NewGuid().ToString("D"), new AccountUpdate(DisplayName: "nobody")));
    }

    /// <summary>
    /// A write with Version "*" succeeds only if the object does not exist yet, and one with a
    /// version only if that is the stored version. The accepted write returns the new version,
    /// which the next writer needs.
    /// </summary>
    [SkippableFact]
    public async Task Objects_carry_versions_that_conditional_writes_must_match()
    {
        var s = await StoreAsync();
        var owner = (await s.CreateUserWithDeviceAsync("device-objects-1", "owner")).Id;
        var created = (await s.WriteObjectsAsync(owner, [new StorageWrite("PlayerData", "coin", "{\"coin\":1}", Version: "*")], false)).Single();
        var updated = (await s.WriteObjectsAsync(owner, [new StorageWrite("PlayerData", "coin", "{\"coin\":2}", Version: created.Version)], false)).Single();

        // Three ways to miss: the object already exists, the version is out of date, and a version
        // is given for an object that is not there.
        var refused = new[]
        {
            new StorageWrite("PlayerData", "coin", "{\"coin\":3}", Version: "*"),
            new StorageWrite("PlayerData", "coin", "{\"coin\":3}", Version: created.Version),
            new StorageWrite("PlayerData", "absent", "{\"coin\":3}", Version: updated.Version),
        };
        foreach (var write in refused)
            await Assert.ThrowsAsync<StoreConflictException>(() => s.WriteObjectsAsync(owner, [new StorageWrite("PlayerData", "fresh", "{}"), write], false));

        // Each refused batch began with a valid write of "fresh". Finding only "coin" shows that a
        // batch is stored completely or not at all.
        var stored = Assert.Single(await s.ListObjectsAsync(owner, "PlayerData", StorageRead.NoRead, null, 100));
        Assert.Equal(("coin", "{\"coin\":2}", updated.Version, owner), (stored.Key, stored.Value, stored.Version, stored.UserId));
        Assert.Equal((created.UserId, "PlayerData", "coin"), (owner, created.Collection, created.Key));
        Assert.NotEqual(created.Version, updated.Version);
        // A version is the start of the value's SHA-256 on every store, so equal values have equal versions on every node.
        var empty = (await s.WriteObjectsAsync(owner, [new StorageWrite("c", "k", "{}")], false)).Single();
        // The 32 lower-case hex digits are the first 16 bytes of the hash. The version depends on
        // the value alone, so storing the same value again gives the same version.
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData("{}"u8))[..32], empty.Version);
    }

    /// <summary>
    /// A permission left out of a write keeps the stored one on an existing object and takes the
    /// default on a new one.
    /// </summary>
    [SkippableFact]
    public async Task A_write_keeps_stored_permissions_and_times_it_does_not_name()
    {
        var s = await StoreAsync();
        var owner = (await s.CreateUserWithDeviceAsync("device-perms-01", "perms")).Id;
        var first = Clock.GetUtcNow().ToUnixTimeSeconds();
        await s.WriteObjectsAsync(owner, [new StorageWrite("p", "public", "{\"v\":1}", PermissionRead: StorageRead.PublicRead)], false);
        Clock.Advance(TimeSpan.FromSeconds(30));
        await s.WriteObjectsAsync(owner, [new StorageWrite("p", "public", "{\"v\":2}"), new StorageWrite("p", "plain", "{}")], false);

        var objects = (await s.ListObjectsAsync(owner, "p", StorageRead.NoRead, null, 100)).ToDictionary(o => o.Key);
        // The creation time stays at the first write while the update time moves to the second, 30
        // seconds later. Public read survives although the second write did not name it.
        Assert.Equal((StorageRead.PublicRead, StorageWritePermission.OwnerWrite, first, first + 30),
            (objects["public"].PermissionRead, objects["public"].PermissionWrite, objects["public"].CreateTime, objects["public"].UpdateTime));
        // Without a stored object to inherit from, the permissions default to owner read and owner
        // write.
        Assert.Equal((StorageRead.OwnerRead, StorageWritePermission.OwnerWrite), (objects["plain"].PermissionRead, objects["plain"].PermissionWrite));
    }

    [SkippableFact]
    public async Task Listings_filter_by_read_permission_and_page_in_byte_order_of_keys()
    {
        var s = await StoreAsync();
        var owner = (await s.CreateUserWithDeviceAsync("device-lists-01", "lister")).Id;
        // Upper case, lower case, digits and punctuation: the order must be the same on every store.
        var keys = new[] { "B", "a", "_x", "-y", ".z", "0", "Z9", "b", "aa", "A" }
            .Concat(Enumerable.Range(0, 120).Select(i => $"k{i:D3}")).ToList();
        // The 130 keys go in as batches of 50, 50 and 30. Since i + j is the key's index in the
        // list, permissions repeat every three keys: indexes 0, 3, 6 and so on are public, the
        // next ones owner-readable, the rest unreadable.
        for (int i = 0; i < keys.Count; i += 50)
            await s.WriteObjectsAsync(owner, keys.Skip(i).Take(50).Select((k, j) => new StorageWrite("many", k, "{}",
                PermissionRead: (i + j) % 3 == 0 ? StorageRead.PublicRead : (i + j) % 3 == 1 ? StorageRead.OwnerRead : StorageRead.NoRead)).ToList(), false);
        // The same owner has a key "a" in both collections; if a listing mixed collections, the
        // full comparison below would find it twice.
        await s.WriteObjectsAsync(owner, [new StorageWrite("other", "a", "{}")], false);

        var all = new List<string>();
        // Pages through with the last key as the cursor, which is itself left out of the next
        // page. The pages hold 40, 40, 40 and 10 keys, and the short one ends the loop. If the
        // total were a multiple of 40, an empty page would end it before page[^1] is read.
        for (string? after = null; ;)
        {
            var page = await s.ListObjectsAsync(owner, "many", StorageRead.NoRead, after, 40);
            all.AddRange(page.Select(o => o.Key));
            if (page.Count < 40) break;
            after = page[^1].Key;
        }
        // Ordinal order puts punctuation, digits, capitals, underscore and small letters by their
        // codes: "-y", ".z", "0", "A", "B", "Z9", "_x", "a". A store that sorts by language rules
        // fails here.
        Assert.Equal(keys.Order(StringComparer.Ordinal), all);
        var ownerView = await s.ListObjectsAsync(owner, "many", StorageRead.OwnerRead, null, 100);
        var publicView = await s.ListObjectsAsync(owner, "many", StorageRead.PublicRead, null, 100);
        // The permission argument is a minimum, so the owner's view contains public objects as
        // well as owner-readable ones.
        Assert.All(ownerView, o => Assert.True(o.PermissionRead >= StorageRead.OwnerRead));
        Assert.All(publicView, o => Assert.Equal(StorageRead.PublicRead, o.PermissionRead));
        Assert.Equal(keys.Where((_, i) => i % 3 == 0).Order(StringComparer.Ordinal).Take(100), publicView.Select(o => o.Key));
        // An owner without an account simply has no objects.
        Assert.Empty(await s.ListObjectsAsync(Guid.NewGuid().ToString("D"), "many", StorageRead.NoRead, null, 100));
        // Long keys and cursors compare as whole texts.
        var longKey = new string('x', 300);
        await s.WriteObjectsAsync(owner, [new StorageWrite("long", longKey, "{}"), new StorageWrite("long", longKey + "y", "{}")], false);
        // The cursor is 300 characters long and the next key differs only in the 301st. A store
        // that cut either text short would lose the second key.
        Assert.Equal([longKey + "y"], (await s.ListObjectsAsync(owner, "long", StorageRead.NoRead, longKey, 100)).Select(o => o.Key));
    }

    /// <summary>
    /// NoWrite stops a write even by the object's owner. Only the asOperator flag gets past it.
    /// </summary>
    [SkippableFact]
    public async Task Read_only_objects_refuse_players_but_not_operators()
    {
        var s = await StoreAsync();
        var owner = (await s.CreateUserWithDeviceAsync("device-locked-1", "locker")).Id;
        await s.WriteObjectsAsync(owner, [new StorageWrite("locks", "frozen", "{\"v\":1}", PermissionWrite: StorageWritePermission.NoWrite)], false);

        await Assert.ThrowsAsync<StoreConflictException>(() => s.WriteObjectsAsync(owner, [new StorageWrite("locks", "frozen", "{\"v\":2}")], false));
        await s.WriteObjectsAsync(owner, [new StorageWrite("locks", "frozen", "{\"v\":3}")], asOperator: true);

        var frozen = Assert.Single(await s.ListObjectsAsync(owner, "locks", StorageRead.NoRead, null, 100));
        // The operator's write named no permission, so the object takes the new value and stays
        // read-only.
        Assert.Equal(("{\"v\":3}", StorageWritePermission.NoWrite), (frozen.Value, frozen.PermissionWrite));
    }

    [SkippableFact]
    public async Task The_game_owned_app_settings_are_seeded_once_and_replaced_by_the_operator_command()
    {
        var s = await StoreAsync();
        // The result tells whether this call stored the settings, so the second call finds them
        // and returns false. A server that starts again therefore keeps what is there.
        Assert.True(await AppSettingsObject.SeedAsync(s, null, 1024));
        Assert.False(await AppSettingsObject.SeedAsync(s, null, 1024));
        var seeded = await AppSettingsObject.GetAsync(s);
        Assert.Equal((BackendWire.SystemUserId, StorageRead.PublicRead, StorageWritePermission.NoWrite), (seeded!.UserId, seeded.PermissionRead, seeded.PermissionWrite));
        // Writing under the system user's id is not enough to change the settings; without the
        // operator flag the object's NoWrite permission still refuses.
        await Assert.ThrowsAsync<StoreConflictException>(() =>
            s.WriteObjectsAsync(BackendWire.SystemUserId, [new StorageWrite(AppSettingsObject.Collection, AppSettingsObject.Key, "{}")], false));

        var file = Path.Combine(Path.GetTempPath(), "racer-app-" + Guid.NewGuid().ToString("N") + ".json");
        await File.WriteAllTextAsync(file, "{\"multiplayer\":false}");
        try
        {
            var output = new StringWriter();
            // The command finds the database through StoreArguments and does not use the store
            // opened by this test, so the change reaches the test by way of the stored data.
            var code = await SettingsCommand.RunAsync(["settings", "set", "--file", file, .. StoreArguments], output, new StringWriter());
            Assert.Equal(0, code);
        }
        finally { File.Delete(file); }

        var shown = new StringWriter();
        Assert.Equal(0, await SettingsCommand.RunAsync(["settings", "show", .. StoreArguments], shown, new StringWriter()));
        Assert.Equal("{\"multiplayer\":false}", shown.ToString().Trim());
        // The store that was open all along must return the new value, so it may not go on serving
        // the settings it read before.
        Assert.Equal("{\"multiplayer\":false}", (await AppSettingsObject.GetAsync(s))!.Value);
    }

    /// <summary>
    /// Sixteen workers add 5 each, so the counter must end at 80. A store that checked the version
    /// and wrote in two separate steps would let two workers write from the same number and finish
    /// lower.
    /// </summary>
    [SkippableFact]
    public async Task Concurrent_conditional_increments_of_one_object_lose_no_update()
    {
        var s = await StoreAsync();
        var owner = (await s.CreateUserWithDeviceAsync("device-counter-1", "counter")).Id;
        await s.WriteObjectsAsync(owner, [new StorageWrite("c", "n", "{\"n\":0}", Version: "*")], false);
        const int workers = 16, each = 5;

        await Task.WhenAll(Enumerable.Range(0, workers).Select(_ => Task.Run(() => IncrementsAsync(s, owner, each))));

        var final = Assert.Single(await s.ListObjectsAsync(owner, "c", StorageRead.NoRead, null, 100));
        Assert.Equal($"{{\"n\":{workers * each}}}", final.Value);
    }

    /// <summary>Reads the counter object and writes it plus one on the version read, again on every conflict.</summary>
    [SkippableFact]
    public async Task Operators_find_players_by_id_or_by_any_part_of_the_name_caselessly()
    {
        // The three names test different things: "racer" is part of two of them, "äDA" needs
        // folding beyond ASCII, and an id must find exactly its own player.
        var s = await StoreAsync();
        var ops = (IOperatorStore)s;
        var alice = await s.CreateUserWithDeviceAsync("device-alice-01", "Alice_Racer");
        var bob = await s.CreateUserWithDeviceAsync("device-bob-0001", "Bobby");
        var eda = await s.CreateUserWithDeviceAsync("device-eda-0001", "ÄdaRacer");

        Assert.Equal([alice, eda], await ops.SearchUsersAsync("racer", 10));
        Assert.Equal([eda], await ops.SearchUsersAsync("äDA", 10));
        Assert.Equal([bob], await ops.SearchUsersAsync(bob.Id, 10));
        // Wildcards in the query are the characters themselves.
        Assert.Equal([alice], await ops.SearchUsersAsync("_", 10));
        // Taken as an SQL LIKE pattern, this would match all three players; as a plain character
        // it is in none of the names.
        Assert.Empty(await ops.SearchUsersAsync("%", 10));
        // An empty query matches everyone, and the limit of 2 then cuts the three players short.
        Assert.Equal(2, (await ops.SearchUsersAsync("", 2)).Count);
    }

    [SkippableFact]
    public async Task A_ban_and_its_audit_entry_are_stored_together_and_lifting_it_logs_once()
    {
        var s = await StoreAsync();
        var ops = (IOperatorStore)s;
        var user = await s.CreateUserWithDeviceAsync("device-cheat-01", "cheater");
        var who = "console ab12 from 127.0.0.1";

        // Banning an unknown player returns false, and its audit entry must not be stored either.
        // The log checked at the end has no entry with time 10.
        Assert.False(await ops.BanAsync(new PlayerBan(Guid.NewGuid().ToString("D"), "no one", who, 10), new AuditEntry(10, who, "ban", "x", "no one")));
        Assert.True(await ops.BanAsync(new PlayerBan(user.Id, "speed hack", who, 20), new AuditEntry(20, who, "ban", user.Id, "speed hack")));
        Assert.True(await ops.BanAsync(new PlayerBan(user.Id, "speed hack, again", who, 30), new AuditEntry(30, who, "ban", user.Id, "speed hack, again")));
        // The second ban replaces the first, so a player has one ban with the latest reason and
        // time. Both remain in the log.
        Assert.Equal(new PlayerBan(user.Id, "speed hack, again", who, 30), await ops.FindBanAsync(user.Id));

        Assert.True(await ops.UnbanAsync(user.Id, new AuditEntry(40, who, "unban", user.Id, "")));
        // With no ban left to lift, the call returns false and logs nothing, so time 50 does not
        // appear below.
        Assert.False(await ops.UnbanAsync(user.Id, new AuditEntry(50, who, "unban", user.Id, "")));
        Assert.Null(await ops.FindBanAsync(user.Id));

        var log = await ops.ListAuditAsync(10);
        // Newest entries come first, which is why log[^1] in the next check is the first ban.
        Assert.Equal([(40L, "unban"), (30L, "ban"), (20L, "ban")], log.Select(e => (e.Time, e.Action)));
        Assert.Equal(new AuditEntry(20, who, "ban", user.Id, "speed hack"), log[^1]);
    }

    /// <summary>
    /// The records are written in the opposite order from the one expected, so the listing has to
    /// sort by collection and then key. The system user's object must not show up among the
    /// player's.
    /// </summary>
    [SkippableFact]
    public async Task Operators_see_every_record_a_player_owns_by_collection_and_key()
    {
        var s = await StoreAsync();
        var user = await s.CreateUserWithDeviceAsync("device-recs-001", "records");
        await s.WriteObjectsAsync(user.Id, [new StorageWrite("PlayerData", "level", "{\"level\":3}"), new StorageWrite("Garage", "car", "{\"car\":1}")], asOperator: false);
        await s.WriteObjectsAsync(BackendWire.SystemUserId, [new StorageWrite("settings", "other", "{}")], asOperator: true);

        var records = await ((IOperatorStore)s).ListUserObjectsAsync(user.Id, 10);

        Assert.Equal([("Garage", "car", "{\"car\":1}"), ("PlayerData", "level", "{\"level\":3}")], records.Select(o => (o.Collection, o.Key, o.Value)));
        Assert.All(records, o => Assert.Equal(user.Id, o.UserId));
    }

    [SkippableFact]
    public async Task Removing_a_run_hands_the_players_place_to_their_next_best_and_logs_it()
    {
        var s = await StoreAsync();
        var runs = (ICompetitionStore)s;
        var user = await s.CreateUserWithDeviceAsync("device-runs-001", "runner");
        var at = Clock.GetUtcNow();
        // Builds a run of this one player on a single board. The seconds shift the moment of the
        // run, which decides between equal scores, and a status other than accepted also gets a
        // reason.
        StoredRun Run(string id, long score, string status = "accepted", int seconds = 0) => new(id, user.Id, "oneway-HighwayDay", status,
            status == "accepted" ? null : "too fast", score, 1, "HighwayDay", 0, 2, null, "{}", [], at.AddSeconds(seconds).ToUnixTimeMilliseconds());
        // One place for each period the boards know, with the keys taken at the same moment, so a
        // run counts on several boards at once and its removal has to repair them all.
        var places = BoardPeriods.Names.Select(p => ("oneway-HighwayDay", BoardPeriods.Key(p, at))).ToList();
        await runs.AddRunAsync(Run("run-best", 500), places, null);
        await runs.AddRunAsync(Run("run-second", 300, seconds: 1), places, null);
        await runs.AddRunAsync(Run("run-equal", 300, seconds: 2), places, null);
        // The highest score of all, but rejected and given no places, so it must not move up when
        // the best run is removed.
        await runs.AddRunAsync(Run("run-cheat", 9000, "rejected"), [], null);
        var all = BoardPeriods.Key("all", at);
        var audit = new AuditEntry(1, "console ab12 from 127.0.0.1", "remove run", "run-best", "replayed trace");

        Assert.True(await runs.RemoveRunAsync("run-best", audit));

        // Of the two runs with equal points, the earlier keeps the place.
        foreach (var (board, period) in places)
            Assert.Equal(("run-second", 300L), (await runs.FindBoardRowAsync(board, period, user.Id)) is { } row ? (row.RunId, row.Score) : default);
        // The run is kept and marked as removed, with a general reason; the operator's own words
        // go to the audit log.
        Assert.Equal(("removed", "removed by an operator"), ((await runs.FindRunAsync("run-best"))!.Status, (await runs.FindRunAsync("run-best"))!.Reason));
        // These three calls change nothing and return false: the run is already removed, was
        // rejected and holds no place, or does not exist.
        Assert.False(await runs.RemoveRunAsync("run-best", audit));
        Assert.False(await runs.RemoveRunAsync("run-cheat", audit));
        Assert.False(await runs.RemoveRunAsync("no-such-run", audit));
        Assert.True(await runs.RemoveRunAsync("run-second", audit with { Target = "run-second" }));
        Assert.True(await runs.RemoveRunAsync("run-equal", audit with { Target = "run-equal" }));
        // With no accepted run left, the player's row disappears from the board and is not kept
        // with an old score.
        Assert.Null(await runs.FindBoardRowAsync("oneway-HighwayDay", all, user.Id));
        // The three entries carry the same time, 1, so among equal times the one stored last must
        // come first. The refused removals have left no entry.
        Assert.Equal(["run-equal", "run-second", "run-best"], (await ((IOperatorStore)s).ListAuditAsync(10)).Select(e => e.Target));
    }

    /// <summary>
    /// Adds to the counter by optimistic retry, with no lock shared between callers. The object
    /// must already exist and be the first in collection "c", because Single throws on an empty
    /// list. Several callers may run this on one store at the same time.
    /// </summary>
    internal static async Task IncrementsAsync(IBackendStore s, string owner, int count)
    {
        // The loop counts successful writes, not attempts, so it goes on for as long as conflicts
        // occur.
        for (int done = 0; done < count;)
        {
            var current = (await s.ListObjectsAsync(owner, "c", StorageRead.NoRead, null, 1)).Single();
            // Cuts the number out of the exact text this method writes: the first 5 characters and
            // the closing brace go, so {"n":12} gives 12. A space in the stored value would shift
            // the cut.
            var n = int.Parse(current.Value[5..^1], System.Globalization.CultureInfo.InvariantCulture);
            try
            {
                // Carries the version just read. If another worker has written since, the store
                // refuses, done stays as it is and the next round reads the newer number.
                await s.WriteObjectsAsync(owner, [new StorageWrite("c", "n", $"{{\"n\":{n + 1}}}", Version: current.Version)], false);
                done++;
            }
            catch (StoreConflictException) { }
        }
    }
}

/*
 * Exercises the storage routes of a running server as players see them: listing and paging, read
 * and write permissions, versions, ownership and concurrent batches. The tests share one
 * BackendFixture, hence one server and its data, and stay apart by making new players with
 * NewPlayerAsync. Most go through the typed client, which turns a refusal into a
 * BackendApiException; the ownership test sends raw JSON instead. Refused writes are followed by a
 * listing, since the status alone does not show what was stored.
 */
using System.Net;
using Racer.Services.Backend;

namespace Racer.Server.Tests;

public sealed class StorageTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    [Fact]
    public async Task A_player_lists_back_what_they_wrote_and_the_last_write_wins()
    {
        var (client, session) = await backend.NewPlayerAsync();
        await client.WriteStorageObjectsAsync(session, [new StorageWrite("PlayerData", "coin", "{\"coin\": 100}"), new StorageWrite("PlayerData", "level", "{\"level\": 1}")]);
        // Overwrites "coin" with no version given, which makes the write unconditional. Its
        // acknowledged version must be the one listed below.
        var ack = await client.WriteStorageObjectsAsync(session, [new StorageWrite("PlayerData", "coin", "{\"coin\":700}")]);

        var list = await client.ListStorageObjectsAsync(session, "PlayerData", session.UserId);

        // The listing is ordered by key and the overwritten object appears once, so index 0 is
        // "coin".
        Assert.Equal(["coin", "level"], list.Objects.Select(o => o.Key));
        var coin = list.Objects[0];
        Assert.Equal(("{\"coin\":700}", session.UserId, ack.Acks[0].Version), (coin.Value, coin.UserId, coin.Version));
        Assert.Equal((StorageRead.OwnerRead, StorageWritePermission.OwnerWrite), (coin.PermissionRead, coin.PermissionWrite));
        Assert.Null(list.Cursor);
        Assert.Empty((await client.ListStorageObjectsAsync(session, "PlayerSettings", session.UserId)).Objects);
    }

    [Fact]
    public async Task Listings_page_with_a_cursor_and_take_at_most_100()
    {
        var (client, session) = await backend.NewPlayerAsync();
        // Zero padding makes text order equal number order: k000 to k129. Without it "k10" would
        // sort before "k2" and the comparison of both pages with `keys` would fail.
        var keys = Enumerable.Range(0, 130).Select(i => $"k{i:D3}").ToList();
        await client.WriteStorageObjectsAsync(session, keys.Take(100).Select(k => new StorageWrite("many", k, "{}")).ToList());
        await client.WriteStorageObjectsAsync(session, keys.Skip(100).Select(k => new StorageWrite("many", k, "{}")).ToList());

        var first = await client.ListStorageObjectsAsync(session, "many", session.UserId, limit: 100);
        // Continues from the first page's cursor and returns the remaining 30; its null cursor
        // marks the end.
        var second = await client.ListStorageObjectsAsync(session, "many", session.UserId, limit: 100, cursor: first.Cursor);

        Assert.Equal(100, first.Objects.Count);
        Assert.NotNull(first.Cursor);
        Assert.Null(second.Cursor);
        // Joining the pages must give every key once and in order, so the cursor neither repeats
        // nor skips the object at the border.
        Assert.Equal(keys, first.Objects.Concat(second.Objects).Select(o => o.Key));
        // The nearest values outside the accepted range of 1 to 100. They are refused with 400,
        // not clamped to the range.
        foreach (var limit in new[] { 0, 101 })
        {
            var e = await Assert.ThrowsAsync<BackendApiException>(() => client.ListStorageObjectsAsync(session, "many", session.UserId, limit));
            Assert.Equal(HttpStatusCode.BadRequest, e.StatusCode);
        }
    }

    [Fact]
    public async Task Another_players_objects_show_only_where_their_read_permission_is_public()
    {
        var (owner, ownerSession) = await backend.NewPlayerAsync();
        var (reader, readerSession) = await backend.NewPlayerAsync();
        // One object for each read permission: "coin" takes the default, which is owner only.
        await owner.WriteStorageObjectsAsync(ownerSession,
        [
            new StorageWrite("PlayerData", "coin", "{\"coin\":5}"),
            new StorageWrite("PlayerData", "trophy", "{\"shown\":true}", PermissionRead: StorageRead.PublicRead),
            new StorageWrite("PlayerData", "secret", "{\"x\":1}", PermissionRead: StorageRead.NoRead),
        ]);

        var seenByOther = await reader.ListStorageObjectsAsync(readerSession, "PlayerData", ownerSession.UserId);
        var seenByOwner = await owner.ListStorageObjectsAsync(ownerSession, "PlayerData", ownerSession.UserId);

        // Another player gets just the public object. The owner gets their own and the public one,
        // but not "secret": NoRead hides an object from its owner as well.
        Assert.Equal(["trophy"], seenByOther.Objects.Select(o => o.Key));
        Assert.Equal(["coin", "trophy"], seenByOwner.Objects.Select(o => o.Key));
    }

    [Fact]
    public async Task Every_player_reads_the_game_settings_and_no_player_can_change_them()
    {
        var (client, session) = await backend.NewPlayerAsync();
        // The settings object already exists under the system user before any player writes.
        // Single also fails if there were more than one.
        var before = (await client.ListStorageObjectsAsync(session, "settings", BackendWire.SystemUserId)).Objects.Single();

        // A player's write always lands under their own id, never the game's.
        await client.WriteStorageObjectsAsync(session, [new StorageWrite("settings", "app", "{\"multiplayer\":false,\"minAndroidVersion\":\"99\"}")]);
        var after = (await client.ListStorageObjectsAsync(session, "settings", BackendWire.SystemUserId)).Objects.Single();

        Assert.Equal(("app", BackendWire.SystemUserId), (before.Key, before.UserId));
        Assert.Contains("\"multiplayer\":true", before.Value);
        // Compares the whole object and not just its value, so a rewrite that gave it a new
        // version would show too.
        Assert.Equal(before, after);
        Assert.Equal(StorageWritePermission.NoWrite, after.PermissionWrite);
    }

    [Fact]
    public async Task A_read_only_object_or_a_stale_version_refuses_the_whole_write()
    {
        var (client, session) = await backend.NewPlayerAsync();
        // NoWrite allows this first write and refuses later ones. "versioned" has the default
        // permission and can be changed.
        var ack = await client.WriteStorageObjectsAsync(session,
        [
            new StorageWrite("locks", "frozen", "{\"v\":1}", PermissionWrite: StorageWritePermission.NoWrite),
            new StorageWrite("locks", "versioned", "{\"v\":1}"),
        ]);
        // Acknowledgements come in the order of the writes, so index 1 belongs to "versioned". The
        // next write presents this version while it is still current and thereby makes it stale.
        var stale = ack.Acks[1].Version;
        await client.WriteStorageObjectsAsync(session, [new StorageWrite("locks", "versioned", "{\"v\":2}", Version: stale)]);

        // Three reasons to refuse: a read-only object, an outdated version, and "*", which demands
        // that the object does not exist yet. Each batch starts with the acceptable object
        // "fresh", so a server that applied writes one by one would leave it behind.
        var refused = new[]
        {
            new[] { new StorageWrite("locks", "fresh", "{\"v\":9}"), new StorageWrite("locks", "frozen", "{\"v\":9}") },
            new[] { new StorageWrite("locks", "fresh", "{\"v\":9}"), new StorageWrite("locks", "versioned", "{\"v\":9}", Version: stale) },
            new[] { new StorageWrite("locks", "fresh", "{\"v\":9}"), new StorageWrite("locks", "versioned", "{\"v\":9}", Version: "*") },
        };
        foreach (var batch in refused)
        {
            var e = await Assert.ThrowsAsync<BackendApiException>(() => client.WriteStorageObjectsAsync(session, batch));
            Assert.Equal(HttpStatusCode.Conflict, e.StatusCode);
        }

        var stored = (await client.ListStorageObjectsAsync(session, "locks", session.UserId)).Objects.ToDictionary(o => o.Key, o => o.Value);
        // "fresh" is missing and both values are those from before the refused batches: a batch is
        // stored whole or not at all.
        Assert.Equal(new Dictionary<string, string> { ["frozen"] = "{\"v\":1}", ["versioned"] = "{\"v\":2}" }, stored);
    }

    [Fact]
    public async Task A_write_naming_another_owner_still_lands_under_the_writer()
    {
        var (victim, victimSession) = await backend.NewPlayerAsync();
        await victim.WriteStorageObjectsAsync(victimSession, [new StorageWrite("PlayerData", "coin", "{\"coin\":10}")]);
        var (_, attacker) = await backend.NewPlayerAsync();
        // Written by hand so that it can carry a user_id naming the first player. In this raw
        // string double braces insert a value and single braces are plain JSON; the object's value
        // is itself JSON held in a string, hence the escaped quotes.
        var body = $$"""{"objects":[{"collection":"PlayerData","key":"coin","user_id":"{{victimSession.UserId}}","value":"{\"coin\":999999}"}]}""";
        using var request = new HttpRequestMessage(HttpMethod.Put, BackendRoutes.Storage) { Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json") };
        // The token is the second player's, and it decides the owner.
        request.Headers.Authorization = BackendFixture.Bearer(attacker.Token);

        using var response = await backend.Http.SendAsync(request);

        // The request succeeds: the named owner is ignored, not refused. The first player's coin
        // must still be 10 afterwards.
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("{\"coin\":10}", (await victim.ListStorageObjectsAsync(victimSession, "PlayerData", victimSession.UserId)).Objects.Single().Value);
    }

    [Fact]
    public async Task Writes_committed_together_stay_independent_when_some_are_refused()
    {
        var players = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => backend.NewPlayerAsync()));
        // Must be stored before the batches start, because it is what makes each odd write below
        // fail.
        foreach (var (client, session) in players)
            await client.WriteStorageObjectsAsync(session, [new StorageWrite("batch", "locked", "{}", PermissionWrite: StorageWritePermission.NoWrite)]);

        // Odd writes pair a new object with a refused one: the server must undo exactly those, whatever shares their commit.
        var outcomes = await Task.WhenAll(players.SelectMany(p => Enumerable.Range(0, 30).Select(async i =>
        {
            // An even i writes one new object and must succeed. An odd i adds "locked", so its new
            // object must vanish with the refusal.
            var objects = new List<StorageWrite> { new("batch", $"w{i:D2}", $"{{\"i\":{i}}}") };
            if (i % 2 == 1) objects.Add(new StorageWrite("batch", "locked", "{\"x\":1}"));
            // Yields true when the outcome fits the number: accepted for even, conflict for odd.
            // Any other error escapes and fails the test.
            try { await p.Client.WriteStorageObjectsAsync(p.Session, objects); return i % 2 == 0; }
            catch (BackendApiException e) when (e.StatusCode == HttpStatusCode.Conflict) { return i % 2 == 1; }
        })));

        Assert.All(outcomes, Assert.True);
        foreach (var (client, session) in players)
        {
            var keys = (await client.ListStorageObjectsAsync(session, "batch", session.UserId)).Objects.Select(o => o.Key);
            // Leaves "locked" and the 15 even keys w00, w02 up to w28. Order puts "locked" first,
            // as the listing does.
            Assert.Equal(Enumerable.Range(0, 30).Where(i => i % 2 == 0).Select(i => $"w{i:D2}").Append("locked").Order(), keys);
        }
    }

    [Fact]
    public async Task Concurrent_writes_of_many_players_all_land()
    {
        var players = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => backend.NewPlayerAsync()));
        // Starts 160 writes together, 20 for each of 8 players, each to a key of its own. None can
        // conflict, so a missing object means a lost write.
        await Task.WhenAll(players.SelectMany(p => Enumerable.Range(0, 20).Select(i =>
            p.Client.WriteStorageObjectsAsync(p.Session, [new StorageWrite("race", $"r{i:D2}", $"{{\"i\":{i}}}")]))));

        foreach (var (client, session) in players)
            Assert.Equal(20, (await client.ListStorageObjectsAsync(session, "race", session.UserId)).Objects.Count);
    }
}

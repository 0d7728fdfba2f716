using System.Net;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Racer.Server.Relay;
using Racer.Server.Storage;
using Racer.Services.Backend;

namespace Racer.Server.Tests.Competition;

/// <summary>Wins, losses and the ranking are the server's to write: a player's own session cannot forge them.</summary>
public sealed class ServerOwnedRecordTests
{
    public static TheoryData<string> Stores => new() { "sqlite", "postgres" };

    [SkippableTheory]
    [MemberData(nameof(Stores))]
    public async Task A_client_write_of_a_result_is_refused_naming_the_key_whatever_it_asks_for_and_changes_nothing(string store)
    {
        await using var backend = await StoreBackend.StartAsync(store);
        var (client, session) = await backend.NewPlayerAsync();
        var storeOf = backend.Server.Services.GetRequiredService<IBackendStore>();
        // The relay's own write path still records a win.
        Assert.Equal((1, 0), await RaceResults.AddAsync(storeOf, session.UserId, won: true));

        foreach (var key in ServerOwnedRecords.Keys)
        {
            var forged = new[]
            {
                new StorageWrite("PlayerData", key, $"{{\"{key}\":999}}"),
                new StorageWrite("PlayerData", key, $"{{\"{key}\":999}}", Version: "*", PermissionRead: StorageRead.PublicRead, PermissionWrite: StorageWritePermission.OwnerWrite),
                new StorageWrite("PlayerData", key, $"{{\"{key}\":999}}", PermissionWrite: StorageWritePermission.NoWrite),
            };
            foreach (var write in forged)
            {
                // An honest object beside it is refused too: a request is stored whole or not at all.
                var e = await Assert.ThrowsAsync<BackendApiException>(() =>
                    client.WriteStorageObjectsAsync(session, [new StorageWrite("PlayerData", "coin", "{\"coin\":5}"), write]));
                Assert.Equal(HttpStatusCode.Forbidden, e.StatusCode);
                Assert.Contains($"\"{key}\"", e.Message);
            }
        }

        var stored = (await client.ListStorageObjectsAsync(session, "PlayerData", session.UserId)).Objects;
        Assert.Equal(["win"], stored.Select(o => o.Key));
        Assert.Equal(1, JsonDocument.Parse(stored[0].Value).RootElement.GetProperty("win").GetInt32());
        // Other collections may use the same key names.
        await client.WriteStorageObjectsAsync(session, [new StorageWrite("notes", "win", "{\"win\":1}")]);
    }
}

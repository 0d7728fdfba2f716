using System.Collections.Concurrent;
using System.Text.Json;
using LiteNetLib;
using Microsoft.Extensions.Logging;
using Racer.Server.Storage;
using Racer.Services.Backend;
using Racer.Services.Realtime;

namespace Racer.Server.Relay;

// A race's result goes through the outbox into the player's profile records ("PlayerData" "win" / "lose"), so a store
// that is away at the verdict gets it once it returns; then the player hears the new totals, if still connected.
public sealed partial class RelayServer
{
    public const string ProfileCollection = "PlayerData";

    /// <summary>The outbox kind of a race result.</summary>
    public const string RaceResultKind = "race_result";

    private readonly ConcurrentDictionary<string, RelayActor> resultListeners = new(StringComparer.Ordinal);

    private sealed record RaceResult(string UserId, bool Won);

    private void RecordResult(RelayActor actor, bool won)
    {
        var id = Guid.NewGuid().ToString("N");
        resultListeners[id] = actor;
        var payload = JsonSerializer.Serialize(new RaceResult(actor.UserId, won), BackendWire.Json);
        // Off the relay thread: the outbox writes its file.
        _ = Task.Run(() => outbox.AddAsync(id, RaceResultKind, payload));
    }

    private async Task StoreResultAsync(OutboxEntry entry, CancellationToken cancellation)
    {
        var result = JsonSerializer.Deserialize<RaceResult>(entry.Payload, BackendWire.Json)
            ?? throw new InvalidDataException($"Outbox entry {entry.Id} holds no race result.");
        var (wins, losses) = await RaceResults.AddAsync(store, result.UserId, result.Won, entry.Id).ConfigureAwait(false);
        if (!resultListeners.TryRemove(entry.Id, out var actor)) return;
        completions.Enqueue(() =>
        {
            if (actor.Peer.ConnectionState != ConnectionState.Connected) return;
            var w = Begin(RelayEvent.RaceResult);
            w.Put(result.Won);
            w.Put(wins);
            w.Put(losses);
            Send(actor);
        });
    }
}

/// <summary>Adds one win or loss to a player's profile records and answers the new totals.</summary>
public static class RaceResults
{
    /// <summary>Server-owned object beside the records: the last results recorded, so one recorded twice counts once.</summary>
    public const string LedgerCollection = "ServerLedger";
    public const string LedgerKey = "race_results";
    private const int LedgerLength = 32;

    /// <remarks>
    /// With <paramref name="resultId"/> the result is recorded at most once: the id goes into the ledger in the same
    /// write as the record, and a result whose id is there already (an earlier attempt was stored, but its answer lost)
    /// only reads the totals.
    /// </remarks>
    public static async Task<(int Wins, int Losses)> AddAsync(IBackendStore store, string userId, bool won, string? resultId = null)
    {
        for (int attempt = 0; ; attempt++)
        {
            var objects = await store.ListObjectsAsync(userId, RelayServer.ProfileCollection, 0, null, 100).ConfigureAwait(false);
            var win = objects.FirstOrDefault(o => o.Key == ServerOwnedRecords.Win);
            var lose = objects.FirstOrDefault(o => o.Key == ServerOwnedRecords.Lose);
            int wins = Read(win, ServerOwnedRecords.Win), losses = Read(lose, ServerOwnedRecords.Lose);
            var (key, value, stored) = won ? (ServerOwnedRecords.Win, wins + 1, win) : (ServerOwnedRecords.Lose, losses + 1, lose);
            var writes = new List<StorageWrite> { new(RelayServer.ProfileCollection, key, $"{{\"{key}\":{value}}}", stored?.Version ?? "*") };
            if (resultId is not null)
            {
                var ledger = (await store.ListObjectsAsync(userId, LedgerCollection, 0, null, 100).ConfigureAwait(false)).FirstOrDefault(o => o.Key == LedgerKey);
                var ids = ReadIds(ledger);
                if (ids.Contains(resultId)) return (wins, losses);
                ids.Add(resultId);
                if (ids.Count > LedgerLength) ids.RemoveRange(0, ids.Count - LedgerLength);
                writes.Add(new StorageWrite(LedgerCollection, LedgerKey, JsonSerializer.Serialize(new { ids }), ledger?.Version ?? "*",
                    PermissionRead: StorageRead.NoRead, PermissionWrite: StorageWritePermission.NoWrite));
            }
            try
            {
                // As the operator: the ledger is no player's to write.
                await store.WriteObjectsAsync(userId, writes, asOperator: resultId is not null).ConfigureAwait(false);
                return won ? (value, losses) : (wins, value);
            }
            catch (StoreConflictException) when (attempt < 4)
            {
                // Another write of the record or the ledger came first; read both again.
            }
        }
    }

    private static List<string> ReadIds(StorageObject? ledger)
    {
        if (ledger is null) return [];
        try
        {
            using var doc = JsonDocument.Parse(ledger.Value);
            return doc.RootElement.TryGetProperty("ids", out var ids) && ids.ValueKind == JsonValueKind.Array
                ? ids.EnumerateArray().Where(i => i.ValueKind == JsonValueKind.String).Select(i => i.GetString()!).ToList()
                : [];
        }
        catch (JsonException) { return []; }
    }

    private static int Read(StorageObject? o, string member) => ProfileCounters.Read(o, member);
}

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
        var (wins, losses) = await RaceResults.AddAsync(store, result.UserId, result.Won).ConfigureAwait(false);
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
    public static async Task<(int Wins, int Losses)> AddAsync(IBackendStore store, string userId, bool won)
    {
        for (int attempt = 0; ; attempt++)
        {
            var objects = await store.ListObjectsAsync(userId, RelayServer.ProfileCollection, 0, null, 100).ConfigureAwait(false);
            var win = objects.FirstOrDefault(o => o.Key == ServerOwnedRecords.Win);
            var lose = objects.FirstOrDefault(o => o.Key == ServerOwnedRecords.Lose);
            int wins = Read(win, ServerOwnedRecords.Win), losses = Read(lose, ServerOwnedRecords.Lose);
            var (key, value, stored) = won ? (ServerOwnedRecords.Win, wins + 1, win) : (ServerOwnedRecords.Lose, losses + 1, lose);
            try
            {
                await store.WriteObjectsAsync(userId, [new StorageWrite(RelayServer.ProfileCollection, key, $"{{\"{key}\":{value}}}", stored?.Version ?? "*")], asOperator: false).ConfigureAwait(false);
                return won ? (value, losses) : (wins, value);
            }
            catch (StoreConflictException) when (attempt < 4)
            {
                // The game wrote the record meanwhile; read it again.
            }
        }
    }

    private static int Read(StorageObject? o, string member) => ProfileCounters.Read(o, member);
}

using System.Text.Json;
using LiteNetLib;
using Microsoft.Extensions.Logging;
using Racer.Server.Storage;
using Racer.Services.Backend;
using Racer.Services.Realtime;

namespace Racer.Server.Relay;

// A race's result goes into the player's profile records ("PlayerData" "win" / "lose"), then to the player.
public sealed partial class RelayServer
{
    public const string ProfileCollection = ServerOwnedRecords.Collection;

    private async Task RecordAsync(RelayActor actor, bool won)
    {
        (int Wins, int Losses)? totals = null;
        try { totals = await RaceResults.AddAsync(store, actor.UserId, won).ConfigureAwait(false); }
        catch (Exception e) { log.LogError(e, "The race result of {User} could not be stored.", actor.UserId); }
        if (totals is not { } t) return;
        completions.Enqueue(() =>
        {
            if (actor.Peer.ConnectionState != ConnectionState.Connected) return;
            var w = Begin(RelayEvent.RaceResult);
            w.Put(won);
            w.Put(t.Wins);
            w.Put(t.Losses);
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

    private static int Read(StorageObject? o, string member)
    {
        if (o is null) return 0;
        try
        {
            using var doc = JsonDocument.Parse(o.Value);
            return doc.RootElement.TryGetProperty(member, out var v) && v.TryGetInt32(out var n) ? n : 0;
        }
        catch (JsonException) { return 0; }
    }
}

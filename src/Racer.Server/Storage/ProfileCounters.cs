using System.Text.Json;
using Racer.Services.Backend;

namespace Racer.Server.Storage;

/// <summary>The server's own whole-number profile records ("PlayerData" "win", "lose", "ranking"): read, changed and written back.</summary>
public static class ProfileCounters
{
    /// <summary>
    /// Sets the record to what <paramref name="change"/> makes of its stored value (0 when missing) and answers the new
    /// value. The write is conditional on the version read, so a change made meanwhile is read again rather than lost.
    /// </summary>
    public static async Task<int> SetAsync(IBackendStore store, string userId, string key, Func<int, int> change)
    {
        for (int attempt = 0; ; attempt++)
        {
            var objects = await store.ListObjectsAsync(userId, ServerOwnedRecords.Collection, 0, null, BackendWire.MaxListLimit).ConfigureAwait(false);
            var stored = objects.FirstOrDefault(o => o.Key == key);
            int value = change(Read(stored, key));
            // Writing the value it holds would change nothing but its version.
            if (stored is not null && Read(stored, key) == value) return value;
            try
            {
                await store.WriteObjectsAsync(userId, [new StorageWrite(ServerOwnedRecords.Collection, key, $"{{\"{key}\":{value}}}", stored?.Version ?? "*")],
                    asOperator: false).ConfigureAwait(false);
                return value;
            }
            catch (StoreConflictException) when (attempt < 4)
            {
                // Written meanwhile; read it again.
            }
        }
    }

    /// <summary>The record's whole number, or 0 when it is missing or not one.</summary>
    public static int Read(StorageObject? o, string member)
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

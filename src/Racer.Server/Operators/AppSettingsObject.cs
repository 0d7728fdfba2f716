using System.Text.Json;
using Racer.Server.Api;
using Racer.Server.Storage;
using Racer.Services.Backend;

namespace Racer.Server.Operators;

/// <summary>The server-owned "settings"/"app" object: readable by every player, writable by operators only.</summary>
public static class AppSettingsObject
{
    public const string Collection = "settings";
    public const string Key = "app";

    /// <summary>Writes the JSON object text as the app settings; throws <see cref="InvalidDataException"/> when it is not one.</summary>
    public static async Task<StorageAck> SetAsync(IBackendStore store, string json, int maxBytes)
    {
        if (Names.CheckObjectValue(json, maxBytes) is { } reason) throw new InvalidDataException(reason);
        using (var doc = JsonDocument.Parse(json))
            if (AppSettingsRules.Problem(doc.RootElement) is { } problem) throw new InvalidDataException(problem);
        var write = new StorageWrite(Collection, Key, json.Trim(), PermissionRead: StorageRead.PublicRead, PermissionWrite: StorageWritePermission.NoWrite);
        var acks = await store.WriteObjectsAsync(BackendWire.SystemUserId, [write], asOperator: true);
        return acks[0];
    }

    public static async Task<StorageObject?> GetAsync(IBackendStore store)
    {
        var list = await store.ListObjectsAsync(BackendWire.SystemUserId, Collection, StorageRead.NoRead, null, BackendWire.MaxListLimit);
        return list.FirstOrDefault(o => o.Key == Key);
    }

    /// <summary>At first start (no app settings stored yet) writes the seed file, or the built-in default.</summary>
    public static async Task<bool> SeedAsync(IBackendStore store, string? seedFile, int maxBytes)
    {
        if (await GetAsync(store) is not null) return false;
        var json = string.IsNullOrEmpty(seedFile) ? DefaultSeed() : await File.ReadAllTextAsync(seedFile);
        await SetAsync(store, json, maxBytes);
        return true;
    }

    /// <summary>The built-in seed: multiplayer offered, no forced update.</summary>
    public static string DefaultSeed()
    {
        using var stream = typeof(AppSettingsObject).Assembly.GetManifestResourceStream("Racer.Server.Seed.app.json")
            ?? throw new InvalidOperationException("The built-in app settings seed is missing from the server assembly.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}

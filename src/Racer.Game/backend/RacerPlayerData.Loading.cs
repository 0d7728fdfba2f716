using Racer.Engine.Diagnostics;
using Racer.Engine.Prefs;
using Racer.Game.Foundation;
using Racer.Services.Backend;
using static Racer.Game.Backend.PlayerDataStack;

namespace Racer.Game.Backend;

internal static partial class RacerPlayerData
{
    // The last write started for each object: the next write of that object waits for it, so the server applies them in order.
    private static Dictionary<StorageData, Task> writeTails => State.writeTails;

    /// <summary>Loads the profile: carries the device's coins over, writes defaults for a new player, reads every record.</summary>
    public static async Task GetPlayerStorage()
    {
        if (VX_API.GetCurrency() > 0) await ReWritePreNimbus();

        var list = await GetNimbusData(PlayerDataCollection);
        if (list.Count > 1)
        {
            Dispatch(list);
        }
        else
        {
            if (list.Count == 1) await WriteDefaultData(_coinStorage);
            else await WriteDefaultData();
            Dispatch(await GetNimbusData(PlayerDataCollection));
        }

        var settings = await GetNimbusData(PlayerSettingsCollection);
        if (settings.Count == 0)
        {
            await WriteDefaultSettings();
            settings = await GetNimbusData(PlayerSettingsCollection);
        }
        DispatchSettings(settings);
        State.isNimbusLoaded = true;
    }

    /// <summary>Up to 100 objects of the collection owned by the session's user.</summary>
    public static async Task<IReadOnlyList<StorageObject>> GetNimbusData(string collection)
    {
        var connection = RequireConnection();
        var page = await connection.Client!.ListStorageObjectsAsync(connection.Session!, collection, connection.Session!.UserId, BackendWire.MaxListLimit, null);
        return page.Objects;
    }

    public static void Dispatch(IReadOnlyList<StorageObject> list)
    {
        State.PlayerName = new PlayerName { Name = _nimbusConnection?.User?.Username };
        foreach (var o in list)
        {
            switch (o.Key)
            {
                case "level": State.PlayerLevel = Deserialize<PlayerLevel>(_levelStorage, o.Value); break;
                case "coin": State.PlayerCoin = Deserialize<PlayerCoins>(_coinStorage, o.Value); break;
                case "distance": State.PlayerDistance = Deserialize<PlayerDistance>(_distanceStorage, o.Value); break;
                case "ranking": State.PlayerRanking = Deserialize<PlayerRanking>(_rankingStorage, o.Value); break;
                case "win": State.PlayerWin = Deserialize<PlayerWin>(_winStorage, o.Value); break;
                case "lose": State.PlayerLose = Deserialize<PlayerLose>(_loseStorage, o.Value); break;
                case "exp": State.PlayerExp = Deserialize<PlayerExp>(_expStorage, o.Value); break;
            }
        }
        // The server makes its records with the first result it records; until then they read as their defaults.
        State.PlayerRanking ??= RecordJson.Deserialize<PlayerRanking>(_rankingStorage.code);
        State.PlayerWin ??= RecordJson.Deserialize<PlayerWin>(_winStorage.code);
        State.PlayerLose ??= RecordJson.Deserialize<PlayerLose>(_loseStorage.code);
        ApplyPending(PlayerLevel, _levelStorage);
        ApplyPending(PlayerDistance, _distanceStorage);
        ApplyPending(PlayerWin, _winStorage);
        ApplyPending(PlayerLose, _loseStorage);
        ApplyPending(PlayerExp, _expStorage);
    }

    public static void DispatchSettings(IReadOnlyList<StorageObject> list)
    {
        foreach (var o in list)
            if (o.Key == playerSettingsStorage.key) State.PlayerSettings = Deserialize<PlayerSettings>(playerSettingsStorage, o.Value);
        ApplyPending(PlayerSettings, playerSettingsStorage);
    }

    /// <summary>Makes the device's coin balance the profile's, and its stored name the profile's name until the account's replaces it.</summary>
    public static async Task ReWritePreNimbus()
    {
        State.PlayerCoin = new PlayerCoins { Coin = PrefStore.GetInt(PrefKeys.Currency, 0) };
        _coinStorage.code = Serialize(PlayerCoin!);
        await WriteObject(_coinStorage);
        if (PrefStore.HasKey(PrefKeys.PlayerName)) State.PlayerName = new PlayerName { Name = PrefStore.GetString(PrefKeys.PlayerName) };
    }

    public static Task WriteDefaultData() => WriteDefaultData(null);

    /// <summary>
    /// Writes every player-data object in list order except <paramref name="skipped"/> and the ones the server
    /// alone writes, then the settings.
    /// </summary>
    public static async Task WriteDefaultData(StorageData? skipped)
    {
        foreach (var description in _playerDataStorages ?? throw new InvalidOperationException("No connection is set."))
        {
            if (ReferenceEquals(description, skipped) || IsServerOwned(description)) continue;
            await WriteObject(description);
        }
        await WriteDefaultSettings();
    }

    public static Task WriteDefaultSettings() => WriteObject(playerSettingsStorage);

    /// <summary>Stores the text in the description and writes the object without waiting; a failure is logged.</summary>
    public static void WriteData(StorageData description, string code)
    {
        description.code = code;
        _ = LogFailure(WriteObject(description), description);
    }

    private static bool IsServerOwned(StorageData description) => ServerOwnedRecords.Contains(description.collection, description.key);

    /// <summary>Writes the description's current text, after any earlier write of the same object.</summary>
    public static Task WriteObject(StorageData description)
    {
        // The server refuses these; its own copy is the one that counts.
        if (IsServerOwned(description)) return Task.CompletedTask;
        var connection = RequireConnection();
        var write = new StorageWrite(description.collection, description.key, description.code);
        writeTails.TryGetValue(description, out var previous);
        var task = WriteAfter(previous, connection, write);
        writeTails[description] = task;
        return task;
    }

    private static async Task WriteAfter(Task? previous, NimbusConnection connection, StorageWrite write)
    {
        if (previous is not null)
        {
            // The earlier write's failure was reported to its own caller; this one goes ahead regardless.
            try { await previous; } catch (Exception) { }
        }
        await connection.Client!.WriteStorageObjectsAsync(connection.Session!, [write]);
    }

    private static async Task LogFailure(Task write, StorageData description)
    {
        try { await write; }
        catch (Exception e) { Log.Exception(e, $"Writing {description} to the backend failed: {e.Message}"); }
    }

    /// <summary>Parses a record; a stored text that does not parse is rewritten with the description's text, which is used instead.</summary>
    public static T Deserialize<T>(StorageData description, string json) where T : IStorageRecord, new()
    {
        try
        {
            return RecordJson.Deserialize<T>(json);
        }
        catch (FormatException e)
        {
            Log.Error(e.Message + " Rewriting Data " + typeof(T).Name);
            _ = LogFailure(WriteObject(description), description);
            return RecordJson.Deserialize<T>(description.code);
        }
    }

    private static NimbusConnection RequireConnection()
    {
        var c = _nimbusConnection ?? throw new InvalidOperationException("No backend connection is set.");
        if (c.Client is null || c.Session is null) throw new InvalidOperationException("The backend connection has no session.");
        return c;
    }
}

using Racer.Engine.Diagnostics;
using Racer.Game.Foundation;
using static Racer.Game.Backend.PlayerDataStack;

namespace Racer.Game.Backend;

/// <summary>
/// The player's profile in memory: loaded from the backend when the connection is made, defaults written for a new
/// player, and every later change written through at once.
/// </summary>
public static partial class RacerPlayerData
{
    public const string PlayerDataCollection = "PlayerData";
    public const string PlayerSettingsCollection = "PlayerSettings";
    public const string DefaultSettingsText = "{\"musicOff\": false,\"soundOff\" : false,\"vibration\" : true, \"isFirstTime\" : true}";

    public static StorageData _levelStorage = null!, _coinStorage = null!, _distanceStorage = null!, _rankingStorage = null!,
        _winStorage = null!, _loseStorage = null!, _expStorage = null!, _energyStorage = null!, _energyDrinkStorage = null!;
    public static StorageData playerSettingsStorage = null!;
    public static List<StorageData>? _playerDataStorages;
    public static NimbusConnection? _nimbusConnection;

    public static PlayerName? PlayerName;
    public static PlayerLevel? PlayerLevel;
    public static PlayerCoins? PlayerCoin;
    public static PlayerDistance? PlayerDistance;
    public static PlayerRanking? PlayerRanking;
    public static PlayerWin? PlayerWin;
    public static PlayerLose? PlayerLose;
    public static PlayerExp? PlayerExp;
    public static PlayerSettings? PlayerSettings;

    /// <summary>Becomes true once the profile has been loaded.</summary>
    public static bool isNimbusLoaded;

    /// <summary>Raised after every local change of a record, with the object and the record's JSON text.</summary>
    public static event Action<StorageData, string>? OnStackUpdate;

    private static bool subscribed;

    // Changes made to a record that is not loaded: applied (and written) once the record loads.
    private static readonly Dictionary<StorageData, List<Action>> pendingChanges = new();

    static RacerPlayerData() => Reset();

    /// <summary>Back to the state of a fresh run: descriptions at their defaults, records unset, no subscriptions.</summary>
    public static void Reset()
    {
        if (subscribed)
        {
            OnStackUpdate -= WriteData;
            VX_API.OnPlayerCoinsChanged -= UpdateCurrency;
            VX_API.OnPlayerExpGained -= UpdateExperience;
        }
        subscribed = false;
        OnStackUpdate = null;
        _levelStorage = new StorageData(PlayerDataCollection, "level", "{\"level\": 1}");
        _coinStorage = new StorageData(PlayerDataCollection, "coin", "{\"coin\": 100}");
        _distanceStorage = new StorageData(PlayerDataCollection, "distance", "{\"distance\": 0}");
        _rankingStorage = new StorageData(PlayerDataCollection, "ranking", "{\"ranking\": 100}");
        _winStorage = new StorageData(PlayerDataCollection, "win", "{\"win\": 0}");
        _loseStorage = new StorageData(PlayerDataCollection, "lose", "{\"lose\": 0}");
        _expStorage = new StorageData(PlayerDataCollection, "exp", "{\"exp\": 0}");
        _energyStorage = new StorageData(PlayerDataCollection, "energy", "{\"energy\": 20}");
        _energyDrinkStorage = new StorageData(PlayerDataCollection, "energyDrink", "{\"energyDrink\": 0}");
        playerSettingsStorage = new StorageData(PlayerSettingsCollection, "settings", DefaultSettingsText);
        _playerDataStorages = null;
        _nimbusConnection = null;
        PlayerName = null;
        PlayerLevel = null;
        PlayerCoin = null;
        PlayerDistance = null;
        PlayerRanking = null;
        PlayerWin = null;
        PlayerLose = null;
        PlayerExp = null;
        PlayerSettings = null;
        isNimbusLoaded = false;
        pendingChanges.Clear();
        writeTails.Clear();
    }

    public static void SetConnection(NimbusConnection connection)
    {
        _nimbusConnection = connection;
        _playerDataStorages =
        [
            _levelStorage, _coinStorage, _distanceStorage, _rankingStorage, _winStorage, _loseStorage, _expStorage,
            _energyStorage, _energyDrinkStorage,
        ];
        VX_API.ProfileCoins = static () => PlayerCoin?.Coin;
        if (subscribed) return;
        subscribed = true;
        OnStackUpdate += WriteData;
        VX_API.OnPlayerCoinsChanged += UpdateCurrency;
        VX_API.OnPlayerExpGained += UpdateExperience;
    }

    public static void UpdateCurrency(int delta)
    {
        // The device's "Currency" already holds the change and the next load carries it over, so nothing waits here.
        if (PlayerCoin is null)
        {
            Log.Warning($"Coins changed by {delta} before the profile loaded; the device balance carries the change.");
            return;
        }
        PlayerCoin.Coin += delta;
        Raise(_coinStorage, PlayerCoin);
    }

    public static void UpdateExperience(int amount) => Change(() => PlayerExp, _expStorage, r => r.Exp += amount, "experience");

    public static void SetExperience(int newValue) => Change(() => PlayerExp, _expStorage, r => r.Exp = newValue, "experience");

    public static void UpgradeLevel() => Change(() => PlayerLevel, _levelStorage, r => r.Level += 1, "level");

    public static void UpdateDistance(float kilometres) => Change(() => PlayerDistance, _distanceStorage, r => r.Distance += kilometres, "distance");

    // Wins and losses are recorded by the relay, which judges the race; these only keep the counts in memory in step.
    public static void Won() => Change(() => PlayerWin, _winStorage, r => r.Win += 1, "wins");

    public static void Lost() => Change(() => PlayerLose, _loseStorage, r => r.Lose += 1, "losses");

    public static void UpdatePLayerSettings(bool isFirstTime) =>
        Change(() => PlayerSettings, playerSettingsStorage, r => r.IsFirstTime = isFirstTime, "settings");

    public static string Serialize(IStorageRecord record) => RecordJson.Serialize(record);

    private static void Change<T>(Func<T?> record, StorageData description, Action<T> apply, string what) where T : class, IStorageRecord
    {
        if (record() is { } loaded)
        {
            apply(loaded);
            Raise(description, loaded);
            return;
        }
        Log.Warning($"The {what} record is not loaded; the change is kept and written once it loads.");
        if (!pendingChanges.TryGetValue(description, out var list)) pendingChanges[description] = list = new List<Action>();
        list.Add(() => apply(record()!));
    }

    /// <summary>Applies the changes kept for a record that has just loaded, and writes it once.</summary>
    private static void ApplyPending<T>(T? record, StorageData description) where T : class, IStorageRecord
    {
        if (record is null || !pendingChanges.Remove(description, out var changes)) return;
        foreach (var change in changes) change();
        Raise(description, record);
    }

    private static void Raise(StorageData description, IStorageRecord record) => OnStackUpdate?.Invoke(description, Serialize(record));
}

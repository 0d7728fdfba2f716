using Racer.Engine.Diagnostics;
using Racer.Game.Foundation;
using static Racer.Game.Backend.PlayerDataStack;

namespace Racer.Game.Backend;

/// <summary>
/// The player's profile in memory: loaded from the backend when the connection is made, defaults written for a new
/// player, and every later change written through at once.
/// </summary>
internal static partial class RacerPlayerData
{
    public const string PlayerDataCollection = "PlayerData";
    public const string PlayerSettingsCollection = "PlayerSettings";
    public const string DefaultSettingsText = "{\"musicOff\": false,\"soundOff\" : false,\"vibration\" : true, \"isFirstTime\" : true}";

    // This world's profile: descriptions at their defaults and records unset until the profile loads.
    internal sealed class PerWorld
    {
        public StorageData _levelStorage = new(PlayerDataCollection, "level", "{\"level\": 1}");
        public StorageData _coinStorage = new(PlayerDataCollection, "coin", "{\"coin\": 100}");
        public StorageData _distanceStorage = new(PlayerDataCollection, "distance", "{\"distance\": 0}");
        public StorageData _rankingStorage = new(PlayerDataCollection, "ranking", "{\"ranking\": 100}");
        public StorageData _winStorage = new(PlayerDataCollection, "win", "{\"win\": 0}");
        public StorageData _loseStorage = new(PlayerDataCollection, "lose", "{\"lose\": 0}");
        public StorageData _expStorage = new(PlayerDataCollection, "exp", "{\"exp\": 0}");
        public StorageData _energyStorage = new(PlayerDataCollection, "energy", "{\"energy\": 20}");
        public StorageData _energyDrinkStorage = new(PlayerDataCollection, "energyDrink", "{\"energyDrink\": 0}");
        public StorageData playerSettingsStorage = new(PlayerSettingsCollection, "settings", DefaultSettingsText);
        public List<StorageData>? _playerDataStorages;
        public NimbusConnection? _nimbusConnection;
        public PlayerName? PlayerName;
        public PlayerLevel? PlayerLevel;
        public PlayerCoins? PlayerCoin;
        public PlayerDistance? PlayerDistance;
        public PlayerRanking? PlayerRanking;
        public PlayerWin? PlayerWin;
        public PlayerLose? PlayerLose;
        public PlayerExp? PlayerExp;
        public PlayerSettings? PlayerSettings;
        public bool isNimbusLoaded;
        public Action<StorageData, string>? OnStackUpdate;
        public bool subscribed;
        public readonly Dictionary<StorageData, List<Action>> pendingChanges = new();
        public readonly Dictionary<StorageData, Task> writeTails = new();
    }

    /// <summary>This world's part; writes go through it, the static names above only read.</summary>
    internal static PerWorld State => GameState.Part<PerWorld>();

    public static StorageData _levelStorage => State._levelStorage;
    public static StorageData _coinStorage => State._coinStorage;
    public static StorageData _distanceStorage => State._distanceStorage;
    public static StorageData _rankingStorage => State._rankingStorage;
    public static StorageData _winStorage => State._winStorage;
    public static StorageData _loseStorage => State._loseStorage;
    public static StorageData _expStorage => State._expStorage;
    public static StorageData _energyStorage => State._energyStorage;
    public static StorageData _energyDrinkStorage => State._energyDrinkStorage;

    public static StorageData playerSettingsStorage => State.playerSettingsStorage;
    public static List<StorageData>? _playerDataStorages => State._playerDataStorages;
    public static NimbusConnection? _nimbusConnection => State._nimbusConnection;

    public static PlayerName? PlayerName => State.PlayerName;
    public static PlayerLevel? PlayerLevel => State.PlayerLevel;
    public static PlayerCoins? PlayerCoin => State.PlayerCoin;
    public static PlayerDistance? PlayerDistance => State.PlayerDistance;
    public static PlayerRanking? PlayerRanking => State.PlayerRanking;
    public static PlayerWin? PlayerWin => State.PlayerWin;
    public static PlayerLose? PlayerLose => State.PlayerLose;
    public static PlayerExp? PlayerExp => State.PlayerExp;
    public static PlayerSettings? PlayerSettings => State.PlayerSettings;

    /// <summary>Becomes true once the profile has been loaded.</summary>
    public static bool isNimbusLoaded => State.isNimbusLoaded;

    /// <summary>Raised after every local change of a record, with the object and the record's JSON text.</summary>
    public static event Action<StorageData, string>? OnStackUpdate { add => State.OnStackUpdate += value; remove => State.OnStackUpdate -= value; }

    private static bool subscribed { get => State.subscribed; set => State.subscribed = value; }

    // Changes made to a record that is not loaded: applied (and written) once the record loads.
    private static Dictionary<StorageData, List<Action>> pendingChanges => State.pendingChanges;

    public static void SetConnection(NimbusConnection connection)
    {
        State._nimbusConnection = connection;
        State._playerDataStorages =
        [
            _levelStorage, _coinStorage, _distanceStorage, _rankingStorage, _winStorage, _loseStorage, _expStorage,
            _energyStorage, _energyDrinkStorage,
        ];
        VX_API.State.ProfileCoins = static () => PlayerCoin?.Coin;
        if (subscribed) return;
        subscribed = true;
        OnStackUpdate += WriteData;
        VX_API.OnPlayerCoinsChanged += UpdateCurrency;
        VX_API.OnPlayerExpGained += UpdateExperience;
    }

    /// <summary>
    /// Coins bypass Change because ReWritePreNimbus copies the device balance into the profile;
    /// queueing the delta as well would count it twice.
    /// </summary>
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

    /// <summary>
    /// Replaces the value instead of adding. Kept changes replay in call order: with 200 stored,
    /// +50, set to 10, then +5 ends at 15.
    /// </summary>
    public static void SetExperience(int newValue) => Change(() => PlayerExp, _expStorage, r => r.Exp = newValue, "experience");

    public static void UpgradeLevel() => Change(() => PlayerLevel, _levelStorage, r => r.Level += 1, "level");

    public static void UpdateDistance(float kilometres) => Change(() => PlayerDistance, _distanceStorage, r => r.Distance += kilometres, "distance");

    // Wins and losses are recorded by the relay, which judges the race; these only keep the counts in memory in step.
    public static void Won() => Change(() => PlayerWin, _winStorage, r => r.Win += 1, "wins");

    public static void Lost() => Change(() => PlayerLose, _loseStorage, r => r.Lose += 1, "losses");

    public static void UpdatePLayerSettings(bool isFirstTime) =>
        Change(() => PlayerSettings, playerSettingsStorage, r => r.IsFirstTime = isFirstTime, "settings");

    public static string Serialize(IStorageRecord record) => RecordJson.Serialize(record);

    /// <summary>
    /// Takes a function instead of the record itself, because the instance does not exist yet when
    /// a change has to be kept.
    /// </summary>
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
        // The field is read again at replay time, when Dispatch has filled it; ApplyPending
        // replays only for a record that is not null, so the null-forgiving operator holds.
        list.Add(() => apply(record()!));
    }

    /// <summary>Applies the changes kept for a record that has just loaded, and writes it once.</summary>
    private static void ApplyPending<T>(T? record, StorageData description) where T : class, IStorageRecord
    {
        // The null test comes first, so changes for a record still missing stay queued. Removing
        // the entry before the replay keeps a later Dispatch from applying it twice.
        if (record is null || !pendingChanges.Remove(description, out var changes)) return;
        foreach (var change in changes) change();
        Raise(description, record);
    }

    private static void Raise(StorageData description, IStorageRecord record) => State.OnStackUpdate?.Invoke(description, Serialize(record));
}

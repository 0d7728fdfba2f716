using Racer.Engine.Numbers;
using Racer.Engine.Prefs;
using Racer.Engine.Scenes;

namespace Racer.Game.Foundation;

/// <summary>Spending and earning coins, experience for earned coins, car ownership and best scores.</summary>
internal static class VX_API
{
    // The current world's subscribers and profile hook.
    internal sealed class PerWorld
    {
        public Action<int>? CoinsChanged;
        public Action<int>? ExpGained;
        public Func<int?>? ProfileCoins;
    }

    /// <summary>This world's part; writes go through it, the static names above only read.</summary>
    internal static PerWorld State => GameState.Part<PerWorld>();

    /// <summary>Raised after every spend (negative delta) and earn (positive delta).</summary>
    public static event Action<int>? OnPlayerCoinsChanged { add => State.CoinsChanged += value; remove => State.CoinsChanged -= value; }

    /// <summary>Raised after an earn in a gameplay scene, with the experience granted (possibly 0).</summary>
    public static event Action<int>? OnPlayerExpGained { add => State.ExpGained += value; remove => State.ExpGained -= value; }

    /// <summary>
    /// The profile's coin record once the backend synchroniser has created it; null before.
    /// Set by the profile synchroniser.
    /// </summary>
    public static Func<int?>? ProfileCoins => State.ProfileCoins;

    public static int GetCurrency() => ProfileCoins?.Invoke() ?? PrefStore.GetInt(PrefKeys.Currency, 0);

    /// <summary>Spends coins. No balance check: callers check first.</summary>
    public static void ConsumeCurrency(int amount)
    {
        PrefStore.SetInt(PrefKeys.Currency, GetCurrency() - amount);
        State.CoinsChanged?.Invoke(-amount);
    }

    public static void AddCurrency(int amount)
    {
        PrefStore.SetInt(PrefKeys.Currency, amount + GetCurrency());
        State.CoinsChanged?.Invoke(amount);
        AddExp(amount);
    }

    /// <summary>One tenth of earned coins as experience, outside the menu scenes and scene 7.</summary>
    public static void AddExp(int amount)
    {
        int scene = SceneManager.ActiveScene.BuildIndex;
        if (scene < 3 || scene == 7) return;
        State.ExpGained?.Invoke(Racer.Rules.ScoreRules.Experience(amount));
    }

    public static bool OwnedVehicle(int carIndex) => PrefStore.HasKey(PrefKeys.CarOwned(CarName(carIndex)));

    public static void UnlockVehice(int carIndex) => PrefStore.SetInt(PrefKeys.CarOwned(CarName(carIndex)), 1);

    public static void LockVehice(int carIndex) => PrefStore.DeleteKey(PrefKeys.CarOwned(CarName(carIndex)));

    public static int[] UnlockedVehicles()
    {
        var cars = VX_PlayerCars.Instance?.cars ?? Array.Empty<VX_PlayerCars.Cars>();
        var owned = new List<int>();
        for (int i = 0; i < cars.Length; i++)
            if (OwnedVehicle(i)) owned.Add(i);
        return owned.ToArray();
    }

    public static void SaveHighScores(int[] scores)
    {
        ArgumentNullException.ThrowIfNull(scores);
        var modes = GameModes.All;
        if (scores.Length < modes.Count) throw new ArgumentException($"One score per mode is needed: {modes.Count}.", nameof(scores));
        for (int i = 0; i < modes.Count; i++) PrefStore.SetInt(modes[i].BestScoreKey, scores[i]);
    }

    public static int[] GetHighScores()
    {
        var modes = GameModes.All;
        var scores = new int[modes.Count];
        for (int i = 0; i < modes.Count; i++) scores[i] = PrefStore.GetInt(modes[i].BestScoreKey, 0);
        return scores;
    }

    private static string CarName(int carIndex)
    {
        var cars = VX_PlayerCars.Instance?.cars
                   ?? throw new InvalidOperationException("The car list is not loaded.");
        if ((uint)carIndex >= (uint)cars.Length)
            throw new ArgumentOutOfRangeException(nameof(carIndex), carIndex, $"There are {cars.Length} cars.");
        return cars[carIndex].CarName;
    }
}

using Racer.Engine.Prefs;
using Racer.Game.Foundation;

namespace Racer.Game.Garage;

/// <summary>The four levelled performance upgrades of one car, 0 to 5 each.</summary>
internal readonly record struct UpgradeLevels(int Engine = 0, int Brake = 0, int Handling = 0, int Speed = 0)
{
    public static UpgradeLevels Stock => default;
    public static UpgradeLevels Full => new(5, 5, 5, 5);

    /// <summary>Stores the levels under the car key, as the garage does when they are bought.</summary>
    public void Store(string carKey)
    {
        PrefStore.SetInt(carKey + PrefKeys.EngineLevel, Engine);
        PrefStore.SetInt(carKey + PrefKeys.BrakeLevel, Brake);
        PrefStore.SetInt(carKey + PrefKeys.HandlingLevel, Handling);
        PrefStore.SetInt(carKey + PrefKeys.SpeedLevel, Speed);
    }

    public static void Clear(string carKey)
    {
        PrefStore.DeleteKey(carKey + PrefKeys.EngineLevel);
        PrefStore.DeleteKey(carKey + PrefKeys.BrakeLevel);
        PrefStore.DeleteKey(carKey + PrefKeys.HandlingLevel);
        PrefStore.DeleteKey(carKey + PrefKeys.SpeedLevel);
    }
}

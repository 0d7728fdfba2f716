using Racer.Engine.Prefs;
using Racer.Kits.Vehicles;

namespace Racer.Game.Race;

/// <summary>
/// The player's lane assist: keys and d-pad move the car lane by lane (on unless switched off); sticks always
/// steer freely. Kept under "LaneAssist" (1 on, 0 off).
/// </summary>
internal static class LaneAssistSetting
{
    public const string Key = "LaneAssist";

    public static bool On
    {
        get => PrefStore.GetInt(Key, 1) != 0;
        set
        {
            PrefStore.SetInt(Key, value ? 1 : 0);
            if (CarSpawner.PlayerVehicle is { } car) car.laneAssist = value;
        }
    }

    /// <summary>Gives the player's car the stored choice.</summary>
    public static void Apply(CarController? car)
    {
        if (car is not null) car.laneAssist = On;
    }
}

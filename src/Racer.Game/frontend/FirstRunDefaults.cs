using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Game.Foundation;

namespace Racer.Game.Frontend;

/// <summary>
/// What a fresh install needs: white paint and a default wheel for every known car, two starter cars, and the
/// first map owned and chosen so the first race can start at once. Only missing values are written.
/// </summary>
internal static class FirstRunDefaults
{
    /// <summary>The first race map; owned from the start.</summary>
    public const int FirstMap = 3;

    /// <summary>The cars set up, in order: name, starter car, default wheel.</summary>
    public static readonly IReadOnlyList<(string Name, bool Starter, int Wheel)> Cars = new (string, bool, int)[]
    {
        ("010117SHBK_HONCRXsi", true, 19), ("golf88", true, 7), ("merco", false, 7), ("Sedan", false, 0),
        ("M3_E36", false, 7), ("M3_E46", false, 7), ("012114SSCR_HD", false, 12), ("090114SHBK_HD", false, 12),
        ("GT 1", false, 8), ("GT 2", false, 8), ("GT 3", false, 8), ("GT 4", false, 8), ("GT 5", false, 8),
        ("GT 6", false, 8), ("GT 7", false, 8), ("GT 8", false, 8), ("GT 9", false, 8), ("MITSUEVOX", false, 12),
        ("Sahin", false, 0), ("121013SSPC_HD", false, 12), ("021014SSPC_HD", false, 12), ("011314SSPC_HD", false, 12),
    };

    public static void Apply()
    {
        foreach (var (name, starter, wheel) in Cars)
        {
            string key = PrefKeys.CarKey(name);
            string whiteOwned = PrefKeys.OwnedPaint(key, Color.White);
            if (!PrefStore.HasKey(whiteOwned))
            {
                PrefStore.SetColor(PrefKeys.PerCar(key, PrefKeys.BodyColor), Color.White);
                PrefStore.SetInt(whiteOwned, 1);
            }
            if (PrefStore.GetInt(PrefKeys.PerCar(key, PrefKeys.WheelSetup)) == 0)
            {
                if (starter) PrefStore.SetInt(PrefKeys.CarOwned(name), 1);
                PrefStore.SetInt(PrefKeys.PerCar(key, PrefKeys.WheelSetup), 1);
                PrefStore.SetInt(PrefKeys.PerCar(key, PrefKeys.KeepWheel), wheel);
                PrefStore.SetInt(PrefKeys.PerCar(key, PrefKeys.SelectedWheel), wheel);
                PrefStore.SetInt(PrefKeys.OwnedWheelKey(key, wheel), 1);
            }
        }
        // Without an owned map and a chosen one a new player could not start any race.
        if (!PrefStore.HasKey(PrefKeys.ScenesOwned(FirstMap))) PrefStore.SetInt(PrefKeys.ScenesOwned(FirstMap), 1);
        if (PrefStore.GetInt(PrefKeys.SelectedSceneIndex, 0) < FirstMap) PrefStore.SetInt(PrefKeys.SelectedSceneIndex, FirstMap);
    }
}

using Racer.Engine.Prefs;
using Racer.Game.Foundation;

namespace Racer.Game.Race;

/// <summary>Prepares the stored choices of a single-player race, for starting a race scene straight from the command line.</summary>
public static class RaceLaunch
{
    /// <summary>Why a race cannot be prepared with these choices, or null when it can.</summary>
    public static string? Problem(int mode, int carIndex) =>
        GameModes.Find(mode) is null ? $"There is no single-player mode {mode}: the modes are {GameModes.Listing()}."
        : carIndex < 0 ? $"There is no car {carIndex}: car indices start at 0."
        : null;

    /// <summary>Stores the mode (an index of <see cref="GameModes"/>) and the car index of the next race.</summary>
    public static void Configure(int mode, int carIndex)
    {
        if (Problem(mode, carIndex) is { } problem) throw new ArgumentOutOfRangeException(nameof(mode), problem);
        PrefStore.SetInt(PrefKeys.SelectedModeIndex, mode);
        PrefStore.SetInt(PrefKeys.SelectedPlayerCarIndex, carIndex);
        PrefStore.SetInt(PrefKeys.Multiplayer, 0);
        PrefStore.SetInt(PrefKeys.IsCarrierModeActive, 0);
    }
}

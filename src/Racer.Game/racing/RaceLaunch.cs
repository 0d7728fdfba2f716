using Racer.Engine.Prefs;
using Racer.Game.Foundation;

namespace Racer.Game.Racing;

/// <summary>Prepares the stored choices of a single-player race, for starting a race scene straight from the command line.</summary>
public static class RaceLaunch
{
    /// <summary>Stores the mode (0 one-way, 1 two-way, 2 time attack, 3 speed bomb) and the car index of the next race.</summary>
    public static void Configure(int mode, int carIndex)
    {
        if (mode is < 0 or > 3) throw new ArgumentOutOfRangeException(nameof(mode), mode, "A single-player mode is 0 to 3.");
        if (carIndex < 0) throw new ArgumentOutOfRangeException(nameof(carIndex), carIndex, "A car index is 0 or more.");
        PrefStore.SetInt(PrefKeys.SelectedModeIndex, mode);
        PrefStore.SetInt(PrefKeys.SelectedPlayerCarIndex, carIndex);
        PrefStore.SetInt(PrefKeys.Multiplayer, 0);
        PrefStore.SetInt(PrefKeys.IsCarrierModeActive, 0);
    }
}

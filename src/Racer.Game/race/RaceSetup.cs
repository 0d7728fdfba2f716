using Racer.Engine.Prefs;
using Racer.Game.Foundation;

namespace Racer.Game.Race;

/// <summary>The stored choices a race reads, re-read each time so a change is seen at once.</summary>
internal static class RaceSetup
{
    /// <summary>The race started from the career screen.</summary>
    public static bool CareerRace => PrefStore.GetInt(PrefKeys.IsCarrierModeActive) == 1;

    /// <summary>The race is an online race.</summary>
    public static bool Multiplayer => PrefStore.GetInt(PrefKeys.Multiplayer) == 1;

    /// <summary>The career phase the player chose.</summary>
    public static int CareerPhase => PrefStore.GetInt(PrefKeys.ClickedObject);
}

using Racer.Game.Foundation;
using Racer.Engine.Prefs;
using Racer.Game.Race;
using Racer.Rules.Runs;

namespace Racer.Game.Competition;

/// <summary>
/// The ghost the next race is raced against: an accepted run's trace from the board, raced on its own seed, map and mode
/// in the player's own car. The "Ghosts" setting turns ghosts off.
/// </summary>
internal static class GhostRace
{
    /// <summary>The setting (1 on, the default; 0 off).</summary>
    public const string SettingKey = "GhostsOn";

    public static bool Enabled { get => PrefStore.GetInt(SettingKey, 1) == 1; set => PrefStore.SetInt(SettingKey, value ? 1 : 0); }

    // This world's part of the game state.
    internal sealed class PerWorld
    {
        public (RunTrace Trace, string Name)? Current;
    }

    /// <summary>This world's part; writes go through it, the static names above only read.</summary>
    internal static PerWorld State => GameState.Part<PerWorld>();

    /// <summary>The run raced as a ghost, with the name shown over it; null for no ghost.</summary>
    public static (RunTrace Trace, string Name)? Current => State.Current;

    /// <summary>Makes the next race the ghost's road; answers the scene to load.</summary>
    public static int Prepare(RunTrace trace, string name)
    {
        State.Current = (trace, name);
        RaceSeed.State.Requested = trace.Seed;
        RaceLaunch.Configure(trace.Mode, PrefStore.GetInt(Racer.Game.Foundation.PrefKeys.SelectedPlayerCarIndex));
        return 3 + Math.Max(0, Boards.Maps.ToList().IndexOf(trace.Map));
    }

    /// <summary>Races a run's ghost in the race already prepared (the daily challenge: its road is the run's too).</summary>
    public static void Attach(RunTrace trace, string name) => State.Current = (trace, name);

    public static void End()
    {
        if (Current is null) return;
        State.Current = null;
        RaceSeed.State.Requested = null;
    }
}

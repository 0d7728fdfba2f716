using Racer.Engine.Prefs;
using Racer.Game.Foundation;

namespace Racer.Game.Career;

/// <summary>The stored career progress: the highest completed phase, only ever raised.</summary>
internal static class CareerProgress
{
    /// <summary>The highest completed phase index, -1 when none is.</summary>
    public static int CompletedLastMission =>
        PrefStore.GetInt(PrefKeys.CompletedLastMission, PrefKeys.CompletedLastMissionDefault);

    /// <summary>Records that a phase was completed; a lower phase than the stored one changes nothing.</summary>
    public static void RecordCompleted(int phase)
    {
        if (CompletedLastMission < phase) PrefStore.SetInt(PrefKeys.CompletedLastMission, phase);
    }

    /// <summary>
    /// Marks phases 0 to the stored progress as completed and claimed in the shared data (they were completed in
    /// an earlier run). Flags set earlier in this run stay as they are.
    /// </summary>
    public static void Restore(CarrierPhaseCollector phases)
    {
        int last = Math.Min(CompletedLastMission, phases.Count - 1);
        for (int i = 0; i <= last; i++)
        {
            var m = phases.carrierPhases[i].Mission;
            m.isMissionCompleted = true;
            m.isRewardClaimed = true;
        }
    }

    /// <summary>The phase selected for the next career race.</summary>
    public static int SelectedPhase => PrefStore.GetInt(PrefKeys.ClickedObject, 0);

    /// <summary>Selects a phase for the next career race, with the race mode it is played in.</summary>
    public static void Select(int phase)
    {
        PrefStore.SetInt(PrefKeys.ClickedObject, phase);
        PrefStore.SetInt(PrefKeys.SelectedModeIndex, CareerPhaseTable.ModeIndexOf(phase));
    }
}

/*
 * Checks how career progress is kept in the preference store and carried into the shared list of
 * phases, and how remaining metres are turned into text. The tests that touch the store open a
 * GameTestWorld first, then write preferences, call CareerProgress and read back the store or the
 * mission flags. Disposing the world ends each of those tests. The formatting test is a plain call
 * with no world around it.
 */
using Racer.Engine.Prefs;
using Racer.Game.Career;
using Racer.Game.Foundation;
using Racer.Game.Tests.TestSupport;

namespace Racer.Game.Tests.Career;

public class CareerProgressTests
{
    [Theory]
    [InlineData(-1, 4, 4)]
    [InlineData(2, 4, 4)]
    [InlineData(7, 4, 7)]
    [InlineData(4, 4, 4)]
    public void Completing_a_phase_only_ever_raises_the_stored_progress(int stored, int completed, int expected)
    {
        using var game = new GameTestWorld();
        // A negative row leaves the key unwritten, so it covers a player without any progress. The
        // row with 7 stored shows that completing phase 4 must not lower it.
        if (stored >= 0) PrefStore.SetInt(PrefKeys.CompletedLastMission, stored);
        CareerProgress.RecordCompleted(completed);
        Assert.Equal(expected, PrefStore.GetInt(PrefKeys.CompletedLastMission, -1));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 1)]
    [InlineData(11, 1)]
    [InlineData(14, 3)]
    [InlineData(17, 3)]
    [InlineData(19, 1)]
    [InlineData(20, 0)]
    public void Selecting_a_phase_stores_it_with_its_race_mode(int phase, int mode)
    {
        using var game = new GameTestWorld();
        // No row expects mode 2, so a value left over from before cannot pass for the selected
        // mode.
        PrefStore.SetInt(PrefKeys.SelectedModeIndex, 2);
        CareerProgress.Select(phase);
        Assert.Equal(phase, PrefStore.GetInt(PrefKeys.ClickedObject));
        Assert.Equal(mode, PrefStore.GetInt(PrefKeys.SelectedModeIndex));
    }

    [Fact]
    public void Restoring_marks_stored_phases_and_keeps_phases_completed_in_this_run()
    {
        using var game = new GameTestWorld();
        var phases = CarrierPhaseCollector.Instance!;
        // Phase 9 is completed in memory only, above the stored 4. Restoring has to keep it
        // completed without marking its reward as claimed, so 9 is in the first list below and not
        // in the second.
        phases.carrierPhases[9].Mission.isMissionCompleted = true;
        PrefStore.SetInt(PrefKeys.CompletedLastMission, 4);

        CareerProgress.Restore(phases);

        var completed = Enumerable.Range(0, phases.Count).Where(i => phases.carrierPhases[i].Mission.isMissionCompleted);
        var claimed = Enumerable.Range(0, phases.Count).Where(i => phases.carrierPhases[i].Mission.isRewardClaimed);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 9 }, completed);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, claimed);
    }

    [Fact]
    public void Restoring_progress_beyond_the_last_phase_marks_every_phase()
    {
        using var game = new GameTestWorld();
        var phases = CarrierPhaseCollector.Instance!;
        PrefStore.SetInt(PrefKeys.CompletedLastMission, 99);
        CareerProgress.Restore(phases);
        Assert.All(phases.carrierPhases, p => Assert.True(p.Mission.isMissionCompleted));
    }

    [Theory]
    [InlineData(350, "0.350")]
    [InlineData(1200, "1.200")]
    [InlineData(50, "0.050")]
    [InlineData(0, "0.000")]
    [InlineData(-75, "-0.075")]
    [InlineData(12345, "12.345")]
    public void Remaining_metres_show_as_kilometres_with_three_decimals(int metres, string expected) =>
        Assert.Equal(expected, RemainingFormat.Kilometres(metres));
}

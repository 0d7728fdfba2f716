namespace Racer.Game.Career;

/// <summary>One career phase; only its first task is played.</summary>
public sealed class CarrierPhases
{
    /// <summary>0-based, equal to the phase's position in the collector.</summary>
    public int phaseID;

    public CarrierMissions[] phaseTasks = Array.Empty<CarrierMissions>();

    /// <summary>The mission this phase plays.</summary>
    public CarrierMissions Mission => phaseTasks.Length > 0
        ? phaseTasks[0]
        : throw new InvalidOperationException($"Career phase {phaseID} has no mission.");
}

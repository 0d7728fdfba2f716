using System.Collections;

namespace Racer.Game.Race;

/// <summary>
/// Shows the outcome of a career race on the race-end panel (completed or failed, the phase reward, what was
/// missing). A component on the panel's object; the panel owns the free-race results, this owns the career block.
/// </summary>
internal interface ICareerOutcome
{
    /// <summary>The panel was enabled: fill in the chosen phase's number, description and reward.</summary>
    void Prepare(VX_UIGameOverPanel panel);

    /// <summary>The career race ended: the panel runs this as its career routine.</summary>
    IEnumerator Present(VX_UIGameOverPanel panel);
}

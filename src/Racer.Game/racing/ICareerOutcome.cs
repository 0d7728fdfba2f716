using System.Collections;

namespace Racer.Game.Racing;

/// <summary>
/// Shows the outcome of a career race on the race-end panel (completed or failed, the phase reward, what was
/// missing). Found on the panel's object; the panel runs <see cref="Present"/> as its career routine.
/// </summary>
public interface ICareerOutcome
{
    IEnumerator Present(VX_UIGameOverPanel panel);
}

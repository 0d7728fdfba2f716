namespace Racer.Game.Race;

/// <summary>
/// What a race needs from the career evaluator that rides along in a career race. The evaluator component
/// on the race controller's <c>carrierMissionsController</c> object implements it.
/// </summary>
public interface ICareerRace
{
    /// <summary>The race's player car has been spawned; the evaluator reads its counters from now on.</summary>
    void BindPlayer(VX_PlayerHandler player);

    /// <summary>A hard crash ended the career race: the mission is failed, unless its goal was reached before the hit.</summary>
    void FailMission();
}

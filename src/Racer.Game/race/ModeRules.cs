using Racer.Game.Foundation;
using Racer.Rules;

namespace Racer.Game.Race;

/// <summary>
/// What makes a single-player mode its own: what scores, when the race ends, what the race display adds, whether
/// the road has oncoming lanes, and the mode's own clock or bomb. The rules every mode shares (distance, speed
/// score, near misses, high speed) stay on the car; a mode's table entry names one of these.
/// </summary>
internal abstract class ModeRules
{
    /// <summary>The rules of a race that has no table entry (the online race): the shared rules only.</summary>
    public static readonly ModeRules Shared = new OneWayRules();

    /// <summary>What the race display adds for this mode.</summary>
    public virtual ModeHud Hud => ModeHud.Plain;

    /// <summary>Whether the road has oncoming lanes.</summary>
    public virtual bool TwoWayTraffic => false;

    /// <summary>Whether time driven in the oncoming lanes scores (and breaks a career run of near misses when it ends).</summary>
    public virtual bool ScoresOppositeLane => TwoWayTraffic;

    /// <summary>Whether a hard hit on traffic ends the race; otherwise <see cref="Hit"/> decides what it costs.</summary>
    public virtual bool CrashEndsRace => true;

    /// <summary>The mode's own part of one frame, after the shared counters. Returns false when it ended the race.</summary>
    public virtual bool Frame(VX_PlayerHandler car, float dt) => true;

    /// <summary>A hard hit on traffic that does not end the race.</summary>
    public virtual void Hit(VX_PlayerHandler car, float impact) { }
}

internal sealed class OneWayRules : ModeRules;

/// <summary>Oncoming lanes, and time driven in them scores.</summary>
internal sealed class TwoWayRules : ModeRules
{
    public override bool TwoWayTraffic => true;
}

/// <summary>A clock counts down; the race ends when it runs out.</summary>
internal sealed class TimeAttackRules : ModeRules
{
    public override ModeHud Hud => ModeHud.Clock;

    public override bool Frame(VX_PlayerHandler car, float dt) => car.CountDownClock(dt);
}

/// <summary>
/// Above <see cref="VX_PlayerHandler.BombSpeed"/> the bomb arms and charges, below it drains; hits on traffic drain it
/// too, and the race ends when it is empty.
/// </summary>
internal sealed class SpeedBombRules : ModeRules
{
    public override ModeHud Hud => ModeHud.BombCharge;

    public override bool CrashEndsRace => false;

    public override bool Frame(VX_PlayerHandler car, float dt) => car.ApplyBomb(dt);

    public override void Hit(VX_PlayerHandler car, float impact) => car.bombHealth -= impact * 3f;
}

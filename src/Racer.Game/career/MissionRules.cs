/*
 * Judges one frame of a career race against its mission and returns the result as a new
 * MissionStep. Judge keeps nothing itself: the only state carried between frames is the stretch
 * countdown, passed by reference, so the caller has to hand in the same one throughout a mission.
 * A step can be neither failed nor succeeded, which means the race goes on.
 */
using Racer.Engine.Numbers;

namespace Racer.Game.Career;

/// <summary>
/// The rule of each mission category, judged on one frame's counters. Each rule tests failure first, then
/// fills in the texts and remaining values, then tests success. The comparisons are deliberately strict or not
/// per category: reaching a distance exactly is neither a failure nor a success of the first category, a speed
/// equal to the target does not succeed, a near-miss count equal to the target does.
/// </summary>
internal static class MissionRules
{
    public const string RemainingDistancePrefix = "Remaining distance\n";
    public const string RemainingDistanceSuffix = " meter";

    public static MissionStep Judge(MissionCategory category, CarrierMissions m, in MissionCounters c, ref StretchCountdown stretch)
    {
        float t = c.Time, d = c.Metres, v = c.Speed;
        int n = c.NearMisses, combo = c.Combo;
        float s = m.seconds, goal = m.distance;
        int k = m.nearMiss;
        var step = new MissionStep();
        switch (category)
        {
            case MissionCategory.First:
                // With 60 s and 1000 m, 900 m at 60.5 s fails and 1001 m at 59 s succeeds, while
                // 1001 m at 61 s does neither.
                if (s < t && d < goal) return Failed();
                step.FirstText = Countdown(s, t);
                step.RemainingDistance = (int)(goal - d);
                step.SecondText = RemainingDistancePrefix + GameMath.Text(step.RemainingDistance.Value) + RemainingDistanceSuffix;
                step.Succeeded = goal < d && t < s;
                break;
            case MissionCategory.Second:
                if (n < k && s < t) return Failed();
                step.FirstText = Countdown(s, t);
                step.RemainingNearMiss = k - n;
                step.SecondText = GameMath.Text(k - n);
                step.Succeeded = n >= k && t < s;
                break;
            case MissionCategory.Third:
            {
                if (goal < d) return Failed();
                // Here the mission's seconds are the length of the hold, not a time limit, and the
                // cast drops a fraction: 5.9 becomes 5.
                var (left, done) = stretch.Step(v >= m.overKm, t, (int)s);
                step.FirstText = GameMath.Text(left);
                step.RemainingAboveKilometer = left;
                step.Succeeded = done && d < goal;
                break;
            }
            case MissionCategory.Fourth:
            {
                if (goal < d) return Failed();
                // Same countdown as the third category, but it runs on being in the opposite lanes
                // and takes its length from oppositeDirection.
                var (left, done) = stretch.Step(c.OppositeCurrent > 0f, t, (int)m.oppositeDirection);
                step.FirstText = GameMath.Text(left);
                step.RemainingOppositeDirection = left;
                step.Succeeded = done && d < goal;
                break;
            }
            case MissionCategory.Fifteenth:
                // Failure depends on distance and combo; the time limit only gates success.
                if (combo < m.nearMissCombo && goal < d) return Failed();
                step.FirstText = Countdown(s, t);
                step.SecondText = GameMath.Text(m.nearMissCombo - combo);
                step.Succeeded = combo >= m.nearMissCombo && d < goal && t < s;
                break;
            case MissionCategory.Sixth:
                if (v < m.speed && s < t) return Failed();
                step.FirstText = Countdown(s, t);
                step.Succeeded = v > m.speed && t < s;
                break;
            case MissionCategory.Seventh:
                // No time limit is read here; the bomb's charge takes its place.
                if (c.BombHealth <= 0f) return Failed();
                step.SecondText = GameMath.Text(k - n);
                step.RemainingDistance = (int)(goal - d);
                step.RemainingNearMiss = k - n;
                step.Succeeded = goal < d && n >= k;
                break;
            case MissionCategory.Eighth:
                // Tested first, so a crash in the frame that reaches the target still fails.
                if (c.Crashed) return Failed();
                step.SecondText = GameMath.Text(k - n);
                step.Succeeded = n >= k;
                break;
            case MissionCategory.Ninth:
                if (c.Crashed) return Failed();
                step.Succeeded = v > m.speed;
                break;
        }
        return step;
    }

    /// <summary>
    /// Carries the flag alone, so a failing frame brings no new texts or remaining values.
    /// </summary>
    private static MissionStep Failed() => new() { Failed = true };

    /// <summary>
    /// The cast cuts towards zero: a limit of 60 at 12.3 s gives 47, and the last second before the
    /// limit shows 0.
    /// </summary>
    private static string Countdown(float limit, float time) => GameMath.Text((int)(limit - time));
}

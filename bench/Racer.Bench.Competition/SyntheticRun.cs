/*
 * Builds a run sample by sample, adds near misses at fixed intervals, then has the verifier
 * compute the totals that become the claim, so trace and claim agree for the content given.
 */
using Racer.Rules;
using Racer.Rules.Runs;

namespace Racer.Bench.Competition;

/// <summary>Runs driven the way the game drives them: away to a cruise, near misses on the way; the claim is the trace's own.</summary>
public static class SyntheticRun
{
    public static (RunTrace Trace, RunClaim Claim) Make(RuleContent content, float seconds, float cruise, int seed = 4242, int nearMissEvery = 2)
    {
        var trace = new RunTrace { Seed = seed, Map = "HighwayDay", Mode = 0, Car = 0, Levels = new RunLevels(0, 0, 0, 0, 0), GameVersion = "bench" };
        trace.Samples.Capacity = (int)(seconds / RunTrace.SampleSeconds) + 2;
        float speed = 40f, distance = 0f;
        int samples = (int)(seconds / RunTrace.SampleSeconds);
        for (int i = 0; i <= samples; i++)
        {
            trace.Samples.Add(new RunSample(i * RunTrace.SampleSeconds, distance, 1.5f, speed));
            float next = MathF.Min(cruise, speed + 3f);
            // Distance uses the mean of both speeds, turned from km/h into m/s: 40 then 43 gives
            // 41.5 / 3.6, about 11.5 m/s.
            distance += (speed + next) / 2f / 3.6f * RunTrace.SampleSeconds;
            speed = next;
        }
        int combo = 0;
        // Spacing of 2 s or less builds a combo of 1, 2, 3; wider spacing leaves each at 1.
        for (float t = 3f; t < seconds; t += nearMissEvery)
            trace.Events.Add(new RunEvent(RunEventKind.NearMiss, t, 0.6f, combo = nearMissEvery <= 2 ? combo + 1 : 1));
        // The zero claim is only a placeholder; just the totals are read.
        var totals = RunVerifier.Verify(trace, new RunClaim(0, [0, 0, 0, 0], 0, trace.Events.Count), content).Totals;
        return (trace, new RunClaim(totals.Score, totals.Coins, totals.Experience, trace.Events.Count));
    }
}

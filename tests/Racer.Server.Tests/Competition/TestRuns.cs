using Racer.Rules;
using Racer.Rules.Runs;

namespace Racer.Server.Tests.Competition;

/// <summary>Runs made up to be driven as the game drives: away from the start to a cruise, with near misses on the way.</summary>
public static class TestRuns
{
    public static RuleContent Content { get; } = RuleContent.Load(ContentFolder.Find());

    /// <summary>A run of <paramref name="seconds"/> that cruises at <paramref name="cruise"/> km/h, and the claim the game would make.</summary>
    public static (RunTrace Trace, RunClaim Claim) Honest(float seconds = 60f, float cruise = 180f, int mode = 0, string map = "HighwayDay",
        int car = 0, int seed = 4242, int nearMissEvery = 5, int speedLevel = 0)
    {
        var trace = new RunTrace { Seed = seed, Map = map, Mode = mode, Car = car, Levels = new RunLevels(0, 0, 0, speedLevel, 0), GameVersion = "test" };
        float speed = 40f, distance = 0f;
        int samples = (int)(seconds / RunTrace.SampleSeconds);
        for (int i = 0; i <= samples; i++)
        {
            float t = i * RunTrace.SampleSeconds;
            trace.Samples.Add(new RunSample(t, distance, 1.5f, speed));
            float next = MathF.Min(cruise, speed + 30f * RunTrace.SampleSeconds);
            distance += (speed + next) / 2f / 3.6f * RunTrace.SampleSeconds;
            speed = next;
        }
        int combo = 0;
        for (float t = 3f; t < seconds; t += nearMissEvery)
        {
            combo = nearMissEvery <= 2 ? combo + 1 : 1;
            trace.Events.Add(new RunEvent(RunEventKind.NearMiss, t, 0.6f, combo));
        }
        var totals = RunVerifier.Verify(trace, new RunClaim(0, [0, 0, 0, 0], 0, trace.Events.Count), Content).Totals;
        return (trace, new RunClaim(totals.Score, totals.Coins, totals.Experience, trace.Events.Count));
    }
}

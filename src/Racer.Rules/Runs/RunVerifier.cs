using System.Globalization;

namespace Racer.Rules.Runs;

/// <summary>
/// Decides whether a run counts: the trace must hang together, stay within what the car can do at its levels, and give
/// by the game's own formulas the points, coins and experience the game claims. The margins cover what sampling every
/// 0.1 s loses against the game's per-frame sums; they are small against any gain worth cheating for.
/// </summary>
public static class RunVerifier
{
    /// <summary>How far the distance may stray from the integral of the speed: 1 % and a few metres for the last frames.</summary>
    public const float DistanceShare = 0.01f, DistanceMetres = 5f;

    /// <summary>Speed above the car's cap that still counts as the cap (the physics overshoots a little): 5 % and 5 km/h.</summary>
    public const float SpeedMarginShare = 0.05f, SpeedMarginKmh = 5f;

    /// <summary>
    /// Hardest speeding up, km/h per second, with room above any car's. Slowing down is not judged: a hit on a rail, or on
    /// traffic in speed bomb, stops a car at once without ending the race, and slowing gains a run nothing.
    /// </summary>
    public const float MaxAccelerationKmhPerSecond = 120f;

    /// <summary>Share of the speed points, and points on top, the claim may differ from the trace's figure by.</summary>
    public const float ScoreShare = 0.02f, ScorePoints = 25f;

    /// <summary>Seconds of high-speed or opposite-lane time the claim may differ by, and their share.</summary>
    public const float SecondsShare = 0.02f, SecondsSlack = 1f;

    public static RunVerdict Verify(RunTrace trace, RunClaim claim, RuleContent content)
    {
        var rules = content.Race;
        if (Header(trace, content) is { } bad) return RunVerdict.Reject(bad, RunTotals.None);
        var car = content.Car(trace.Car)!;
        bool nitroFitted = trace.Levels.Nitro == 1;
        float top = nitroFitted ? car.FastestAt(trace.Levels.Speed) : car.TopSpeedAt(trace.Levels.Speed);
        float cap = top * (1f + SpeedMarginShare) + SpeedMarginKmh;

        var samples = trace.Samples;
        double integral = 0, speedPoints = 0, highSpeed = 0, opposite = 0;
        for (int i = 0; i < samples.Count; i++)
        {
            var s = samples[i];
            if (!float.IsFinite(s.Speed) || s.Speed > cap)
                return Reject($"a speed of {Kmh(s.Speed)} km/h at {Seconds(s.Time)} s is above the car's cap of {Kmh(top)} km/h at speed level {trace.Levels.Speed}{(nitroFitted ? " with nitro" : "")}");
            if (MathF.Abs(s.Lateral) > rules.HalfWidth + 3f)
                return Reject($"the car was {Metres(s.Lateral)} m off the centre line at {Seconds(s.Time)} s, off the road");
            if (i == 0) continue;
            var p = samples[i - 1];
            float dt = s.Time - p.Time;
            if (dt < 0f || dt > RunTrace.SampleSeconds + 0.001f) return Reject($"sample {i} is not {RunTrace.SampleSeconds} s after the one before");
            if (s.Distance < p.Distance) return Reject($"the distance goes back at {Seconds(s.Time)} s");
            // The first interval holds the launch: the car is given its rolling speed as the race starts.
            if (dt > 0f && i > 1)
            {
                float change = (s.Speed - p.Speed) / dt;
                if (change > MaxAccelerationKmhPerSecond)
                    return Reject($"the speed changes by {Kmh(change)} km/h a second at {Seconds(s.Time)} s, more than the car can");
            }
            // Each interval at its starting speed, as the game adds each frame at that frame's speed.
            integral += (p.Speed + s.Speed) / 2.0 / 3.6 * dt;
            if (p.Speed >= rules.MinimumSpeedForScore) speedPoints += p.Speed * dt * ScoreRules.ScorePerSpeedSecond;
            if (p.Speed >= rules.MinimumSpeedForHighSpeed) highSpeed += dt;
            if (trace.Mode == Boards.TwoWayMode && p.Speed >= rules.MinimumSpeedForHighSpeed / 2f && p.Lateral <= 0f) opposite += dt;
        }
        float distance = trace.Distance;
        if (Math.Abs(distance - integral) > integral * DistanceShare + DistanceMetres)
            return Reject($"the distance of {Metres(distance)} m is not the {Metres((float)integral)} m its speeds give");

        float nearPoints = 0f;
        int nearMisses = 0, combo = 0;
        float lastNearMiss = float.NegativeInfinity;
        foreach (var e in trace.Events)
        {
            if (e.Time < 0f || e.Time > trace.Duration + 0.001f) return Reject($"an event at {Seconds(e.Time)} s is outside the run");
            if (e.Kind == RunEventKind.NitroOn && !nitroFitted) return Reject("nitro burns in a car without nitro");
            if (e.Kind != RunEventKind.NearMiss) continue;
            if (e.Time < lastNearMiss) return Reject("the near misses are not in time order");
            if (e.Value is < 0f or > RaceRules.NearMissGap + 0.01f)
                return Reject($"a near miss at {Seconds(e.Time)} s has a gap of {Metres(e.Value)} m, wider than {Metres(RaceRules.NearMissGap)} m");
            if (SpeedAt(samples, e.Time) < rules.MinimumSpeedForScore * 0.9f)
                return Reject($"a near miss at {Seconds(e.Time)} s came below the speed that scores them");
            bool continues = e.Time - lastNearMiss <= RaceRules.ComboSeconds + 0.1f;
            if (e.Combo != 1 && !(continues && e.Combo == combo + 1))
                return Reject($"the near miss at {Seconds(e.Time)} s claims combo {e.Combo} after combo {combo}");
            combo = e.Combo;
            lastNearMiss = e.Time;
            nearMisses++;
            nearPoints += ScoreRules.NearMissPoints(e.Combo);
        }
        if (claim.NearMisses != nearMisses) return Reject($"it claims {claim.NearMisses} near misses and the trace holds {nearMisses}");

        var m = rules.Coins;
        var coins = ScoreRules.CoinAmounts(distance / 1000f, nearMisses, (float)highSpeed, (float)opposite, m);
        var totals = new RunTotals((float)speedPoints + nearPoints, coins, coins.Sum(ScoreRules.Experience), (float)highSpeed, (float)opposite);
        if (claim.Coins.Count != 4) return RunVerdict.Reject("the claim does not list the four coin amounts", totals);

        float scoreSlack = (float)speedPoints * ScoreShare + ScorePoints;
        if (!float.IsFinite(claim.Score) || MathF.Abs(claim.Score - totals.Score) > scoreSlack)
            return RunVerdict.Reject($"it claims {Points(claim.Score)} points and the trace gives {Points(totals.Score)}", totals);
        int[] slack =
        [
            1 + (int)(coins[0] * 0.001f),
            0,
            (int)MathF.Ceiling(((float)highSpeed * SecondsShare + SecondsSlack) * m.HighSpeed),
            (int)MathF.Ceiling(((float)opposite * SecondsShare + SecondsSlack) * m.OppositeDirection),
        ];
        string[] names = ["distance", "near-miss", "high-speed", "opposite-lane"];
        for (int i = 0; i < 4; i++)
            if (claim.Coins[i] < 0 || Math.Abs(claim.Coins[i] - coins[i]) > slack[i])
                return RunVerdict.Reject($"it claims {claim.Coins[i]} {names[i]} coins and the trace gives {coins[i]}", totals);
        // Experience follows from the coins paid, exactly.
        int experience = claim.Coins.Sum(ScoreRules.Experience);
        if (claim.Experience != experience)
            return RunVerdict.Reject($"it claims {claim.Experience} experience and its coins give {experience}", totals);
        return new RunVerdict(true, null, totals);
    }

    private static string? Header(RunTrace t, RuleContent content) =>
        t.Mode < 0 || t.Mode >= Boards.Modes.Count ? $"there is no single-player mode {t.Mode}"
        : !Boards.Maps.Contains(t.Map) ? $"\"{t.Map}\" is not a ranked map"
        : content.Car(t.Car) is null ? $"there is no car {t.Car}"
        : !t.Levels.IsValid ? "an upgrade level is out of range"
        : t.Seed == 0 ? "the run has no seed"
        : t.Samples.Count < 2 ? "the run is too short to rank"
        : null;

    private static RunVerdict Reject(string reason) => RunVerdict.Reject(reason, RunTotals.None);

    // The speed between the two samples around a moment.
    private static float SpeedAt(List<RunSample> samples, float time)
    {
        int i = Math.Clamp((int)(time / RunTrace.SampleSeconds), 0, samples.Count - 1);
        var a = samples[i];
        var b = samples[Math.Min(i + 1, samples.Count - 1)];
        return MathF.Max(a.Speed, b.Speed);
    }

    private static string Kmh(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);
    private static string Seconds(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);
    private static string Metres(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
    private static string Points(float v) => v.ToString("0", CultureInfo.InvariantCulture);
}

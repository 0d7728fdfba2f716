/*
 * Checks that the run verifier accepts an honest run and refuses forged ones for the expected
 * reason. A made-up run comes from TestRuns.Honest as a trace and a matching claim, a forge
 * function alters one of the two, and the result is encoded and decoded before it is verified, as
 * a run sent to a server would be. The helpers at the end build altered copies, so the honest
 * trace they start from stays as it was.
 */
using Racer.Rules;
using Racer.Rules.Runs;

namespace Racer.Server.Tests.Competition;

public sealed class RunVerifierTests
{
    private static RuleContent Content => TestRuns.Content;

    [Fact]
    public void An_honest_run_is_accepted_and_its_claim_survives_the_wire()
    {
        // The claim is built from the verifier's own totals for this trace, so acceptance here
        // shows that encoding and decoding did not shift those totals.
        var (trace, claim) = TestRuns.Honest();
        var decoded = RunTrace.Decode(trace.Encode());

        var verdict = RunVerifier.Verify(decoded, claim, Content);

        Assert.True(verdict.Accepted, verdict.Reason);
        Assert.Equal(trace.Samples.Count, decoded.Samples.Count);
        Assert.Equal(trace.Events, decoded.Events);
    }

    [Fact]
    public void Ten_minutes_of_trace_fit_in_64_KiB()
    {
        // A near miss every 2 seconds from second 3 to 599 gives 299 events, on top of the samples
        // of ten minutes.
        var (trace, _) = TestRuns.Honest(seconds: 600f, nearMissEvery: 2);
        Assert.True(trace.Encode().Length <= 64 * 1024, $"{trace.Encode().Length} bytes");
    }

    /// <summary>
    /// Each case holds a label, a forge function and a fragment that the verdict's reason must
    /// contain. The fragment matters because a forged run refused for some other reason would
    /// otherwise pass unnoticed. For example, scaling by 400/180 turns the honest cruise of 180
    /// km/h into 400.
    /// </summary>
    public static TheoryData<string, Func<RunTrace, RunClaim, (RunTrace, RunClaim)>, string> Cheats => new()
    {
        { "claimed score above the trace's", (t, c) => (t, c with { Score = c.Score * 1.5f }), "points and the trace gives" },
        { "claimed coins above the trace's", (t, c) => (t, c with { Coins = [c.Coins[0] + 500, c.Coins[1], c.Coins[2], c.Coins[3]] }), "distance coins" },
        { "experience not from its coins", (t, c) => (t, c with { Experience = c.Experience + 50 }), "experience" },
        { "more near misses than the trace", (t, c) => (t, c with { NearMisses = c.NearMisses + 3 }), "near misses" },
        { "400 km/h in a car capped at 205", (t, c) => (Scaled(t, 400f / 180f), c), "above the car's cap" },
        { "a jump ahead", (t, c) => (Edited(t, 300, s => s with { Distance = s.Distance + 500f }), c), "distance" },
        { "off the road", (t, c) => (Edited(t, 200, s => s with { Lateral = 30f }), c), "off the road" },
        { "a near miss far wider than close", (t, c) => (WithEvent(t, 0, e => e with { Value = 4f }), c), "gap" },
        { "a forged combo", (t, c) => (WithEvent(t, 1, e => e with { Combo = 9 }), c), "combo" },
        { "nitro without nitro", (t, c) => (Added(t, new RunEvent(RunEventKind.NitroOn, 10f)), c), "nitro" },
        { "free drive", (t, c) => (Header(t, map: "FreeDrive"), c), "not a ranked map" },
        { "a car that does not exist", (t, c) => (Header(t, car: 99), c), "no car" },
    };

    [Theory]
    [MemberData(nameof(Cheats))]
    public void A_forged_run_is_rejected_with_the_reason(string what, Func<RunTrace, RunClaim, (RunTrace, RunClaim)> forge, string reason)
    {
        var (trace, claim) = TestRuns.Honest();
        var (forgedTrace, forgedClaim) = forge(trace, claim);

        var verdict = RunVerifier.Verify(RunTrace.Decode(forgedTrace.Encode()), forgedClaim, Content);

        Assert.False(verdict.Accepted, what);
        Assert.Contains(reason, verdict.Reason);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(20)]
    public void A_trace_cut_short_or_of_another_format_cannot_be_read(int cut)
    {
        // The byte array is overwritten only after both truncation checks, so those fail on length
        // alone and the last one on the changed first byte alone.
        var bytes = TestRuns.Honest().Trace.Encode();
        Assert.Throws<RunFormatException>(() => RunTrace.Decode(bytes.AsSpan(0, cut)));
        Assert.Throws<RunFormatException>(() => RunTrace.Decode(bytes.AsSpan(0, bytes.Length - 3)));
        bytes[0] = (byte)'X';
        Assert.Throws<RunFormatException>(() => RunTrace.Decode(bytes));
    }

    /// <summary>
    /// A null argument keeps the value of the source trace. The sample and event lists are new ones
    /// even when unchanged.
    /// </summary>
    private static RunTrace Copy(RunTrace t, List<RunSample>? samples = null, List<RunEvent>? events = null, string? map = null, int? car = null) => new()
    {
        Seed = t.Seed, Map = map ?? t.Map, Mode = t.Mode, Car = car ?? t.Car, Levels = t.Levels, GameVersion = t.GameVersion,
        Samples = samples ?? [.. t.Samples], Events = events ?? [.. t.Events],
    };

    // Every speed and distance scaled: a consistent trace of a car far faster than it can go.
    private static RunTrace Scaled(RunTrace t, float k) => Copy(t, t.Samples.Select(s => s with { Speed = s.Speed * k, Distance = s.Distance * k }).ToList());

    /// <summary>
    /// The edit applies to every sample from the index onwards, so adding 500 to the distance makes
    /// a single jump between two neighbours, not a spike that falls back.
    /// </summary>
    private static RunTrace Edited(RunTrace t, int from, Func<RunSample, RunSample> edit) =>
        Copy(t, t.Samples.Select((s, i) => i >= from ? edit(s) : s).ToList());

    private static RunTrace WithEvent(RunTrace t, int index, Func<RunEvent, RunEvent> edit) =>
        Copy(t, events: t.Events.Select((e, i) => i == index ? edit(e) : e).ToList());

    /// <summary>
    /// The event goes to the end of the list whatever its time.
    /// </summary>
    private static RunTrace Added(RunTrace t, RunEvent e) => Copy(t, events: [.. t.Events, e]);

    private static RunTrace Header(RunTrace t, string? map = null, int? car = null) => Copy(t, map: map, car: car);
}

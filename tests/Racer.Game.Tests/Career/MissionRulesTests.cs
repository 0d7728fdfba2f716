/*
 * Tests the mission rules as plain calculations, without a world or a car. MissionRules.Judge gets
 * a category, the goals, the counters of one frame and a StretchCountdown, and returns a
 * MissionStep, which Describe turns into a short string to compare. The countdown carries the only
 * state from frame to frame: it measures how long a condition has held without a break. One theory
 * judges single frames, another steps the countdown alone, and the last test combines the two over
 * several frames.
 */
using Racer.Game.Career;

namespace Racer.Game.Tests.Career;

public class MissionRulesTests
{
    /// <summary>
    /// Goals that a row does not name stay 0, so a case shows only the values its category is meant
    /// to use.
    /// </summary>
    private static CarrierMissions Mission(float seconds = 0, float metres = 0, int nearMiss = 0, int combo = 0,
        float speed = 0, float overKm = 0, float opposite = 0) => new()
    {
        seconds = seconds, distance = metres, nearMiss = nearMiss, nearMissCombo = combo,
        speed = speed, overKm = overKm, oppositeDirection = opposite, coinReward = 1,
    };

    /// <summary>
    /// The distance is in metres here, unlike the car's own counter in kilometres. The bomb starts
    /// at 100 because a value of 0 means that it went off and would fail a bomb mission.
    /// </summary>
    private static MissionCounters At(float t = 0, float d = 0, float v = 0, int n = 0, int c = 0, float o = 0,
        float bomb = 100, bool crashed = false) => new(t, d, v, n, c, o, bomb, crashed);

    // What one frame shows, written compactly: "failed", or the texts and remaining values that were set, then
    // "success" when the success test held. A line break inside a text is written as "|".
    private static string Describe(MissionStep s)
    {
        // A failure hides everything else, so rows that expect it say nothing about texts. The
        // parts below are added in a fixed order and only when they are not null, so a remaining 0
        // is still written, and a frame that sets nothing gives an empty string.
        if (s.Failed) return "failed";
        var parts = new List<string>();
        if (s.FirstText is { } f) parts.Add("first=" + f);
        if (s.SecondText is { } t) parts.Add("second=" + t.Replace("\n", "|"));
        if (s.RemainingDistance is { } d) parts.Add("distance=" + d);
        if (s.RemainingNearMiss is { } n) parts.Add("nearMiss=" + n);
        if (s.RemainingAboveKilometer is { } a) parts.Add("above=" + a);
        if (s.RemainingOppositeDirection is { } o) parts.Add("opposite=" + o);
        if (s.Succeeded) parts.Add("success");
        return string.Join(" ", parts);
    }

    public static TheoryData<string, MissionCategory, CarrierMissions, MissionCounters, string> Table()
    {
        // Success needs more than 1000 metres: 1000.4 at 59.5 seconds succeeds, with 0.5 seconds
        // and -0.4 metres both cut to 0. Exactly 1000 neither succeeds nor fails, even late, and
        // 61.5 seconds then show as -1. Failure needs a time beyond 60 and a distance below the
        // goal.
        var first = Mission(seconds: 60, metres: 1000);
        // Near misses are whole numbers and count as soon as the goal is reached: 10 of 10
        // succeeds. Made too late, they give neither success nor failure.
        var second = Mission(seconds: 60, nearMiss: 10);
        // Here the 5 seconds are the length of the stretch to hold, not a race limit, and 2000
        // metres is the distance within which it has to be done. A single frame shows 5 whether
        // the speed is reached or not, because the count has only just begun.
        var third = Mission(seconds: 5, metres: 2000, overKm: 100);
        var fourth = Mission(opposite: 5, metres: 2000);
        // The combo has to come before the 2000 metres are covered. At 2000.5 metres a missing
        // combo fails, while a finished one leaves the mission undecided.
        var fifteenth = Mission(seconds: 120, metres: 2000, combo: 3);
        // The speed must exceed 170 to succeed but must be below 170 to fail after the limit, so
        // exactly 170 decides nothing on either side of it.
        var sixth = Mission(seconds: 30, speed: 170);
        // Needs more than 5000 metres and at least 10 near misses, both with the bomb intact.
        // Surplus near misses are not clamped: 12 of 10 shows -2.
        var seventh = Mission(metres: 5000, nearMiss: 10);
        var eighth = Mission(nearMiss: 8);
        // A crash is tested before the speed, so 300 fails despite beating the goal of 260.
        var ninth = Mission(speed: 260);
        return new()
        {
            { "distance covered just in time", MissionCategory.First, first, At(t: 59.5f, d: 1000.4f), "first=0 second=Remaining distance|0 meter distance=0 success" },
            { "distance short after the limit", MissionCategory.First, first, At(t: 60.2f, d: 900f), "failed" },
            { "distance under way", MissionCategory.First, first, At(t: 30f, d: 250f), "first=30 second=Remaining distance|750 meter distance=750" },
            { "distance reached exactly, late", MissionCategory.First, first, At(t: 61.5f, d: 1000f), "first=-1 second=Remaining distance|0 meter distance=0" },
            { "distance reached exactly, in time", MissionCategory.First, first, At(t: 20f, d: 1000f), "first=40 second=Remaining distance|0 meter distance=0" },
            { "time limit reached exactly", MissionCategory.First, first, At(t: 60f, d: 500f), "first=0 second=Remaining distance|500 meter distance=500" },

            { "tenth near miss in time", MissionCategory.Second, second, At(t: 50f, n: 10), "first=10 second=0 nearMiss=0 success" },
            { "near misses short after the limit", MissionCategory.Second, second, At(t: 60.1f, n: 9), "failed" },
            { "near misses made but late", MissionCategory.Second, second, At(t: 60.1f, n: 10), "first=0 second=0 nearMiss=0" },
            { "near misses under way", MissionCategory.Second, second, At(t: 12f, n: 3), "first=48 second=7 nearMiss=7" },

            { "speed stretch overrun by distance", MissionCategory.Third, third, At(t: 9f, d: 2000.5f, v: 150f), "failed" },
            { "speed stretch begins at the threshold", MissionCategory.Third, third, At(t: 3.4f, d: 100f, v: 100f), "first=5 above=5" },
            { "below the stretch speed", MissionCategory.Third, third, At(t: 3.4f, d: 100f, v: 99.9f), "first=5 above=5" },

            { "opposite stretch overrun by distance", MissionCategory.Fourth, fourth, At(t: 9f, d: 2001f, o: 3f), "failed" },
            { "opposite lane entered", MissionCategory.Fourth, fourth, At(t: 7.2f, d: 10f, o: 0.01f), "first=5 opposite=5" },
            { "own lane", MissionCategory.Fourth, fourth, At(t: 7.2f, d: 10f, o: 0f), "first=5 opposite=5" },

            { "combo before the distance in time", MissionCategory.Fifteenth, fifteenth, At(t: 100f, d: 1500f, c: 3), "first=20 second=0 success" },
            { "distance covered without the combo", MissionCategory.Fifteenth, fifteenth, At(t: 50f, d: 2000.5f, c: 2), "failed" },
            { "combo but distance already covered", MissionCategory.Fifteenth, fifteenth, At(t: 50f, d: 2000.5f, c: 3), "first=70 second=0" },
            { "combo but late", MissionCategory.Fifteenth, fifteenth, At(t: 121f, d: 1500f, c: 3), "first=-1 second=0" },
            { "combo under way", MissionCategory.Fifteenth, fifteenth, At(t: 5f, d: 100f, c: 1), "first=115 second=2" },

            { "faster than the target in time", MissionCategory.Sixth, sixth, At(t: 10f, v: 170.5f), "first=20 success" },
            { "exactly the target speed", MissionCategory.Sixth, sixth, At(t: 10f, v: 170f), "first=20" },
            { "too slow after the limit", MissionCategory.Sixth, sixth, At(t: 30.5f, v: 169f), "failed" },
            { "target speed held after the limit", MissionCategory.Sixth, sixth, At(t: 30.5f, v: 170f), "first=0" },

            { "bomb went off", MissionCategory.Seventh, seventh, At(d: 4000f, n: 12, bomb: 0f), "failed" },
            { "bomb distance and near misses", MissionCategory.Seventh, seventh, At(d: 5000.5f, n: 10, bomb: 40f), "second=0 distance=0 nearMiss=0 success" },
            { "bomb near misses beyond the target, distance short", MissionCategory.Seventh, seventh, At(d: 4000f, n: 12, bomb: 50f), "second=-2 distance=1000 nearMiss=-2" },
            { "bomb distance reached exactly", MissionCategory.Seventh, seventh, At(d: 5000f, n: 10, bomb: 50f), "second=0 distance=0 nearMiss=0" },

            { "crashed before the near misses", MissionCategory.Eighth, eighth, At(n: 3, crashed: true), "failed" },
            { "eighth near miss", MissionCategory.Eighth, eighth, At(n: 8), "second=0 success" },
            { "near misses under way without a crash", MissionCategory.Eighth, eighth, At(n: 7), "second=1" },

            { "exactly the top target", MissionCategory.Ninth, ninth, At(v: 260f), "" },
            { "beyond the top target", MissionCategory.Ninth, ninth, At(v: 260.1f), "success" },
            { "crashed at speed", MissionCategory.Ninth, ninth, At(v: 300f, crashed: true), "failed" },
        };
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_category_tests_failure_then_fills_its_texts_then_tests_success(
        string situation, MissionCategory category, CarrierMissions mission, MissionCounters counters, string expected)
    {
        // A fresh countdown for every row keeps the cases independent. It is passed by reference
        // because Judge advances it.
        var stretch = new StretchCountdown();
        var step = MissionRules.Judge(category, mission, counters, ref stretch);
        Assert.True(expected == Describe(step), $"{situation}: expected \"{expected}\", got \"{Describe(step)}\"");
    }

    // Frames as (race seconds, condition holds) and what each shows: the seconds still to hold, "done" when complete.
    public static TheoryData<string, (float T, bool Holds)[], string> Stretches() => new()
    {
        { "held from 12.3 to 17.0 completes",
            new[] { (12.3f, true), (13f, true), (15.9f, true), (16.99f, true), (17f, true) }, "5 4 2 1 0done" },
        { "a one-frame drop restarts the count",
            new[] { (12.3f, true), (14f, true), (15.1f, false), (15.2f, true), (17f, true), (20f, true) }, "5 3 5 5 3 0done" },
        { "staying complete while held",
            new[] { (2f, true), (7f, true), (8.5f, true) }, "5 0done -1done" },
        { "a stretch begun in second 0 restarts until second 1",
            new[] { (0.3f, true), (0.9f, true), (1.0f, true), (2.0f, true), (6.0f, true) }, "5 5 5 4 0done" },
        { "a stretch begun in the second equal to its length restarts once the second changes",
            new[] { (5.2f, true), (5.8f, true), (6.0f, true), (7.0f, true), (11.0f, true) }, "5 5 5 4 0done" },
        { "never holding",
            new[] { (1f, false), (2f, false) }, "5 5" },
    };

    /// <summary>
    /// Seconds are counted by their whole part. A hold begun at 12.3 counts from 12, so 15.9 leaves
    /// 2 and 17.0 completes it, after 4.7 real seconds. A break puts the count back to 5, and a
    /// hold that continues after completion goes on to -1 and stays done. A start in second 0 or in
    /// second 5, the length itself, begins again when the second changes: from 0.3 the count runs
    /// from 1 and ends at 6.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stretches))]
    public void A_stretch_counts_whole_seconds_of_an_unbroken_hold(string situation, (float T, bool Holds)[] frames, string expected)
    {
        var stretch = new StretchCountdown();
        var shown = frames.Select(f =>
        {
            // The last argument is the length of the stretch in seconds, the same 5 at which the
            // expected strings begin.
            var (left, done) = stretch.Step(f.Holds, f.T, 5);
            return left + (done ? "done" : "");
        });
        Assert.True(expected == string.Join(" ", shown), $"{situation}: got \"{string.Join(" ", shown)}\"");
    }

    [Fact]
    public void The_speed_stretch_succeeds_only_while_the_distance_is_still_ahead()
    {
        var mission = Mission(seconds: 5, metres: 2000, overKm: 100);
        var stretch = new StretchCountdown();
        // This frame only starts the count in second 12, and its result is not needed. Without it,
        // the frame at 17 would be the first of a new hold and show 5.
        MissionRules.Judge(MissionCategory.Third, mission, At(t: 12.3f, d: 500f, v: 120f), ref stretch);

        var done = MissionRules.Judge(MissionCategory.Third, mission, At(t: 17f, d: 1999f, v: 120f), ref stretch);
        Assert.True(done.Succeeded);

        // The first countdown is already complete, so the second run needs its own. It differs
        // only in the distance, 2000 instead of 1999: at exactly the limit the finished stretch no
        // longer succeeds, and the mission does not fail yet either.
        stretch = new StretchCountdown();
        MissionRules.Judge(MissionCategory.Third, mission, At(t: 12.3f, d: 500f, v: 120f), ref stretch);
        var exactly = MissionRules.Judge(MissionCategory.Third, mission, At(t: 17f, d: 2000f, v: 120f), ref stretch);
        Assert.False(exactly.Succeeded || exactly.Failed);
    }
}

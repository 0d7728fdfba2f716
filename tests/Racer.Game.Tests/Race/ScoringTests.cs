/*
 * Checks how the player car turns motion into distance, score, high-speed time and opposite-lane
 * time. Each test starts its own race in scene 7 and drives it either freely or through Hold,
 * which pins the speed, and the lane if one is given, frame by frame. The counters on the player
 * are then compared with values worked out from the time held. Speed thresholds are read from the
 * shared properties, so the tests follow a change of tuning, while the score factor of 0.05 is
 * written into the test.
 */
using System.Numerics;
using Racer.Kits.Racing;

namespace Racer.Game.Tests.Race;

public class ScoringTests
{
    private static float GainSpeed => VX_VeloraProperties.Instance._minimumSpeedForGainScore;
    private static float HighSpeed => VX_VeloraProperties.Instance._minimumSpeedForHighSpeed;

    // Holds the car at a speed and a sideways place, and returns the seconds held.
    private static float Hold(RaceHarness race, float kmh, float seconds, float? x = null)
    {
        // The time is rounded to whole frames, so the value returned at the end is the time really
        // simulated and may differ a little from the one asked for.
        int frames = (int)MathF.Round(seconds / RaceHarness.Frame);
        for (int i = 0; i < frames; i++)
        {
            if (x is { } lane)
            {
                var p = race.Player.Transform.Position;
                race.Player.Transform.Position = new Vector3(lane, p.Y, p.Z);
            }
            // Speed and lane are set again before each step, so whatever a step does to them
            // cannot build up over the hold.
            race.SetSpeed(kmh);
            race.World.Step(RaceHarness.Frame);
        }
        return frames * RaceHarness.Frame;
    }

    [Fact]
    public void Distance_follows_the_road_driven_in_kilometres()
    {
        using var race = new RaceHarness(scene: 7).Started();
        float z0 = race.Position.Z;
        race.Drive();
        race.Play(10f);

        Assert.Equal((race.Position.Z - z0) / 1000f, race.Player.distance, 0.01f);
        Assert.True(race.Player.distance > 0.2f);
    }

    [Fact]
    public void A_world_shift_of_the_floating_origin_does_not_count_as_driving()
    {
        using var race = new RaceHarness(scene: 7).Started();
        Hold(race, 150f, 2f);
        float before = race.Player.distance;

        var origin = Racer.Engine.Core.SceneObject.FindObjectOfType<VX_FixFloatingOrigin>()!;
        origin.Shift(new Vector3(0f, 0f, -VX_FixFloatingOrigin.ShiftDistance));
        // At 150 km/h this hold covers about 0.7 m, or 0.0007 km, so a shift counted as driving
        // would stand far outside the tolerance below.
        Hold(race, 150f, 1f / 60f);

        // The 3 km jump comes back out; what is left is within the frame's own travel.
        Assert.Equal(before, race.Player.distance, 0.0015f);
    }

    [Fact]
    public void Score_grows_with_speed_only_above_the_scoring_speed()
    {
        using var race = new RaceHarness(scene: 7).Started();
        // The zero expected below holds only while the scoring speed is not under this value,
        // which is never less than 16 km/h.
        float slow = MathF.Max(16f, GainSpeed - 10f);
        Hold(race, slow, 2f);
        Assert.Equal(0f, race.Player.score);

        float held = Hold(race, 150f, 4f);
        // Four seconds at 150 km/h give 150 * 4 * 0.05 = 30 points; the tolerance of 0.75 is the
        // score of a tenth of a second.
        Assert.Equal(150f * held * 0.05f, race.Player.score, 150f * 0.05f * 0.1f);
    }

    [Fact]
    public void High_speed_time_runs_above_the_threshold_and_the_current_run_resets_below_it()
    {
        using var race = new RaceHarness(scene: 7).Started();
        float fast = HighSpeed + 20f;
        Hold(race, fast, 3f);
        Assert.Equal(3f, race.Player.highSpeedCurrent, 0.05f);

        Hold(race, HighSpeed - 20f, 0.5f);
        Assert.Equal(0f, race.Player.highSpeedCurrent);
        Hold(race, fast, 1f);
        Assert.Equal(1f, race.Player.highSpeedCurrent, 0.05f);
        // The total keeps the first run across the slow half second: 3 s + 1 s = 4 s, while the
        // current run holds just the last second.
        Assert.Equal(4f, race.Player.highSpeedTotal, 0.07f);
    }

    [Theory]
    [InlineData(1, -3f, true)]    // two-way, opposite lanes
    [InlineData(1, 3f, false)]    // two-way, own lanes
    [InlineData(0, -3f, false)]   // one-way has no opposite lanes
    public void Opposite_lane_time_counts_only_in_the_opposite_lanes_of_a_two_way_road(int mode, float x, bool counts)
    {
        using var race = new RaceHarness(scene: 7, mode: mode).Started();
        float held = Hold(race, HighSpeed, 2f, x);

        // The lane is held without a break, so the total and the current run must agree.
        Assert.Equal(counts ? held : 0f, race.Player.opposideDirectionTotal, 0.05f);
        Assert.Equal(counts ? held : 0f, race.Player.opposideDirectionCurrent, 0.05f);
    }
}

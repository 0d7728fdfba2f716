/*
 * Checks how near misses are scored, chained and reported, and how traffic ahead reacts to the
 * high beams. NearMissPasser plays the other vehicle: Pass rides beside the car and vanishes,
 * Overtake pulls away in front. The tests collect what VX_PlayerHandler.OnNearMiss reports and
 * compare it with the player's counters.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Physics;
using Racer.Game.Race;
using Racer.Kits.Racing;

namespace Racer.Game.Tests.Race;

public class NearMissTests
{
    [Fact]
    public void A_run_of_near_misses_scores_the_points_table_and_reports_side_and_truncated_points()
    {
        using var race = new RaceHarness(scene: 7).Started();
        var calls = new List<(int Points, int Side)>();
        VX_PlayerHandler.OnNearMiss += (_, points, side) => calls.Add((points, side));
        var right = new NearMissPasser(race, 1);
        var left = new NearMissPasser(race, 0);
        var gains = new List<float>();

        // Even rounds pass on the right, which the event reports as side 1, odd ones on the left
        // as side 0.
        for (int i = 0; i < 5; i++)
        {
            // Score from speed is paused out of the comparison by measuring just the near-miss step.
            float before = race.Player.score;
            (i % 2 == 0 ? right : left).Pass(150f);
            gains.Add(race.Player.score - before);
        }

        // From the second near miss on, the points are the combo times 66.67: 2 gives 133.33 and 5
        // gives 333.33. The event carries them truncated, so 266.67 arrives as 266.
        Assert.Equal(new[] { (100, 1), (133, 0), (200, 1), (266, 0), (333, 1) }, calls);
        float[] expected = [100f, 133.33f, 200f, 266.67f, 333.33f];
        // Driving itself also scores, here 7.5 points a second, so a gain may exceed the table by
        // up to a quarter second's worth, 1.875.
        float perSecond = 150f * 0.05f;
        for (int i = 0; i < 5; i++)
            Assert.InRange(gains[i] - expected[i], 0f, perSecond * 0.25f);
        Assert.Equal(5, race.Player.nearMisses);
        Assert.Equal(5, race.Player.combo);
        Assert.Equal(5, race.Player.maxCombo);
    }

    [Fact]
    public void Traffic_overtaking_the_player_is_no_near_miss_and_passing_it_still_is()
    {
        using var race = new RaceHarness(scene: 7).Started();
        var calls = new List<int>();
        VX_PlayerHandler.OnNearMiss += (_, points, _) => calls.Add(points);
        var passer = new NearMissPasser(race, 1);

        // The overtaking box starts beside the car just as in Pass; only its leaving forwards
        // makes the difference.
        passer.Overtake(80f);
        Assert.Empty(calls);
        passer.Pass(80f);
        Assert.Equal(new[] { 100 }, calls);
        Assert.Equal(1, race.Player.nearMisses);
    }

    [Fact]
    public void Near_misses_more_than_two_seconds_apart_do_not_chain()
    {
        using var race = new RaceHarness(scene: 7).Started();
        var calls = new List<int>();
        VX_PlayerHandler.OnNearMiss += (_, points, _) => calls.Add(points);
        var passer = new NearMissPasser(race, 1);

        passer.Pass(150f);
        passer.Pass(150f);
        Assert.Equal(2, race.Player.combo);
        // The speed is held through the wait, so the chain ends by time alone and not because the
        // car slowed.
        for (int i = 0; i < 150; i++)
        {
            race.SetSpeed(150f);
            race.World.Step(RaceHarness.Frame);
        }
        Assert.Equal(0, race.Player.combo);
        passer.Pass(150f);

        // The third near miss starts again at 100, while maxCombo keeps the best chain of 2.
        Assert.Equal(new[] { 100, 133, 100 }, calls);
        Assert.Equal(2, race.Player.maxCombo);
    }

    [Fact]
    public void A_car_passed_too_slowly_is_forgotten_without_a_near_miss()
    {
        using var race = new RaceHarness(scene: 7).Started();
        var passer = new NearMissPasser(race, 1);
        // Halfway between 15 km/h and the minimum, so below the minimum whenever that is above 15;
        // a minimum of 80 would give 47.5.
        float slow = (VX_VeloraProperties.Instance._minimumSpeedForGainScore + 15f) / 2f;

        passer.Pass(slow);

        Assert.Equal(0, race.Player.nearMisses);
        Assert.Null(race.Player.currentTrafficCarNameRight);
    }

    [Fact]
    public void With_the_high_beams_on_traffic_ahead_is_asked_to_change_lanes()
    {
        using var race = new RaceHarness(scene: 7).Started();
        var ahead = race.World.Create("Traffic Van", o =>
        {
            o.Layer = KitLayers.TrafficCar;
            o.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 5f);
            o.AddComponent<LaneChangeProbe>();
        });
        var probe = ahead.GetComponent<LaneChangeProbe>()!;

        // Ten frames with the beams off come first, to show that merely being 25 m ahead triggers
        // nothing.
        for (int i = 0; i < 10; i++)
        {
            // Moved along each frame, since the car keeps driving and the distance would shrink.
            ahead.Transform.Position = race.Position + race.Player.Transform.Forward * 25f;
            race.World.Step(RaceHarness.Frame);
        }
        Assert.Equal(0, probe.calls);

        race.World.Input.SetButton(Racer.Engine.Input.InputNames.HighBeam, true);
        for (int i = 0; i < 10; i++)
        {
            ahead.Transform.Position = race.Position + race.Player.Transform.Forward * 25f;
            race.World.Step(RaceHarness.Frame);
        }
        Assert.True(probe.calls > 0);
        Assert.True(race.Player.hornSource!.IsPlaying);
    }

    /// <summary>
    /// Stands in for a traffic car. The game cannot know this private type, so it must reach
    /// ChangeLines by name; renaming the method would leave the count at zero.
    /// </summary>
    private sealed class LaneChangeProbe : Component
    {
        public int calls;
        public void ChangeLines() => calls++;
    }
}

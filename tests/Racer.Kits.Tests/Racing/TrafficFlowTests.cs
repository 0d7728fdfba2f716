/*
 * Checks how traffic builds up over distance and whether it leaves room to pass. Two kinds of
 * check are used: density and difficulty ramps are evaluated directly at chosen distances, and
 * whole scenes are driven at constant speed while every frame is sampled. The scene tests start
 * from Traffic, which creates a world, a moving target and a pool that follows it, with settings
 * adjusted by a callback. Each then calls Drive, whose per-frame callback counts offending frames
 * or cars, and asserts on the totals afterwards.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Kits.Racing;

namespace Racer.Kits.Tests.Racing;

public class TrafficFlowTests
{
    /// <summary>
    /// Moves in a straight line along Z with no physics, so the distance covered depends only on
    /// the speed and the time driven.
    /// </summary>
    private sealed class Pacer : Component
    {
        public float metresPerSecond;
        protected override void Update() => Transform.Position += new Vector3(0, 0, metresPerSecond * Racer.Engine.Timing.Time.DeltaTime);
    }

    /// <summary>
    /// Builds the scene and hands back the parts a test measures. The caller owns the scene and
    /// must dispose it.
    /// </summary>
    private static (KitScene Scene, VX_TrafficPooling Pool, Pacer Pacer) Traffic(bool twoWay, float kmh, Action<TrafficSettings>? tune = null)
    {
        var s = new KitScene(twoWay);
        // Speeds are given in km/h and stored in m/s: 200 / 3.6 is about 55.6 m/s.
        var pacer = s.World.Create("Pacer", o => o.AddComponent<Pacer>().metresPerSecond = kmh / 3.6f).GetComponent<Pacer>()!;
        pacer.Transform.Position = new Vector3(1.5f, 0.5f, 0f);
        // Tuning works on a copy, because the properties instance is shared and a change to it
        // would carry over into other tests.
        var settings = VX_VeloraProperties.Instance.traffic.Copy();
        tune?.Invoke(settings);
        var pool = s.World.Create("Traffic", o =>
        {
            var p = o.AddComponent<VX_TrafficPooling>();
            p.twoWay = twoWay;
            p.seed = 11;
            p.target = pacer.Transform;
            p.settings = settings;
        }).GetComponent<VX_TrafficPooling>()!;
        return (s, pool, pacer);
    }

    [Fact]
    public void Density_starts_gentle_and_rises_smoothly_to_its_full_value_over_the_ramp()
    {
        // Start 12, full value 36, ramp 5 km: at 2.5 km half of the 24 difference is added, giving
        // 24, and beyond 5 km the value stays at 36.
        var d = new TrafficDensity(12f, 36f, 5f);
        Assert.Equal(12f, d.PerKm(0f));
        Assert.Equal(24f, d.PerKm(2.5f), 3);
        Assert.Equal(36f, d.PerKm(5f));
        Assert.Equal(36f, d.PerKm(40f));
        for (float km = 0f; km < 5f; km += 0.25f) Assert.True(d.PerKm(km + 0.25f) > d.PerKm(km));

        // The map factor multiplies the density, 10 * 1.5 = 15, and a map without an entry counts
        // as 1.
        var settings = new TrafficSettings { densityTwoWay = new TrafficDensity(10f, 20f, 5f), mapDensity = { ["Busy"] = 1.5f } };
        Assert.Equal(15f, settings.PerKm(twoWay: true, "Busy", 0f));
        Assert.Equal(10f, settings.PerKm(twoWay: true, "Unlisted", 0f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_road_fills_up_as_the_player_drives_on_and_the_floating_origin_is_not_distance(bool twoWay)
    {
        var (s, pool, pacer) = Traffic(twoWay, 200f);
        using var _ = s;
        s.Drive(2f);
        int early = pool.ActiveCars.Count;
        // The world jumping back 3 km is not driving.
        pacer.Transform.Position -= new Vector3(0f, 0f, 3000f);
        // The cars must jump together with the player; otherwise they would be left 3 km away and
        // the pool would see a different situation.
        foreach (var car in pool.ActiveCars) car.Transform.Position -= new Vector3(0f, 0f, 3000f);
        s.Drive(0.1f);
        // 2.1 s at 55.6 m/s is about 0.117 km. Had the jump been counted as driving, the result
        // would be far outside this range.
        Assert.InRange(pool.DistanceKm, 0.1f, 0.2f);
        // Another 90 s adds 5 km, which carries the total just past the 5 km asserted next.
        s.Drive(90f);
        Assert.True(pool.DistanceKm > 5f);
        int late = pool.ActiveCars.Count;
        Assert.True(late >= early * 2, $"{early} cars at the start, {late} after 5 km");
        // The active list and the objects' own active flags must agree, so no car is shown without
        // being listed or the reverse.
        Assert.Equal(pool.ActiveCars.Count, pool.Cars.Count(c => c.Object.ActiveSelf));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Traffic_never_walls_off_every_lane_of_a_direction(bool twoWay)
    {
        var (s, pool, _) = Traffic(twoWay, 150f, t =>
        {
            // Start and full density are equal, so the road is at 60 cars per km from the first
            // metre and no ramp weakens the check.
            t.densityOneWay = new TrafficDensity(60f, 60f, 1f);
            t.densityTwoWay = new TrafficDensity(60f, 60f, 1f);
            t.laneChangesPerMinute = 6f;
        });
        using var _s = s;
        var road = pool.Road;
        int walls = 0;
        s.Drive(60f, () =>
        {
            foreach (var car in pool.ActiveCars)
            {
                // A car is part of a wall when no other lane of its direction has a gap beside it.
                // Two 4 m cars block each other when their centres are less than 4 + 2 = 6 m apart
                // along the road. A direction with a single lane would count as walled, so this
                // needs at least two.
                bool open = false;
                for (int lane = 0; lane < road.lanes && !open; lane++)
                {
                    if (lane == car.lane || pool.LaneDirection(lane) != car.direction) continue;
                    open = !pool.ActiveCars.Any(o => o != car && MathF.Abs(o.Transform.Position.X - road.LaneX(lane)) < road.laneWidth * 0.9f &&
                        MathF.Abs(o.Transform.Position.Z - car.Transform.Position.Z) < (o.length + car.length) / 2f + 2f);
                }
                if (!open) walls++;
            }
        });
        Assert.Equal(0, walls);
    }

    [Fact]
    public void Lane_speeds_and_lane_changes_rise_with_the_distance_over_the_ramp()
    {
        // Over 10 km the speed factor goes from 1 to 1.3 and the lane change factor from 1 to 3,
        // so halfway they are 1.15 and 2.
        var d = new TrafficDifficulty(10f, 1.3f, 3f);
        Assert.Equal(1f, d.SpeedFactor(0f));
        Assert.Equal(1.15f, d.SpeedFactor(5f), 3);
        Assert.Equal(1.3f, d.SpeedFactor(10f), 3);
        Assert.Equal(1.3f, d.SpeedFactor(50f), 3);
        Assert.Equal(2f, d.LaneChangeFactor(5f), 3);
        for (float km = 0f; km < 10f; km += 0.5f) Assert.True(d.SpeedFactor(km + 0.5f) > d.SpeedFactor(km));

        var (s, pool, _) = Traffic(false, 150f, t => t.difficulty = d);
        using var _s = s;
        float start = pool.LaneSpeed(0);
        // Setting the distance directly reaches the end of the ramp without driving there.
        pool.DistanceKm = 10f;
        Assert.Equal(start * 1.3f, pool.LaneSpeed(0), 3);
        // The shipped settings ramp both up.
        var shipped = VX_VeloraProperties.Instance.traffic.difficulty;
        Assert.True(shipped.SpeedFactor(10f) > 1.2f && shipped.LaneChangeFactor(10f) > 2f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Over_ten_kilometres_of_rising_traffic_a_lane_ahead_is_almost_always_open(bool twoWay)
    {
        // The shipped settings, at a pace that keeps passing the traffic: at most 2 % of frames may find every lane
        // of the player's direction taken within 60 m ahead.
        var (s, pool, pacer) = Traffic(twoWay, 160f);
        using var _s = s;
        var road = pool.Road;
        int frames = 0, blocked = 0;
        // 10 km at 160 km/h (44.4 m/s) takes 225 s.
        s.Drive(10000f / (160f / 3.6f), () =>
        {
            frames++;
            var p = pacer.Transform.Position;
            bool open = false;
            for (int lane = 0; lane < road.lanes && !open; lane++)
            {
                if (pool.LaneDirection(lane) != 1) continue;
                // A lane is taken when a car's rear end lies between 0 and 60 m ahead of the
                // player's position. Cars alongside or behind do not count.
                open = !pool.ActiveCars.Any(o => o.Object.ActiveSelf && MathF.Abs(o.Transform.Position.X - road.LaneX(lane)) < road.laneWidth * 0.6f &&
                    o.Transform.Position.Z - o.length / 2f - p.Z is > 0f and < 60f);
            }
            if (!open) blocked++;
        });
        Assert.True(pool.DistanceKm > 9.9f);
        Assert.True(blocked <= frames * 0.02f, $"{blocked} of {frames} frames blocked");
    }

    [Fact]
    public void A_car_blinks_for_the_signal_time_before_it_moves_over()
    {
        var (s, pool, _) = Traffic(twoWay: false, 120f, t => t.laneChangesPerMinute = 20f);
        using var _s = s;
        // Holds the time each car was first seen signalling. An entry lives until the car starts
        // to move over or gives up the change.
        var blinkingSince = new Dictionary<VX_TrafficCar, float>();
        var early = new List<string>();
        int moves = 0;
        float time = 0f;
        s.Drive(30f, () =>
        {
            time += 0.02f;
            foreach (var car in pool.ActiveCars)
            {
                if (!car.IsChangingLane) blinkingSince.Remove(car);
                // TryAdd keeps the first time, so later frames of the same signal do not restart
                // the clock.
                if (car.IsSignalling) blinkingSince.TryAdd(car, time);
                bool moving = car.IsChangingLane && !car.IsSignalling;
                if (!moving || !blinkingSince.TryGetValue(car, out float since)) continue;
                // The 0.03 s allowance covers the sampling, which sees the start and end of a
                // signal only to the nearest 0.02 s frame.
                if (time - since < pool.Settings.signalSeconds - 0.03f) early.Add($"{car.Name} moved after {time - since:F2} s");
                // Removing the entry makes each lane change count once, although the car stays in
                // the moving state for many frames.
                blinkingSince.Remove(car);
                moves++;
            }
        });
        // Without enough lane changes the empty list below would prove nothing.
        Assert.True(moves > 10, $"only {moves} lane changes");
        Assert.Empty(early);
    }
}

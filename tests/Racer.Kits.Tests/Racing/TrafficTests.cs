/*
 * Checks the traffic pool's rules for placing, moving, hiding and reporting cars. Most tests build
 * a world with Traffic, drive it behind a steadily moving target and inspect the pool's cars,
 * either every frame or by comparing two moments. The lane change test instead keeps the target
 * still, hides all cars and places them by hand. Placement and hiding are observed through static
 * events on the pool class, so each subscriber has to be removed again even when an assertion
 * fails.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Kits.Racing;

namespace Racer.Kits.Tests.Racing;

public class TrafficTests
{
    /// <summary>A stand-in for the player: moves along the road at a steady speed.</summary>
    private sealed class Pacer : Component
    {
        public float metresPerSecond;
        protected override void Update() => Transform.Position += new Vector3(0, 0, metresPerSecond * Racer.Engine.Timing.Time.DeltaTime);
    }

    /// <summary>
    /// Leaves the pool's settings untouched, so the tests here run on whatever the pool uses by
    /// itself. The caller disposes the scene.
    /// </summary>
    private static (KitScene Scene, VX_TrafficPooling Pool, Pacer Pacer) Traffic(bool twoWay, float kmh, int seed = 7)
    {
        var s = new KitScene(twoWay);
        var pacer = s.World.Create("Pacer", o => o.AddComponent<Pacer>().metresPerSecond = kmh / 3.6f).GetComponent<Pacer>()!;
        pacer.Transform.Position = new Vector3(1.5f, 0.5f, 0f);
        var pool = s.World.Create("Traffic", o =>
        {
            var p = o.AddComponent<VX_TrafficPooling>();
            p.twoWay = twoWay;
            p.seed = seed;
            p.target = pacer.Transform;
        }).GetComponent<VX_TrafficPooling>()!;
        return (s, pool, pacer);
    }

    /// <summary>
    /// Compares the two cars as rectangles aligned with the road, ignoring any turn of the body.
    /// With widths of 1.8 and 2.0 m they overlap sideways when their centres are less than 1.9 m
    /// apart; touching exactly does not count. Both axes must overlap.
    /// </summary>
    private static bool Overlap(VX_TrafficCar a, VX_TrafficCar b)
    {
        var pa = a.Transform.Position;
        var pb = b.Transform.Position;
        return MathF.Abs(pa.X - pb.X) < (a.width + b.width) / 2f && MathF.Abs(pa.Z - pb.Z) < (a.length + b.length) / 2f;
    }

    [Theory]
    [InlineData(false, 150f)]
    [InlineData(true, 150f)]
    [InlineData(false, 40f)]
    public void Traffic_is_recycled_ahead_and_never_appears_on_or_drives_into_another_car(bool twoWay, float kmh)
    {
        var (s, pool, pacer) = Traffic(twoWay, kmh);
        using var _ = s;
        int enabled = 0;
        var spawnedOnTop = new List<string>();
        // Runs at the moment a car is placed, before it can drive clear of a bad spot. Findings
        // are collected and asserted after the drive.
        void OnEnabled(VX_TrafficCar car)
        {
            enabled++;
            foreach (var other in pool.Cars)
                if (other != car && other.Object.ActiveSelf && Overlap(car, other)) spawnedOnTop.Add($"{car.Name} on {other.Name}");
            // Near the player only in another lane (traffic faster than it comes in from behind), never in its own.
            var rel = car.Transform.Position - pacer.Transform.Position;
            // Both limits must be broken: within 30 m along the road and less than 0.9 of a lane
            // width to the side. A car one full lane over is therefore allowed.
            if (MathF.Abs(rel.Z) < 30f && MathF.Abs(rel.X) < pool.Road.laneWidth * 0.9f) spawnedOnTop.Add($"{car.Name} next to the player in its lane");
        }
        // The event is static and outlives this scene, so the handler is removed in the finally
        // block; otherwise it would also run for other tests' cars.
        VX_TrafficPooling.OnTrafficCarEnabled += OnEnabled;
        try
        {
            s.Drive(60f, () =>
            {
                var active = pool.Cars.Where(c => c.Object.ActiveSelf).ToList();
                // Starting j after i checks each pair once and never compares a car with itself.
                for (int i = 0; i < active.Count; i++)
                for (int j = i + 1; j < active.Count; j++)
                    Assert.False(Overlap(active[i], active[j]), $"{active[i].Name} drove into {active[j].Name}");
            });
        }
        finally { VX_TrafficPooling.OnTrafficCarEnabled -= OnEnabled; }

        Assert.Empty(spawnedOnTop);
        Assert.Equal(30, pool.Cars.Count);
        float z = pacer.Transform.Position.Z;
        var live = pool.Cars.Where(c => c.Object.ActiveSelf).ToList();
        // Placements must exceed twice the cars now on the road, which is only possible if cars
        // were hidden and shown again.
        Assert.True(enabled > live.Count * 2, $"only {enabled} placements in a minute: cars are not recycled");
        // The pool may run up to three cars short of its target but never over it, and at least
        // three cars must be there even when the target is small.
        Assert.InRange(live.Count, Math.Max(3, pool.TargetCount - 3), pool.TargetCount);
        Assert.All(live, c => Assert.InRange(c.Transform.Position.Z - z, -60f, 700f));
        Assert.All(live, c => Assert.Equal(pool.container, c.Object.Transform.Parent?.Object));
        Assert.Contains(live, c => c.kind != TrafficCarKind.Car);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_lane_drives_its_own_speed_and_two_way_traffic_comes_the_other_way_left_of_the_centre(bool twoWay)
    {
        var (s, pool, _) = Traffic(twoWay, 100f);
        using var _s = s;
        s.Drive(1f);
        // Remembers where each visible car was, so that the next second of driving can be measured
        // car by car.
        var before = pool.Cars.Where(c => c.Object.ActiveSelf).ToDictionary(c => c, c => c.Transform.Position);
        s.Drive(1f);
        foreach (var (car, p0) in before)
        {
            // A car hidden in the meantime has no meaningful distance to compare.
            if (!car.Object.ActiveSelf) continue;
            var p1 = car.Transform.Position;
            bool oncoming = p1.X <= 0f && twoWay;
            Assert.Equal(oncoming ? -1 : 1, car.direction);
            // The sign is dropped because direction is checked separately. As the drive lasts one
            // second, the speed in m/s is also the distance in metres: 90 km/h allows 25 m before
            // the drift.
            float expected = MathF.Abs((twoWay ? pool.Settings.laneSpeedsTwoWay : pool.Settings.laneSpeedsOneWay)[car.lane]) / 3.6f;
            // Multiplying by the direction makes forward travel positive for oncoming cars too, so
            // a car rolling backwards fails the lower limit.
            float moved = (p1.Z - p0.Z) * car.direction;
            // A car may be held back by one ahead, never faster than its lane's speed and its own drift above it.
            Assert.InRange(moved, 0f, expected * (1f + pool.Settings.speedVariation) + 0.01f);
            if (!car.IsChangingLane) Assert.Equal(pool.Road.LaneX(car.lane), p1.X, 2);
        }
        // The range above would also accept standing traffic, so at least one car must really
        // reach about its lane's speed.
        Assert.Contains(before.Keys, c => (c.Transform.Position.Z - before[c].Z) * c.direction > pool.LaneSpeed(c.lane) * (1f - pool.Settings.speedVariation) - 0.5f);
    }

    [Fact]
    public void ChangeLines_signals_and_moves_the_car_to_a_free_lane_of_its_own_direction()
    {
        // At 0 km/h the target stays put, so the hand-placed car stays at a known distance from
        // it.
        var (s, pool, _) = Traffic(twoWay: true, kmh: 0f);
        using var _s = s;
        s.Drive(0.1f);
        // Clears the road so that no random car can block the lane change.
        foreach (var c in pool.Cars) pool.Hide(c);
        var car = pool.Cars[0];
        // Lane 2 is the forward lane next to the centre line: its only neighbour of its own direction is lane 3.
        Place(pool, car, lane: 2, z: 200f);
        // The method is called by its name as text, so renaming it would not be caught by the
        // compiler here.
        car.Object.SendMessage("ChangeLines");
        // It blinks first and stays in its lane until the signal has run.
        Assert.True(car.IsSignalling);
        Assert.Equal(2, car.lane);
        Assert.Equal(3, car.PendingLane);
        Assert.Equal(1, car.indicator);
        bool blinked = false;
        // The lamp goes on and off, so its state is gathered over all frames instead of read once
        // at the end.
        s.Drive(VX_TrafficCar.FlashedSignalSeconds * 0.8f, () => blinked |= car.indicatorRight!.Enabled);
        Assert.Equal(pool.Road.LaneX(2), car.Transform.Position.X, 2);
        // 0.8 and then 0.4 of the signal time add up to 1.2, just past the moment the change
        // begins. The lane number switches then, while the car still has to travel sideways.
        s.Drive(VX_TrafficCar.FlashedSignalSeconds * 0.4f);
        Assert.Equal(3, car.lane);
        s.Drive(VX_TrafficCar.LaneChangeSeconds + 0.2f, () => blinked |= car.indicatorRight!.Enabled);
        Assert.True(blinked, "the right indicator never lit");
        Assert.Equal(pool.Road.LaneX(3), car.Transform.Position.X, 2);
        Assert.Equal(0, car.indicator);
        Assert.False(car.indicatorRight!.Enabled);

        // Blocked: another car alongside in the only neighbouring lane; nothing happens.
        var blocker = pool.Cars[1];
        // Only 3 m ahead in the neighbouring lane, the second car overlaps the space needed. No
        // frame is driven afterwards, so the refusal must come at once.
        Place(pool, blocker, lane: 2, z: car.Transform.Position.Z + 3f);
        car.Object.SendMessage("ChangeLines");
        Assert.False(car.IsChangingLane);
        Assert.Equal(3, car.lane);
    }

    private static void Place(VX_TrafficPooling pool, VX_TrafficCar car, int lane, float z) => pool.Show(car, lane, z);

    [Fact]
    public void Hidden_cars_are_reported_and_the_container_holds_them_all()
    {
        var (s, pool, _) = Traffic(false, 150f);
        using var _s = s;
        var hidden = new List<VX_TrafficCar>();
        void OnHidden(VX_TrafficCar c) => hidden.Add(c);
        // Another static event, removed in the finally block for the same reason as the placement
        // one.
        VX_TrafficPooling.OnTrafficCarDisabled += OnHidden;
        try { s.Drive(10f); }
        finally { VX_TrafficPooling.OnTrafficCarDisabled -= OnHidden; }
        Assert.NotEmpty(hidden);
        Assert.Same(pool, VX_TrafficPooling.Instance);
        Assert.Equal(VX_TrafficPooling.ContainerName, pool.container!.Name);
        // Hidden cars stay children of the container, so the count is the whole pool and not just
        // the visible traffic.
        Assert.Equal(30, pool.container.Transform.ChildCount);
    }
}

/*
 * Checks when a stuck, overturned or off-road car is put back on the road, and when it must be
 * left alone. Each test starts a race in the harness, brings the car into one situation and plays
 * simulated seconds, then reads the counter on the player's CarRecovery. The time played before
 * each check matters, since it brackets the delay before a recovery.
 */
using System.Numerics;
using Racer.Engine.Input;
using Racer.Engine.Physics;
using Racer.Engine.Rendering;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Game.Tests.Race;

public class RecoveryTests
{
    /// <summary>
    /// A car without the component counts as zero recoveries, so a test expecting none would also
    /// pass if the component were absent.
    /// </summary>
    private static int Recoveries(RaceHarness race) => race.Player.GetComponent<CarRecovery>()?.recoveries ?? 0;

    /// <summary>
    /// Adds a collider with no rigid body of its own; the layer decides whether the game takes it
    /// for a rail or for traffic.
    /// </summary>
    private static void Block(RaceHarness race, string name, int layer, Vector3 centre, Vector3 size) =>
        race.World.Create(name, o =>
        {
            o.Layer = layer;
            o.Transform.Position = centre;
            o.AddComponent<BoxCollider>().Size = size;
        });

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    public void Holding_the_brake_from_the_green_stops_the_car_and_it_stays_stopped(int scene)
    {
        // Standing still under a held brake must not look like being stuck. The first 3 s bring
        // the car to rest; the next 10 s are long enough for a wrongly triggered recovery to show,
        // as a count, a shift along Z or a reverse gear.
        using var race = new RaceHarness(scene: scene).Started();
        race.World.Input.SetButton(InputNames.Brake, true);
        race.Play(3f);
        Assert.True(race.Player.speed < 1f, $"still at {race.Player.speed:0.0} km/h");
        float z = race.Position.Z;

        race.Play(10f);

        Assert.Equal(0, Recoveries(race));
        Assert.True(race.Player.speed < 1f, $"moving at {race.Player.speed:0.0} km/h");
        Assert.InRange(race.Position.Z - z, -0.5f, 0.5f);
        Assert.True(race.Player.carController!.currentGear >= 0, "the held brake put the car into reverse");
    }

    [Fact]
    public void A_slow_car_rolling_on_without_throttle_is_left_alone()
    {
        using var race = new RaceHarness(scene: 7).Started();
        // 10 km/h with no throttle held: being slow is not enough to be recovered.
        race.SetSpeed(10f);
        race.Play(8f);
        Assert.Equal(0, Recoveries(race));
    }

    [Fact]
    public void A_car_wedged_against_a_wall_is_recovered_at_a_clear_lane_centre_and_blinks()
    {
        using var race = new RaceHarness(scene: 7).Started();
        var road = VX_Road.Instance!.Settings;
        var start = race.Position;
        int lane = road.LaneAt(start.X);
        // A wall across the whole road just ahead, and a traffic car standing in the car's own lane further on.
        Block(race, "Wall", KitLayers.Rail, start + new Vector3(0f, 1f, 6f), new Vector3(30f, 3f, 1f));
        // The van's centre is 10 m ahead and it is 5 m long, so it fills 7.5 to 12.5 m ahead in
        // the car's lane, behind the wall. That makes the lane unfit for placing the car, which
        // the check for a different lane relies on.
        Block(race, "Parked Van", KitLayers.TrafficCar, new Vector3(road.LaneX(lane), 1f, start.Z + 10f), new Vector3(2f, 2f, 5f));
        race.SetSpeed(0f);
        race.Drive(throttle: 1f);
        var parts = race.Player.GetComponentsInChildren<MeshRenderer>();
        // Which renderers were on before the blink; some may be off already, so only those shown
        // here can prove a blink, and this exact state must return afterwards.
        var shown = parts.Select(r => r.Enabled).ToArray();

        // Full throttle against the wall for 4 s gives no recovery yet; the first must come within
        // the 2 s after that.
        race.Play(2f);
        Assert.True(race.Player.speed < 1f, "the wall did not stop the car");
        race.Play(2f);
        Assert.Equal(0, Recoveries(race));
        Assert.True(race.PlayUntil(() => Recoveries(race) == 1, 2f), "the wedged car was never recovered");

        var p = race.Position;
        int placed = road.LaneAt(p.X);
        Assert.Equal(road.LaneX(placed), p.X, 1);
        Assert.NotEqual(lane, placed);
        Assert.True(race.Player.Transform.Up.Y > 0.99f);
        var recovery = race.Player.GetComponent<CarRecovery>()!;
        Assert.True(recovery.IsBlinking);
        race.Play(0.1f);
        Assert.Contains(parts, r => !r.Enabled && shown[Array.IndexOf(parts, r)]);
        race.Play(recovery.blinkSeconds);
        Assert.False(recovery.IsBlinking);
        Assert.Equal(shown, parts.Select(r => r.Enabled));
    }

    [Fact]
    public void A_car_on_its_roof_is_put_back_upright_after_a_moment_and_one_thrown_off_the_road_at_once()
    {
        using var race = new RaceHarness(scene: 7).Started();
        // Half a turn about the forward axis lays the car on its roof. It is still left there at
        // 0.5 s and must have been righted once by 2 s.
        race.Player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        race.Play(0.5f);
        Assert.Equal(0, Recoveries(race));
        race.Play(1.5f);
        Assert.Equal(1, Recoveries(race));
        Assert.True(race.Player.Transform.Up.Y > 0.9f);

        var p = race.Position;
        // 14 m sideways is off the road. Two frames are all it gets, so this recovery cannot share
        // the delay of the roof case, and the counter goes from 1 to 2.
        race.Player.Transform.Position = new Vector3(14f, p.Y, p.Z);
        race.Play(2f / 60f);
        Assert.Equal(2, Recoveries(race));
        Assert.InRange(MathF.Abs(race.Position.X), 0f, VX_Road.Instance!.Settings.HalfWidth);
    }
}

/*
 * Checks that key steering moves the car by whole lanes while a stick steers freely. Each test
 * puts a car at speed in lane 1 through Cruising, feeds horizontal input for a set time, releases
 * it and lets the car run on until it has settled. The result is read from the car's sideways
 * position against the lane centres, and from AssistLane, which is -1 when the assist is steering
 * to no lane.
 */
using Racer.Engine.Input;
using Racer.Kits.Vehicles;

namespace Racer.Kits.Tests.Vehicles;

public class LaneAssistTests
{
    // A car in lane 1 (of 4, 3 m wide) with the assist on, cruising at the speed given.
    private static CarController Cruising(KitScene s, float kmh)
    {
        var car = s.Car(KitScene.Design(300f, 600f), x: s.Road!.Settings.LaneX(1), kmh: kmh);
        car.laneAssist = true;
        s.Input.SetAxis(InputNames.Vertical, 1f);
        // Gives the car a short run on the throttle before any steering is applied.
        s.Drive(0.3f);
        return car;
    }

    /// <summary>
    /// The digital flag marks the input as keys; without it the same axis is treated as a stick and
    /// the assist stays out.
    /// </summary>
    private static void Keys(KitScene s, float value) => s.Input.SetAxis(InputNames.Horizontal, value, digital: true);

    [Theory]
    [InlineData(100f, 0.1f)]
    [InlineData(100f, 0.3f)]
    [InlineData(250f, 0.1f)]
    [InlineData(250f, 0.3f)]
    public void A_tap_of_any_length_moves_one_lane_and_the_car_settles_on_its_centre(float kmh, float tap)
    {
        using var s = new KitScene();
        var car = Cruising(s, kmh);
        var lanes = s.Road!.Settings;
        Keys(s, 1f);
        s.Drive(tap);
        Keys(s, 0f);
        // settledAt stays at -1 until the car first settles, so a car that never does fails the
        // range check below.
        float target = lanes.LaneX(2), farthest = 0f, settledAt = -1f, t = 0f;
        s.Drive(3f, () =>
        {
            t += 0.02f;
            float x = car.Transform.Position.X;
            farthest = MathF.Max(farthest, x);
            // Position alone is not enough, because a car crossing the centre at speed is also
            // briefly within 0.15 m. Its sideways speed must be below 0.3 m/s as well.
            if (settledAt < 0f && MathF.Abs(x - target) < 0.15f && MathF.Abs(car.Rigid!.Velocity.X) < 0.3f) settledAt = t;
        });
        float end = car.Transform.Position.X;
        Assert.True(MathF.Abs(end - target) < 0.1f, $"ended at {end:F2} m, lane centre {target:F2} m");
        Assert.True(farthest - target < 0.35f, $"overshot to {farthest:F2} m");
        Assert.InRange(settledAt, 0.3f, 2f);
        Assert.True(MathF.Abs(car.Transform.Forward.X) < 0.01f, "the car did not straighten up");
        Assert.Equal(-1, car.AssistLane);
    }

    [Fact]
    public void Holding_moves_lane_by_lane_and_stops_on_the_lane_reached_and_at_the_last_lane()
    {
        using var s = new KitScene();
        var car = Cruising(s, 180f);
        var lanes = s.Road!.Settings;
        // From lane 1 there is a single lane to the left, so 0.9 s of holding must end in lane 0.
        Keys(s, -1f);
        s.Drive(0.9f);
        Keys(s, 0f);
        s.Drive(2.5f);
        Assert.Equal(lanes.LaneX(0), car.Transform.Position.X, 1);

        Keys(s, 1f);
        s.Drive(6f);
        Keys(s, 0f);
        s.Drive(2.5f);
        // Held all the way across, the car stops on the last lane and never touches the rail.
        Assert.Equal(lanes.LaneX(lanes.lanes - 1), car.Transform.Position.X, 1);
        // Starting from 180 km/h, a car scraping along the rail would have lost speed.
        Assert.True(car.speed > 150f);
    }

    [Fact]
    public void A_stick_steers_freely_and_the_assist_can_be_switched_off()
    {
        using var s = new KitScene();
        var car = Cruising(s, 150f);
        float x0 = car.Transform.Position.X;
        s.Input.SetAxis(InputNames.Horizontal, 0.6f);
        s.Drive(0.3f);
        s.Input.SetAxis(InputNames.Horizontal, 0f);
        s.Drive(2f);
        float moved = car.Transform.Position.X - x0;
        // The car must have moved, yet end more than 0.3 m away from a full lane width, which
        // would mean it had been snapped over.
        Assert.True(moved > 0.1f && MathF.Abs(moved - s.Road!.Settings.laneWidth) > 0.3f, $"the stick moved the car {moved:F2} m, snapped to a lane");
        Assert.Equal(-1, car.AssistLane);

        car.laneAssist = false;
        float x1 = car.Transform.Position.X;
        // The same kind of tap that moves one lane with the assist on must now leave the car well
        // short of or beyond it.
        Keys(s, 1f);
        s.Drive(0.15f);
        Keys(s, 0f);
        s.Drive(2f);
        Assert.Equal(-1, car.AssistLane);
        Assert.True(MathF.Abs(car.Transform.Position.X - x1 - s.Road.Settings.laneWidth) > 0.5f, "with the assist off a tap still moved a whole lane");
    }
}

/*
 * Drives cars on a test road through simulated input and checks suspension, speed, gears, brakes,
 * steering, nitro and headlights. A test makes a KitScene, creates a car from a Design, sets axes
 * or buttons on s.Input and lets Drive run the simulation for some seconds; inputs stay as set
 * until changed. Where a peak or a first moment matters, the Drive callback samples the car at
 * each step, counted as 0.02 s. Car speed is in km/h, while the rigid body's velocity is in m/s,
 * hence the factor 3.6.
 */
using System.Numerics;
using Racer.Engine.Input;
using Racer.Engine.Rendering;
using Racer.Kits.Vehicles;

namespace Racer.Kits.Tests.Vehicles;

public class CarControllerTests
{
    [Fact]
    public void A_parked_car_settles_on_its_suspension_and_stays_put()
    {
        using var s = new KitScene();
        var car = s.Car(KitScene.Design());
        s.Drive(2f);
        Assert.All(car.wheels, w => Assert.True(w.IsGrounded));
        Assert.True(car.speed < 0.5f, $"drifting at {car.speed} km/h");
        Assert.True(car.Transform.Up.Y > 0.999f);
        // At rest the car's origin should sit one wheel radius plus 0.6 of the suspension distance
        // above the road. It is compared to one decimal, which leaves room for how far the springs
        // sink.
        float mount = car.wheels[0].Radius + car.wheels[0].SuspensionDistance * 0.6f;
        Assert.Equal(mount, car.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData(150f, 300f)]
    [InlineData(250f, 450f)]
    [InlineData(400f, 750f)]
    public void Full_throttle_reaches_the_top_speed_and_never_passes_it(float top, float torque)
    {
        using var s = new KitScene();
        var car = s.Car(KitScene.Design(top, torque));
        s.Input.SetAxis(InputNames.Vertical, 1f);
        float fastest = 0f, timeTo100 = -1f, t = 0f;
        int lastGear = 0;
        s.Drive(60f, () =>
        {
            t += 0.02f;
            fastest = MathF.Max(fastest, car.speed);
            // Keeps only the first step at 100 km/h or more. If that speed is never reached the
            // value stays -1 and fails the range of 2 to 12 s below.
            if (timeTo100 < 0f && car.speed >= 100f) timeTo100 = t;
            // Checked at every step, since a brief downshift would not show in the final gear.
            Assert.True(car.currentGear >= lastGear, "the automatic box shifted down under full throttle");
            lastGear = car.currentGear;
        });
        // Final and peak speed are checked separately: for a top of 150 the car must end above 147
        // and may not exceed 151 even for one step.
        Assert.True(car.speed > top - 3f, $"only {car.speed} of {top} km/h after a minute");
        Assert.True(fastest <= top + 1f, $"{fastest} km/h is past the top speed of {top}");
        Assert.InRange(timeTo100, 2f, 12f);
        Assert.Equal(car.Gearbox.Gears, car.currentGear);
        // The car starts at X = 1.5, so this is its sideways drift after a minute without
        // steering.
        Assert.True(MathF.Abs(car.Transform.Position.X - 1.5f) < 0.3f, "the car wandered sideways on a straight road");
    }

    [Theory]
    [InlineData(2000f)]
    [InlineData(4000f)]
    public void Brakes_stop_a_fast_car_and_stronger_brakes_stop_it_sooner(float brakeTorque)
    {
        using var s = new KitScene();
        var car = s.Car(KitScene.Design(brake: brakeTorque), kmh: 150f);
        s.Input.SetButton(InputNames.Brake, true);
        float start = car.Transform.Position.Z, t = 0f;
        bool stopped = false;
        s.Drive(8f, () =>
        {
            // Time stops counting once the car has stopped, because a brake held any longer puts
            // it into reverse.
            if (stopped) return;
            t += 0.02f;
            stopped = car.ForwardSpeed < 1f;
        });
        Assert.True(stopped);
        float distance = car.Transform.Position.Z - start;
        // 150 km/h is 41.7 m/s: the first takes about 0.9 g, the second is limited by the tyres.
        float deceleration = 41.7f / t;
        // As stopping times from 150 km/h, the weaker brakes must need about 3.8 to 7 s and the
        // stronger ones about 3 to 4.6 s.
        if (brakeTorque <= 2000f) Assert.InRange(deceleration, 6f, 11f);
        else Assert.InRange(deceleration, 9f, 14f);
        Assert.True(distance < 150f);
    }

    [Fact]
    public void Holding_the_brake_when_stopped_reverses_and_throttle_drives_forward_again()
    {
        using var s = new KitScene();
        var car = s.Car(KitScene.Design());
        // The same button brakes and reverses; the car is already standing, so it selects gear -1
        // and backs up.
        s.Input.SetButton(InputNames.Brake, true);
        s.Drive(4f);
        Assert.Equal(-1, car.currentGear);
        // Forward speed is negative in reverse, so the lower bound is the reverse top speed with a
        // margin of 1, and the upper one shows that the car really moves.
        Assert.InRange(car.ForwardSpeed, -Gearbox.ReverseTopSpeed - 1f, -10f);
        s.Input.SetButton(InputNames.Brake, false);
        s.Input.SetButton(InputNames.Throttle, true);
        s.Drive(6f);
        Assert.True(car.currentGear >= 1);
        Assert.True(car.ForwardSpeed > 20f);
    }

    [Fact]
    public void A_manual_box_holds_its_gear_until_the_player_shifts()
    {
        using var s = new KitScene();
        // A static switch, set before the car is created and driven.
        CarKitSettings.useAutomaticGear = false;
        var car = s.Car(KitScene.Design(200f));
        s.Input.SetAxis(InputNames.Vertical, 1f);
        s.Drive(10f);
        Assert.Equal(1, car.currentGear);
        float firstGearTop = car.Gearbox.GearTopSpeed(1, 200f);
        // Ten seconds of full throttle must end at the top of first gear, far below the car's 200
        // km/h, because nothing shifts for the player.
        Assert.InRange(car.speed, firstGearTop - 5f, firstGearTop + 1f);
        Assert.True(car.RevShare > 0.95f, "at the top of first gear the engine is at the limiter");

        // Tap gives a single press, so one tap moves the box by one gear, while the throttle axis
        // stays held throughout.
        s.Input.Tap(InputNames.GearUp);
        s.Drive(6f);
        Assert.Equal(2, car.currentGear);
        Assert.True(car.speed > firstGearTop + 10f);
        s.Input.Tap(InputNames.GearDown);
        s.Drive(0.1f);
        Assert.Equal(1, car.currentGear);
    }

    /// <summary>
    /// Each row switches off one of the three conditions and keeps the other two, so every one of
    /// them must be able to block the throttle alone.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]   // no control: inputs are ignored
    [InlineData(true, false, true)]   // engine off: nothing pulls
    [InlineData(true, true, false)]   // a car not registered as the player's ignores the named inputs
    public void Throttle_moves_only_a_controllable_running_player_car(bool control, bool engine, bool player)
    {
        using var s = new KitScene();
        var car = s.Car(KitScene.Design());
        car.canControl = control;
        if (!engine) car.KillEngine();
        car.usePlayerInput = player;
        s.Input.SetAxis(InputNames.Vertical, 1f);
        s.Drive(3f);
        Assert.True(car.speed < 2f, $"moving at {car.speed} km/h");
        // With the engine off the box also reports gear 0, neither forward nor reverse.
        if (!engine) Assert.Equal(0, car.currentGear);
    }

    [Fact]
    public void Steering_turns_toward_the_input_and_stays_composed_at_250()
    {
        using var s = new KitScene();
        var car = s.Car(KitScene.Design(300f, 600f), kmh: 60f);
        s.Input.SetAxis(InputNames.Horizontal, 1f);
        s.Drive(0.6f);
        Assert.True(car.Transform.Position.X > 1.7f, "steering right moves toward +X");

        s.Input.SetAxis(InputNames.Horizontal, 0f);
        s.Drive(1f);
        // Puts the car back on a straight line with no turn left over from the first part and
        // gives it 250 km/h (69.4 m/s) directly. Position, rotation, spin and velocity are all
        // set, or the old heading would show up as drift.
        car.Transform.Position = new Vector3(0f, car.Transform.Position.Y, car.Transform.Position.Z);
        car.Transform.Rotation = Quaternion.Identity;
        car.Rigid!.AngularVelocity = Vector3.Zero;
        car.Rigid.Velocity = new Vector3(0f, 0f, 250f / 3.6f);
        s.Input.SetAxis(InputNames.Vertical, 1f);
        // Put down at speed, the body settles on its springs; then it runs true with no steering.
        s.Drive(0.5f);
        float settled = car.Transform.Position.X;
        s.Drive(1f);
        Assert.True(MathF.Abs(car.Transform.Position.X - settled) < 0.2f, $"the car wanders at 250 km/h with no steering: {settled:F2} to {car.Transform.Position.X:F2}");
        Assert.True(MathF.Abs(car.Rigid.Velocity.X) < 0.2f, $"drifting sideways at {car.Rigid.Velocity.X:F2} m/s");
        // A lane change at 250 km/h: a quarter second of full lock, then straight.
        s.Input.SetAxis(InputNames.Horizontal, -1f);
        s.Drive(0.25f);
        s.Input.SetAxis(InputNames.Horizontal, 0f);
        float maxYawRate = 0f;
        // The largest turn rate is gathered over the two seconds after the steering input, as a
        // swing could be over by the end.
        s.Drive(2f, () => maxYawRate = MathF.Max(maxYawRate, MathF.Abs(car.Rigid.AngularVelocity.Y)));
        // A left input from near X = 0 must move the car at least 0.5 m but no more than 6 m.
        Assert.InRange(car.Transform.Position.X, -6f, -0.5f);
        Assert.True(car.Transform.Up.Y > 0.99f, "the car rolled");
        Assert.True(maxYawRate < 0.5f, $"yaw rate {maxYawRate} rad/s: the car is twitchy");
        // The dot product is the sine of the heading angle, so 0.05 allows about 3 degrees off
        // straight.
        Assert.True(MathF.Abs(Vector3.Dot(car.Transform.Forward, Vector3.UnitX)) < 0.05f, "the car did not straighten up");
        Assert.True(car.speed > 230f);
    }

    [Theory]
    [InlineData(100f)]
    [InlineData(250f)]
    public void A_short_steering_tap_moves_the_car_over_and_it_settles_back_to_straight_when_released(float kmh)
    {
        using var s = new KitScene();
        var car = s.Car(KitScene.Design(300f, 600f), kmh: kmh);
        s.Input.SetAxis(InputNames.Vertical, 1f);
        // Lets the car settle on its springs before the starting X is taken.
        s.Drive(0.3f);
        float x0 = car.Transform.Position.X;
        s.Input.SetAxis(InputNames.Horizontal, 1f);
        s.Drive(0.2f);
        // Keys do not slam the wheels over at once.
        Assert.InRange(car.ShapedSteer, 0.4f, 0.8f);
        s.Input.SetAxis(InputNames.Horizontal, 0f);
        float peak = 0f;
        s.Drive(1.5f, () => peak = MathF.Max(peak, MathF.Abs(car.Rigid!.Velocity.X)));
        // Four limits together describe a good tap: the car moves over, stops sliding, points
        // straight to about half a degree, and its sideways speed never peaks at 2.5 m/s or more.
        Assert.True(car.Transform.Position.X - x0 > 0.1f, "the tap did not move the car over");
        Assert.True(MathF.Abs(car.Rigid!.Velocity.X) < 0.25f, $"still drifting sideways at {car.Rigid.Velocity.X:F2} m/s");
        Assert.True(MathF.Abs(car.Transform.Forward.X) < 0.01f, "the car did not settle back to straight");
        Assert.True(peak < 2.5f, $"a tap sent it sideways at {peak:F2} m/s");
    }

    [Fact]
    public void The_stick_is_curved_so_small_movements_steer_gently()
    {
        using var s = new KitScene();
        var car = s.Car(KitScene.Design(300f, 600f), kmh: 150f);
        s.Input.SetAxis(InputNames.Horizontal, 0.3f);
        s.Drive(0.5f);
        // A straight response would give 0.3, so a result of 0.1 to 0.2 shows the curve. Half a
        // second gives the smoothed steering time to arrive, and full stick must still reach 1.
        Assert.InRange(car.ShapedSteer, 0.1f, 0.2f);
        s.Input.SetAxis(InputNames.Horizontal, 1f);
        s.Drive(0.5f);
        Assert.Equal(1f, car.ShapedSteer, 3);
    }

    [Fact]
    public void Nitro_pulls_past_the_top_speed_only_when_fitted_and_burns_its_charge()
    {
        using var s = new KitScene();
        // Starts 1 km/h below the top speed, so any extra pull from nitro shows at once as speed
        // above it.
        var car = s.Car(KitScene.Design(200f, 500f), kmh: 199f);
        s.Input.SetAxis(InputNames.Vertical, 1f);
        s.Input.SetButton(InputNames.Nitro, true);
        s.Drive(2f);
        Assert.True(car.speed <= 201f, "nitro that is not fitted does nothing");
        // The fuel must be exactly 1: without nitro fitted the button may not burn any charge.
        Assert.Equal(1f, car.nosFuel);

        car.useNOS = true;
        s.Drive(2f);
        Assert.True(car.speed > 205f, $"{car.speed}");
        // The bonus is a share of the top speed: 0.1, for example, would allow 220 km/h plus the
        // margin of 1.
        Assert.True(car.speed <= 200f * (1f + car.nosSpeedBonus) + 1f);
        Assert.True(car.nosFuel < 0.6f);
        // The button stays held after the charge has run out. Nitro must end and not flicker on
        // again with each bit of recharge.
        s.Drive(3f);
        Assert.True(car.nosFuel < 0.1f, "an empty bottle stays empty until it has recharged");
        Assert.False(car.nitroActive);
    }

    [Fact]
    public void High_beams_follow_the_button_while_the_player_has_control()
    {
        using var s = new KitScene();
        var car = s.Car(KitScene.Design());
        s.Input.SetButton(InputNames.HighBeam, true);
        // Input has to pass through a few steps before the car's flag and the lamps follow.
        s.Drive(0.1f);
        Assert.True(car.highBeamHeadlightsOn);
        var lights = car.GetComponent<CarLights>()!;
        Assert.All(lights.highBeams, l => Assert.True(l.Enabled));
        s.Input.SetButton(InputNames.HighBeam, false);
        s.Drive(0.1f);
        Assert.False(car.highBeamHeadlightsOn);
        Assert.All(lights.highBeams, l => Assert.False(l.Enabled));
        // Low beams are switched by setting the car's field, with no button involved, and the
        // lamps must follow it in the same way.
        car.lowBeamHeadlightsOn = true;
        s.Drive(0.1f);
        Assert.All(lights.lowBeams, l => Assert.True(l.Enabled));
    }

    [Fact]
    public void Only_the_players_beams_ask_for_exact_light_per_pixel()
    {
        using var s = new KitScene();
        var traffic = s.Car(KitScene.Design(), x: -4f);
        // The second car is the player's now; the first is left to the renderer's choice.
        var player = s.Car(KitScene.Design(), x: 4f);
        traffic.lowBeamHeadlightsOn = player.lowBeamHeadlightsOn = true;
        s.Drive(0.1f);
        var mine = player.GetComponent<CarLights>()!;
        var theirs = traffic.GetComponent<CarLights>()!;
        // High beams are checked too although only the low beams are on, so the mode has to depend
        // on whose car it is and not on which lamps are lit.
        Assert.All(mine.lowBeams.Concat(mine.highBeams), l => Assert.Equal(LightRenderMode.ForcePixel, l.RenderMode));
        Assert.All(theirs.lowBeams.Concat(theirs.highBeams), l => Assert.Equal(LightRenderMode.Auto, l.RenderMode));
    }
}

/*
 * Checks how the chase camera feels: it must stay behind the car in a lane change, widen its view
 * with speed, and shake only near the top speed or after a jolt. Behind measures the sideways
 * offset from the car's line and Jitter the vertical tremble between frames. The tests compare
 * these measures with limits or with a calm baseline taken first.
 */
using System.Numerics;
using Racer.Engine.Input;
using Racer.Engine.Prefs;
using Racer.Kits.Racing;

namespace Racer.Kits.Tests.Racing;

public class CameraFeelTests
{
    private static VX_CarCamera ChaseCamera(KitScene s)
    {
        // Removed before the camera is created, so that it starts in the chase view whatever was
        // stored earlier.
        PrefStore.DeleteKey(VX_CarCamera.ViewKey);
        var cam = s.World.Create("Main Camera", o => o.AddComponent<VX_CarCamera>()).GetComponent<VX_CarCamera>()!;
        cam.rememberView = false;
        return cam;
    }

    [Fact]
    public void In_a_quick_lane_change_the_chase_camera_stays_right_behind_the_car()
    {
        using var s = new KitScene();
        var car = s.Car(KitScene.Design(300f, 600f), kmh: 200f);
        var cam = ChaseCamera(s);
        s.Input.SetAxis(InputNames.Vertical, 1f);
        s.Drive(0.5f);
        // Collects the largest offset over both phases, the 0.35 s of steering and the 1.5 s after
        // the wheel is released, since the camera may also swing while the car straightens.
        float worst = 0f;
        s.Input.SetAxis(InputNames.Horizontal, 1f);
        s.Drive(0.35f, () => worst = MathF.Max(worst, Behind(car.Transform, cam)));
        s.Input.SetAxis(InputNames.Horizontal, 0f);
        s.Drive(1.5f, () => worst = MathF.Max(worst, Behind(car.Transform, cam)));
        Assert.True(worst < 0.15f, $"the camera swung {worst:F2} m off the line behind the car");
    }

    // How far sideways the camera is from the point straight behind the car's nose direction.
    private static float Behind(Racer.Engine.Core.Transform car, VX_CarCamera cam)
    {
        var rel = cam.Transform.Position - car.Position;
        // Height is dropped so that the car's pitch does not count. The nose must not point
        // straight up or down, or there would be no length left to normalize.
        var fwd = Vector3.Normalize(new Vector3(car.Forward.X, 0f, car.Forward.Z));
        // Forward turned a quarter in the ground plane: (0, 0, 1) gives (1, 0, 0). A camera at
        // (0.1, 2, -6) from the car is then 0.1 m off the line.
        var side = new Vector3(fwd.Z, 0f, -fwd.X);
        return MathF.Abs(Vector3.Dot(rel, side));
    }

    [Fact]
    public void The_view_widens_with_speed_and_shakes_a_little_only_near_the_top_speed_or_after_a_jolt()
    {
        using var s = new KitScene();
        var cam = ChaseCamera(s);
        // Ten speeds from 0 to 360 km/h must each give a strictly wider view than the one before.
        float previous = 0f;
        for (float kmh = 0f; kmh <= 360f; kmh += 40f)
        {
            float fov = cam.FieldOfViewAt(kmh);
            Assert.True(fov > previous);
            previous = fov;
        }
        Assert.Equal(cam.baseFieldOfView, cam.FieldOfViewAt(0f));
        // Both spans are 160 km/h wide, so the comparison is fair.
        Assert.True(cam.FieldOfViewAt(360f) - cam.FieldOfViewAt(200f) > cam.FieldOfViewAt(160f) - cam.FieldOfViewAt(0f), "most of the widening is at speed");

        var car = s.Car(KitScene.Design(200f, 600f), kmh: 100f);
        s.Drive(0.3f);
        // The calm value has to be measured before Shake is called, or the jolt would raise the
        // baseline.
        float calm = Jitter(s, car, cam, 100f);
        float top = Jitter(s, car, cam, 199f);
        Assert.True(top > calm + 0.005f, $"no tremble at the top speed ({calm:F4} m at 100 km/h, {top:F4} m at 199)");
        cam.Shake(0.3f, 0.5f);
        float jolt = Jitter(s, car, cam, 100f);
        Assert.True(jolt > calm + 0.05f, $"the jolt did not shake the view ({jolt:F4} m)");
    }

    // Largest vertical step of the camera against the car over a few frames at a held speed.
    private static float Jitter(KitScene s, Racer.Kits.Vehicles.CarController car, VX_CarCamera cam, float kmh)
    {
        // Empty on the first frame, which has nothing to compare with, so ten frames give nine
        // differences.
        float? last = null;
        float worst = 0f;
        for (int i = 0; i < 10; i++)
        {
            // Speed, spin and heading are set again before each frame, so the car's own drift and
            // tilt add little to the measured tremble.
            car.Rigid!.Velocity = new Vector3(0f, 0f, kmh / 3.6f);
            car.Rigid.AngularVelocity = Vector3.Zero;
            car.Transform.Rotation = Quaternion.Identity;
            s.Drive(0.02f);
            float h = cam.Transform.Position.Y - car.Transform.Position.Y;
            if (last is { } l) worst = MathF.Max(worst, MathF.Abs(h - l));
            last = h;
        }
        return worst;
    }
}

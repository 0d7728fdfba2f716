/*
 * Checks the garage's orbit camera at the limits of its distance and pitch, all the way round the
 * car. The test opens the garage from the menu, writes each pose straight into the camera and has
 * it placed. It then requires the eye to be clear of the car and the line of sight to miss both
 * props, which Crosses decides by sampling points along that line.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Game.Frontend;
using Racer.Kits.Racing;

namespace Racer.Game.Tests.Frontend;

public class GarageCameraTests
{
    // Whether the segment from a to b passes through the box of the object (a unit box scaled by its transform).
    private static bool Crosses(Vector3 a, Vector3 b, SceneObject box)
    {
        // The box is taken from position and scale alone, so its sides are treated as parallel to
        // the world axes.
        var half = box.Transform.LocalScale / 2f;
        var min = box.Transform.Position - half;
        var max = box.Transform.Position + half;
        for (float t = 0f; t <= 1f; t += 0.005f)
        {
            var p = Vector3.Lerp(a, b, t);
            if (p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z) return true;
        }
        return false;
    }

    [Fact]
    public void The_garage_camera_orbits_outside_the_car_and_no_prop_ever_hides_the_car()
    {
        using var rig = new FrontEndRig().ReachMenu();
        FrontEndRig.Click("Garage Button");
        rig.Play(0.3f);
        var orbit = SceneObject.FindObjectOfType<VX_ShowroomCamera>()!;
        var props = new[] { SceneObject.FindIncludingInactive("Tool Cabinet")!, SceneObject.FindIncludingInactive("Tyre Rack")! };
        // The props have to be showing, or the sight line would be tested against things the
        // player cannot see.
        Assert.All(props, p => Assert.True(p.ActiveInHierarchy));
        var car = orbit.target!.Position + new Vector3(0f, 0.55f, 0f);
        foreach (float distance in new[] { orbit.minDistance, orbit.maxDistance })
            for (float angle = 0f; angle < 360f; angle += 10f)
                foreach (float pitch in new[] { orbit.minPitch, orbit.maxPitch })
                {
                    (orbit.distance, orbit.angle, orbit.pitch) = (distance, angle, pitch);
                    // Applies the pose at once. No frame is stepped, so the eye position read next
                    // comes from exactly these values.
                    orbit.Place();
                    var eye = orbit.Transform.Position;
                    // Outside the car: farther from its centre than its length.
                    Assert.True(Vector3.Distance(eye, car) > 5f, $"the camera is inside the car at {angle}° {distance} m");
                    foreach (var prop in props)
                        Assert.False(Crosses(eye, car, prop), $"{prop.Name} hides the car at {angle}°, {pitch}°, {distance} m");
                }
    }
}

/*
 * Checks the showroom stage by geometry, in the garage and in the menu. Blockers steps the orbit
 * camera through a grid of views and asks Enters, a segment and box test, whether another drawn
 * mesh lies on the line to the car. A crate placed on purpose proves that this sweep can fail. The
 * turntable is judged by Heading before and after a stretch of play, and the reflection by
 * comparing the bounds of a body and its mirror. InGarage gives a test its own garage and
 * preference file.
 */
using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Rendering;
using Racer.Game.Garage;
using Racer.Game.Tests.Frontend;
using Racer.Kits.Racing;

namespace Racer.Game.Tests.Garage;

/// <summary>The showroom stage of the garage and the menu: a clear line from every orbit to the car, the turntable, the floor's reflection.</summary>
public class ShowroomStageTests
{
    // Where the segment from a to b enters the box, as a share of its length, or null when it misses (slab test).
    private static float? Enters(Vector3 a, Vector3 b, Bounds box)
    {
        // t0 to t1 is the part of the segment inside the slabs seen so far. Starting from 0 and 1
        // leaves out boxes behind a or beyond b. For z from 0 to 10 and a box from 4 to 5, near is
        // 0.4 and far 0.5, so 0.4 is returned if x and y agree.
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = a[axis], dir = d[axis], lo = box.Min[axis], hi = box.Max[axis];
            // A segment parallel to the slab cannot be divided by its direction: it either lies
            // outside and misses, or this axis sets no limit.
            if (MathF.Abs(dir) < 1e-7f)
            {
                if (o < lo || o > hi) return null;
                continue;
            }
            float near = (lo - o) / dir, far = (hi - o) / dir;
            // A negative direction meets the high face first, so the two are swapped to keep near
            // below far.
            if (near > far) (near, far) = (far, near);
            t0 = MathF.Max(t0, near);
            t1 = MathF.Min(t1, far);
            if (t0 > t1) return null;
        }
        // A start inside the box gives 0, which is not null and so counts as a hit.
        return t0;
    }

    // A stand-alone garage over a preference file of its own.
    private static void InGarage(Action<GarageRig> test)
    {
        var prefs = Path.Combine(Path.GetTempPath(), $"racer-stage-{Guid.NewGuid():N}.json");
        try
        {
            // The rig is disposed at the end of the try block, before the finally deletes its
            // file.
            using var rig = new GarageRig(prefs);
            test(rig);
        }
        finally { File.Delete(prefs); }
    }

    private static bool IsUnder(SceneObject o, Transform root) => o.Transform == root || o.Transform.IsChildOf(root);

    /// <summary>Every drawn object other than the car and its reflection that lies between an orbit's eye and the car.</summary>
    private static List<string> Blockers(VX_ShowroomCamera orbit)
    {
        var car = orbit.target!;
        // The line ends 0.55 above the car's position, not at the position itself.
        var centre = car.Position + new Vector3(0f, 0.55f, 0f);
        var reflection = SceneObject.Find("Showroom Reflection")?.Transform;
        // Gathered once before the sweep, so the bounds are those of this moment. Renderers
        // without bounds are dropped here, which is why the loop can read the box's value
        // directly.
        var others = SceneObject.FindObjectsOfType<MeshRenderer>()
            .Where(r => r.Enabled && r.Object.ActiveInHierarchy && !IsUnder(r.Object, car) && (reflection is null || !IsUnder(r.Object, reflection)))
            .Select(r => (r.Object.Name, Box: r.WorldBounds))
            .Where(r => r.Box is not null)
            .ToArray();
        var found = new List<string>();
        // 3 distances, 48 angles, 3 pitches and 2 offsets make 864 views. One object can be listed
        // once for each view it blocks, so callers print only the first eight.
        foreach (float distance in new[] { orbit.minDistance, (orbit.minDistance + orbit.maxDistance) / 2f, orbit.maxDistance })
            for (float angle = 0f; angle < 360f; angle += 7.5f)
                foreach (float pitch in new[] { orbit.minPitch, 20f, orbit.maxPitch })
                    foreach (float offset in new[] { 1.3f, -0.9f })
                    {
                        (orbit.distance, orbit.angle, orbit.pitch, orbit.lookOffset) = (distance, angle, pitch, offset);
                        // Place applies the four values at once, so the eye can be read without
                        // playing a frame. The orbit is left at the last view tried.
                        orbit.Place();
                        var eye = orbit.Transform.Position;
                        foreach (var (name, box) in others)
                            if (Enters(eye, centre, box!.Value) is not null)
                                found.Add($"{name} at {angle}°, {pitch}°, {distance} m");
                    }
        return found;
    }

    [Fact]
    public void Nothing_stands_between_the_orbiting_camera_and_the_car_in_the_garage_or_the_menu()
    {
        var prefs = Path.Combine(Path.GetTempPath(), $"racer-stage-{Guid.NewGuid():N}.json");
        try
        {
            // The inner block disposes the garage before the front end starts, so the later camera
            // search runs in the menu.
            using (var rig = new GarageRig(prefs))
            {
                foreach (int car in new[] { 0, 8, 13 })
                {
                    rig.Show(car);
                    var orbit = SceneObject.FindObjectOfType<VX_ShowroomCamera>()!;
                    var blockers = Blockers(orbit);
                    Assert.True(blockers.Count == 0, $"car {car}: " + string.Join("; ", blockers.Take(8)));
                }
            }
            using (var menu = new FrontEndRig().ReachMenu())
            {
                FrontEndRig.Click("Garage Button");
                menu.Play(0.3f);
                var orbit = SceneObject.FindObjectOfType<VX_ShowroomCamera>()!;
                var blockers = Blockers(orbit);
                Assert.True(blockers.Count == 0, string.Join("; ", blockers.Take(8)));
            }
        }
        finally { File.Delete(prefs); }
    }

    [Fact]
    public void The_fixture_finds_a_box_put_between_the_camera_and_the_car()
    {
        InGarage(rig =>
        {
            // An empty list from Blockers only means something if the sweep reports a real
            // obstacle, which this crate provides.
            ShapeFactory.Box("Stray Crate", new Material(Color.White), null, new Vector3(0f, 1f, 4.5f), new Vector3(1f, 1f, 1f));
            Assert.Contains(Blockers(SceneObject.FindObjectOfType<VX_ShowroomCamera>()!), b => b.StartsWith("Stray Crate", StringComparison.Ordinal));
        });
    }

    /// <summary>
    /// Degrees from +Z towards +X, so a forward of (1, 0, 0) gives 90. The result lies between -180
    /// and 180, so the difference of two headings is the turn only while that seam is not crossed.
    /// </summary>
    private static float Heading(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI;

    [Fact]
    public void The_turntable_turns_the_car_slowly_and_stops_while_the_player_drags()
    {
        InGarage(rig =>
        {
            var orbit = SceneObject.FindObjectOfType<VX_ShowroomCamera>()!;
            var car = rig.Car.Transform;
            float cameraAngle = orbit.angle;
            float before = Heading(car);
            // Two seconds at about nine degrees a second give some 18 degrees, the middle of the
            // accepted range.
            rig.Play(2f);
            float turned = Math.Abs(Heading(car) - before);
            // About nine degrees a second: slow, but turning; the camera holds still while the car turns.
            Assert.InRange(turned, 12f, 24f);
            Assert.Equal(cameraAngle, orbit.angle, 1);

            float held = Heading(car);
            // A drag comes before each frame, so the idle time that restarts the turntable cannot
            // build up.
            for (int i = 0; i < 60; i++)
            {
                orbit.Drag(new Vector2(2f, 0f));
                rig.Play(GarageRig.Frame);
            }
            Assert.Equal(held, Heading(car), 1);
            Assert.NotEqual(cameraAngle, orbit.angle);
            // One second beyond the idle delay leaves time for a turn that shows at one decimal.
            rig.Play(orbit.idleBeforeAutoTurn + 1f);
            Assert.NotEqual(held, Heading(car), 1);
        });
    }

    [Fact]
    public void The_floor_shows_a_mirror_image_of_the_car_on_show()
    {
        InGarage(rig =>
        {
            rig.Show(11);
            rig.Play(0.3f);
            var reflection = SceneObject.FindObjectOfType<ShowroomReflection>()!;
            var body = rig.Car.Transform.Find(Racer.Kits.Vehicles.CarModelFactory.BodyName)!.Object.GetComponent<MeshRenderer>()!;
            var mirror = reflection.Mirrors[body];
            Assert.True(mirror.Enabled);
            var up = body.WorldBounds!.Value;
            // A mirror in the floor at height 0 turns the body's lowest point into the image's
            // highest. With a body bottom at 0.2 the exact top is -0.2, and the check accepts up
            // to -0.17.
            var down = mirror.WorldBounds!.Value;
            // Upside down through the floor, the same size, under it, and darker.
            Assert.True(down.Max.Y <= 0.01f - up.Min.Y + 0.02f && down.Min.Y < -0.5f, $"{down} against {up}");
            Assert.Equal(up.Size.Y, down.Size.Y, 2);
            Assert.Equal(up.Center.X, down.Center.X, 2);
            // A red channel of 0 cannot get darker, so a black body passes without the comparison.
            Assert.True(mirror.SharedMaterials[0].Color.R < body.SharedMaterials[0].Color.R || body.SharedMaterials[0].Color.R == 0f);
            // Another car on show takes the mirror with it.
            rig.Show(2);
            rig.Play(0.3f);
            Assert.False(reflection.Mirrors.ContainsKey(body));
        });
    }

    [Fact]
    public void The_menu_car_stands_on_the_same_stage()
    {
        using var rig = new FrontEndRig().ReachMenu();
        var stage = SceneObject.Find("Showroom Stage");
        Assert.NotNull(stage);
        Assert.NotNull(stage!.GetComponent<ShowroomReflection>());
        var table = SceneObject.FindObjectOfType<ShowroomTurntable>()!;
        // Only the presence of some child on the spot is checked, not which car it is.
        Assert.True(table.spot!.Children.Count > 0, "no car on the turntable's spot");
    }
}

/*
 * Checks the look of the road and its surroundings through geometry and component state, without
 * drawing a picture. The first tests read generated meshes and wear marks directly, with Rects
 * turning a sub-mesh into ground rectangles that can be measured. The later ones build a KitScene,
 * step it, and look at the sky, the distant scenery, the speed streaks and the effect of the
 * detail level. Positions and detail take effect when the world steps, so each check follows at
 * least one step.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Input;
using Racer.Engine.Rendering;
using Racer.Kits.Racing;

namespace Racer.Kits.Tests.Racing;

public class RoadLookTests
{
    /// <summary>
    /// Default settings shared by the mesh and wear tests; they only read them, so one instance
    /// serves all.
    /// </summary>
    private static readonly RoadSettings Road = new();

    // The faces of one sub-mesh as rectangles on the ground (every face there is a level quad of four corners).
    private static List<(float X0, float X1, float Z0, float Z1)> Rects(Mesh mesh, int subMesh)
    {
        // A sub-mesh is a range of the shared index list, and each quad takes six indices (two
        // triangles). A part with Count 12 therefore gives two rectangles, and the smallest and
        // largest X and Z of the six corners give the sides. Height is ignored.
        var part = mesh.SubMeshes[subMesh];
        var rects = new List<(float, float, float, float)>();
        for (int i = part.Start; i < part.Start + part.Count; i += 6)
        {
            var corners = Enumerable.Range(i, 6).Select(k => mesh.Vertices[mesh.Indices[k]]).ToArray();
            rects.Add((corners.Min(c => c.X), corners.Max(c => c.X), corners.Min(c => c.Z), corners.Max(c => c.Z)));
        }
        return rects;
    }

    /// <summary>
    /// On a two-way road the dashed line at 0 is replaced by the two centre lines, so the dashes
    /// keep only -3 and 3.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { -3f, 0f, 3f }, 0)]
    [InlineData(true, new[] { -3f, 3f }, 2)]
    public void Lane_lines_dash_3_m_in_every_12_5_m_beside_solid_edges_and_a_double_centre_line_on_two_way_roads(bool twoWay, float[] dashedAt, int centreLines)
    {
        var mesh = RoadMeshes.Markings(Road, twoWay);
        var white = Rects(mesh, 0);
        float edge = Road.HalfWidth - RoadMeshes.EdgeLineInset;
        float len = Road.segmentLength;

        // A rectangle as long as the segment, less 1 cm for rounding, is a solid line; anything
        // shorter is a dash. Each is reduced to the X of its middle.
        var solid = white.Where(r => r.Z1 - r.Z0 > len - 0.01f).Select(r => (r.X0 + r.X1) / 2f).Order().ToArray();
        Assert.Equal(new[] { -edge, edge }, solid, new ToleranceComparer(0.001f));

        var dashes = white.Where(r => r.Z1 - r.Z0 < len - 0.01f).ToList();
        // Dashes of one line share their middle X. Rounding to centimetres makes them fall into
        // one group despite float error, and lets the keys be compared exactly below.
        var lines = dashes.GroupBy(r => MathF.Round((r.X0 + r.X1) / 2f, 2)).OrderBy(g => g.Key).ToList();
        Assert.Equal(dashedAt, lines.Select(g => g.Key).ToArray());
        foreach (var line in lines)
        {
            var starts = line.Select(r => r.Z0).Order().ToArray();
            Assert.All(line, r => Assert.Equal(RoadMeshes.DashLength, r.Z1 - r.Z0, 3));
            // Dashes start at 0 and then at each whole period: 0, 12.5, 25 and so on for a period
            // of 12.5 m. The check after this one also requires the segment to be a whole number
            // of periods long.
            Assert.Equal(Enumerable.Range(0, starts.Length).Select(k => k * RoadMeshes.DashPeriod).ToArray(), starts, new ToleranceComparer(0.001f));
            // The next segment's first dash keeps the rhythm.
            Assert.Equal(len, starts[^1] + RoadMeshes.DashPeriod, 3);
        }

        // The centre lines have a sub-mesh of their own, so it must be empty on a one-way road.
        var yellow = Rects(mesh, 1);
        Assert.Equal(centreLines, yellow.Count);
        // Both run the whole segment and lie within 20 cm of the middle.
        Assert.All(yellow, r => Assert.True(r.Z1 - r.Z0 > len - 0.01f && MathF.Abs((r.X0 + r.X1) / 2f) < 0.2f, "a solid line at the centre"));
    }

    [Fact]
    public void The_wear_is_the_same_every_time_it_is_made_differs_between_variants_and_stays_inside_its_segment()
    {
        var a = AsphaltWear.Marks(Road, 0);
        // The lists are compared mark by mark, so the same settings and variant must give the same
        // marks in the same order.
        Assert.Equal(a, AsphaltWear.Marks(Road, 0));
        Assert.NotEqual(a, AsphaltWear.Marks(Road, 1));
        // Two neighbouring variants and a higher one, so the bounds do not hold just for the
        // first.
        foreach (var variant in new[] { 0, 1, 7 })
        {
            var marks = AsphaltWear.Marks(Road, variant);
            Assert.Contains(marks, m => m.Kind == AsphaltMarkKind.Patch);
            Assert.Contains(marks, m => m.Kind == AsphaltMarkKind.Crack);
            Assert.Contains(marks, m => m.Kind == AsphaltMarkKind.Chip);
            // Inside the segment and the road: segments laid end to end in any order meet without a seam.
            Assert.All(marks, m => Assert.True(m.X0 < m.X1 && m.Z0 < m.Z1 && m.X0 >= -Road.HalfWidth && m.X1 <= Road.HalfWidth
                                              && m.Z0 >= 0f && m.Z1 <= Road.segmentLength, $"{m} lies inside its segment"));
        }
    }

    [Fact]
    public void The_surface_is_laid_edge_to_edge_in_strips_with_two_worn_wheel_paths_in_every_lane()
    {
        // Two entries per lane in lane order: lane 1 has its left path at index 2 and its right
        // path at index 3.
        var paths = AsphaltWear.WheelPaths(Road);
        Assert.Equal(Road.lanes * 2, paths.Count);
        for (int lane = 0; lane < Road.lanes; lane++)
        {
            float c = Road.LaneX(lane), half = Road.laneWidth / 2f;
            var (l, r) = (paths[lane * 2], paths[lane * 2 + 1]);
            Assert.True(l.X0 > c - half && r.X1 < c + half, $"lane {lane}'s wheel paths lie inside it");
            // The two paths mirror each other about the lane's centre: with the centre at 1.5, a
            // left path centred at 0.75 needs a right one at 2.25.
            Assert.Equal(c - (l.X0 + l.X1) / 2f, (r.X0 + r.X1) / 2f - c, 3);
        }

        var mesh = RoadSurfaceMeshes.Surface(Road, VX_Road.Shoulder);
        var top = new List<(float X0, float X1, int Part)>();
        // Gathers the top strips of all three parts with the part each came from. An asphalt face
        // of full width is left out, as is any face that does not run the full unit of length.
        for (int part = 0; part < 3; part++)
            top.AddRange(Rects(mesh, part).Where(r => r.X1 - r.X0 < 0.999f || part != RoadSurfaceMeshes.AsphaltPart)
                .Where(r => r.Z1 - r.Z0 > 0.999f).Select(r => (r.X0, r.X1, part)));
        // The slab's sides and underside are no strips of the top.
        top.RemoveAll(s => s.X1 - s.X0 < 1e-5f);
        // Sorted from left to right, each strip must begin where the one before it ends. With the
        // ends at -0.5 and 0.5 this leaves neither gap nor overlap across the unit-wide mesh.
        var strips = top.OrderBy(s => s.X0).ToList();
        Assert.Equal(-0.5f, strips[0].X0, 4);
        Assert.Equal(0.5f, strips[^1].X1, 4);
        for (int i = 1; i < strips.Count; i++) Assert.Equal(strips[i - 1].X1, strips[i].X0, 4);
        // The mesh must agree with the wheel path list: two strips for each lane.
        Assert.Equal(Road.lanes * 2, strips.Count(s => s.Part == RoadSurfaceMeshes.WheelPathPart));
        Assert.Equal(new[] { RoadSurfaceMeshes.ShoulderPart, RoadSurfaceMeshes.ShoulderPart }, new[] { strips[0].Part, strips[^1].Part });
    }

    [Theory]
    [InlineData(-34.4f, 50f)]
    [InlineData(-18f, 12f)]
    [InlineData(22f, 20f)]
    [InlineData(90f, 35f)]
    public void The_sun_disc_hangs_where_the_maps_light_comes_from(float azimuth, float pitch)
    {
        // The road is left out, as the sky needs only a light and an eye.
        using var s = new KitScene(road: false);
        var eye = new SceneObject(s.World, "Eye");
        // An eye away from the origin shows up any direction measured from the world's centre
        // instead of from the camera.
        eye.Transform.Position = new Vector3(3f, 2f, 40f);
        var light = s.World.Create("Sun", o =>
        {
            var l = o.AddComponent<Light>();
            l.Type = LightType.Directional;
            // The light shines away from the sun, so its yaw is the azimuth turned half round: an
            // azimuth of 90 gives 270 degrees. The angles are converted to radians for the
            // quaternion.
            o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll((azimuth + 180f) * MathF.PI / 180f, pitch * MathF.PI / 180f, 0f);
        }).GetComponent<Light>()!;
        var sky = s.World.Create("Sky", o => o.AddComponent<RoadSky>().eye = eye.Transform).GetComponent<RoadSky>()!;
        // The sky finds the light and places its disc during a step; the directions are read only
        // after it.
        s.World.Step(0.02f);

        var toSun = -light.Transform.Forward;
        Assert.True(Vector3.Distance(toSun, sky.DiscDirection) < 1e-4f, $"disc at {sky.DiscDirection}, the sun at {toSun}");
        Assert.True(Vector3.Distance(SkyMeshes.Direction(azimuth, pitch), toSun) < 1e-3f, "the azimuth and pitch name where the sun stands");
        var disc = sky.Parts.Single(p => p.Object.Name == "Sun");
        // World bounds are taken back to the eye, so the vector gives both the disc's direction
        // and its distance.
        var centre = disc.WorldBounds!.Value.Center - eye.Transform.Position;
        // A dot product of 0.999 allows about 2.5 degrees between the two directions.
        Assert.True(Vector3.Dot(Vector3.Normalize(centre), toSun) > 0.999f, "the disc is drawn in the sun's direction from the camera");
        Assert.InRange(centre.Length(), sky.radius * 0.95f, sky.radius * 1.01f);
    }

    [Fact]
    public void An_overcast_sky_has_no_disc_and_a_night_sky_a_moon_and_stars()
    {
        using var s = new KitScene(road: false);
        // Both skies share this light, so the missing disc in the grey one comes from its overcast
        // setting and not from a lack of sun.
        s.World.Create("Sun", o => o.AddComponent<Light>().Type = LightType.Directional);
        var grey = s.World.Create("Grey", o => o.AddComponent<RoadSky>().overcast = true).GetComponent<RoadSky>()!;
        var night = s.World.Create("Night", o => o.AddComponent<RoadSky>().moon = true).GetComponent<RoadSky>()!;
        s.World.Step(0.02f);
        // A zero direction stands for having no disc, so code using it must not normalise it
        // unchecked.
        Assert.Equal(Vector3.Zero, grey.DiscDirection);
        Assert.DoesNotContain(grey.Parts, p => p.Object.Name is "Sun" or "Moon");
        Assert.Contains(grey.Parts, p => p.Object.Name == "Clouds");
        Assert.Contains(night.Parts, p => p.Object.Name == "Moon");
        Assert.Contains(night.Parts, p => p.Object.Name == "Stars");
    }

    [Fact]
    public void Low_draws_the_plain_road_and_none_of_the_added_detail_and_High_draws_it_all_again()
    {
        using var s = new KitScene(road: false);
        var road = s.World.Create("Road", o => o.AddComponent<VX_Road>().lampsLit = true).GetComponent<VX_Road>()!;
        // Starts at 230 km/h, about 64 m/s, with a design strong enough to stay in the range where
        // streaks show.
        var car = s.Car(KitScene.Design(320f, 700f), kmh: 230f);
        var eye = s.World.Create("Eye", o => o.AddComponent<SpeedStreaks>().car = car.Transform);
        var streaks = eye.GetComponent<SpeedStreaks>()!;
        s.World.Create("Sun", o => o.AddComponent<Light>().Type = LightType.Directional);
        var sky = s.World.Create("Sky", o => o.AddComponent<RoadSky>().eye = eye.Transform).GetComponent<RoadSky>()!;
        var far = s.World.Create("Far", o => o.AddComponent<DistantScenery>().eye = eye.Transform).GetComponent<DistantScenery>()!;
        var render = RenderWorld.Of(s.World);
        s.Input.SetAxis(InputNames.Vertical, 1f);
        // Moves the eye after every frame to 2.5 m above and 6 m behind the car, standing in for a
        // chase camera.
        void Drive()
        {
            s.Drive(0.3f, () => eye.Transform.Position = car.Transform.Position + new Vector3(0f, 2.5f, -6f));
        }

        // Detail is changed on a running world, and the frames driven afterwards let each
        // component take it up.
        render.Detail = RenderDetail.Low;
        Drive();
        // Collected once and used again at High, so the test also shows that the parts are
        // switched on and off and not made anew.
        var added = road.WearRenderers.Concat(road.StudRenderers).Concat(sky.Parts).Concat(far.Parts).Concat(streaks.Streaks).ToList();
        Assert.NotEmpty(road.StudRenderers);
        Assert.All(added, r => Assert.False(r.Enabled, $"{r.Object.Name} is drawn at Low"));
        // Besides being disabled, the added parts must be absent from the list the renderer works
        // through.
        Assert.DoesNotContain(render.Renderers, r => added.Contains(r));
        Assert.Equal(0f, streaks.Strength);
        // At Low each surface piece uses the shared box mesh instead of the stripped one.
        Assert.All(road.SurfaceRenderers, r => Assert.Same(Primitives.Box, r.Mesh));

        render.Detail = RenderDetail.Medium;
        Drive();
        Assert.All(road.WearRenderers.Concat(sky.Parts).Concat(far.Parts), r => Assert.True(r.Enabled, $"{r.Object.Name} is drawn at Medium"));
        // Road studs and speed streaks come only at High; wear, sky and distant scenery are
        // already on at Medium.
        Assert.All(road.StudRenderers.Concat(streaks.Streaks), r => Assert.False(r.Enabled, $"{r.Object.Name} waits for High"));
        // Asks for the very same mesh object, so Surface has to hand out one shared mesh for the
        // same settings.
        Assert.All(road.SurfaceRenderers, r => Assert.Same(RoadSurfaceMeshes.Surface(road.Settings, VX_Road.Shoulder), r.Mesh));

        render.Detail = RenderDetail.High;
        Drive();
        // Guards the streak check below, which would tell nothing if the car had slowed down.
        Assert.True(car.speed > 200f, $"the car drives at {car.speed:F0} km/h");
        Assert.All(added, r => Assert.True(r.Enabled, $"{r.Object.Name} is drawn at High"));
        // At 200 km/h a straight rise from 120 to 300 gives 80 / 180 = 0.44, so the lower bound of
        // 0.3 leaves some room.
        Assert.InRange(streaks.Strength, 0.3f, 1f);
        // Every streak passes beside the camera, clear of the car in front of it, and ahead or just beside it.
        var at = eye.Transform.Position;
        Assert.All(streaks.Streaks, r =>
        {
            var d = r.Transform.Position - at;
            Assert.True(MathF.Abs(d.X) > 1f, $"streak {d} is out to the side");
            // Allows 4 m behind the camera, where a streak is passing out of view, and 4 m beyond
            // the farthest distance ahead.
            Assert.InRange(d.Z, -4f, streaks.aheadMax + 4f);
        });
    }

    /// <summary>
    /// Between the limits the strength is (kmh - 120) / 180, so 210 gives 90 / 180 = 0.5. The rows
    /// at 100 and 380 show that it is held to 0 and 1 outside them.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f)]
    [InlineData(120f, 0f)]
    [InlineData(210f, 0.5f)]
    [InlineData(300f, 1f)]
    [InlineData(380f, 1f)]
    public void Speed_streaks_show_from_120_kmh_and_are_full_at_300(float kmh, float strength)
    {
        using var s = new KitScene(road: false);
        var streaks = s.World.Create("Eye", o => o.AddComponent<SpeedStreaks>()).GetComponent<SpeedStreaks>()!;
        Assert.Equal(strength, streaks.StrengthAt(kmh), 3);
    }

    [Fact]
    public void The_near_band_of_distant_scenery_keeps_up_with_the_car_and_the_rings_with_the_camera()
    {
        using var s = new KitScene(road: false);
        // One bare object serves as both car and camera, so it can be put anywhere without driving
        // physics.
        var target = new SceneObject(s.World, "Car");
        var far = s.World.Create("Far", o =>
        {
            var d = o.AddComponent<DistantScenery>();
            d.target = target.Transform;
            d.eye = target.Transform;
            d.fogEnd = 300f;
        }).GetComponent<DistantScenery>()!;
        // Moves 37 m a step up to 2479 m, so the car meets the chunks at many different offsets.
        for (float z = 0f; z <= 2500f; z += 37f)
        {
            target.Transform.Position = new Vector3(1.5f, 2f, z);
            s.World.Step(0.02f);
            // No chunk may be left more than two lengths behind or run more than three lengths
            // past the fog; the band is moved along, not just extended.
            foreach (var c in far.Chunks)
                Assert.InRange(c.Position.Z, z - 2f * DistantScenery.ChunkLength, z + far.fogEnd + 3f * DistantScenery.ChunkLength);
            // Ahead of the car, up to the fog, there is band on both sides.
            for (float ahead = 0f; ahead < far.fogEnd; ahead += 20f)
                foreach (float side in new[] { -1f, 1f })
                    Assert.Contains(far.Chunks, c => MathF.Sign(c.Position.X) == side && MathF.Abs(c.Position.Z - (z + ahead)) <= DistantScenery.ChunkLength / 2f);
        }
        // The mountains are a ring around the camera, so their Z must equal the camera's at the
        // end of the run.
        var ring = far.Parts.Single(p => p.Object.Name == "Mountains").Transform;
        Assert.Equal(target.Transform.Position.Z, ring.Position.Z, 3);
    }

    /// <summary>
    /// Lets xUnit compare float lists element by element with an allowed difference.
    /// </summary>
    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; one constant
        /// for all is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}

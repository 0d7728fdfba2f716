/*
 * Checks for each map that the sky and the distant scenery match the map's settings for weather,
 * time of day, street lights and scenery. A race is started on the map and run briefly, then its
 * directional light, sky and far rings are compared with the map's entry in RaceMaps. New maps are
 * covered as soon as they are in that list.
 */
using System.Numerics;
using Racer.Engine.Rendering;
using Racer.Game.Race;
using Racer.Kits.Racing;

namespace Racer.Game.Tests.Race;

public class MapSkyTests
{
    public static TheoryData<int> Maps => new(RaceMaps.All.Select(m => m.BuildIndex));

    [Theory]
    [MemberData(nameof(Maps))]
    public void Each_maps_sky_hangs_its_disc_where_its_sun_shines_from_and_its_scenery_far_off(int index)
    {
        var map = RaceMaps.ByIndex(index)!;
        using var race = new RaceHarness(scene: index);
        race.Play(0.1f);
        var world = race.World;
        var sun = RenderWorld.Of(world).Lights.First(l => l.Type == LightType.Directional);
        var sky = Racer.Engine.Core.SceneObject.Find("Sky")!.GetComponent<RoadSky>()!;
        var far = Racer.Engine.Core.SceneObject.Find("Distant Scenery")!.GetComponent<DistantScenery>()!;

        Assert.Equal(map.Scenery, far.scenery);
        Assert.Equal(map.StreetLights, far.lit);
        Assert.Contains(far.Parts, p => p.Object.Name == (map.Scenery == RoadScenery.City ? "Skyline" : "Mountains"));
        Assert.Equal(map.Weather == RaceWeather.Rain, sky.overcast);
        Assert.Equal(map.Time == VX_GamePlayHandler.DayOrNight.Night, sky.moon);
        // An overcast sky has no disc, which a zero direction stands for.
        if (sky.overcast) Assert.Equal(Vector3.Zero, sky.DiscDirection);
        else
        {
            // A light's forward points the way its rays travel, so the sun lies the opposite way.
            Assert.True(Vector3.Distance(-sun.Transform.Forward, sky.DiscDirection) < 1e-4f, $"{map.Name}: disc at {sky.DiscDirection}, sun from {-sun.Transform.Forward}");
            Assert.True(Vector3.Distance(SkyMeshes.Direction(map.SunAzimuth, map.SunPitch), sky.DiscDirection) < 1e-3f, $"{map.Name}: the sun stands at the map's azimuth and pitch");
        }
        // Everything of the sky and the far rings lies inside the camera's reach, or it would be cut away.
        var camera = Camera.Main!;
        foreach (var r in sky.Parts.Concat(far.Parts.Where(p => p.Object.Name is "Hills" or "Mountains" or "Skyline")))
        {
            // Vertices are moved into world space first, because the camera's far plane is
            // compared with real distances and not with mesh coordinates.
            float farthest = r.Mesh!.Vertices.Max(v => Vector3.Distance(r.Transform.TransformPoint(v), camera.Transform.Position));
            Assert.True(farthest < camera.FarClipPlane, $"{map.Name}: {r.Object.Name} reaches {farthest:F0} m, beyond the camera's {camera.FarClipPlane} m");
        }
    }
}

using Racer.Engine;
using Racer.Engine.Audio;
using Racer.Engine.Rendering;
using Racer.Game.Competition;
using Racer.Kits.Racing;

namespace Racer.Game.Race;

/// <summary>The racing kit's part of a race scene: road, traffic, floating origin and the race camera.</summary>
internal static class RaceTrack
{
    private static RoadSettings Road => VX_VeloraProperties.Instance.road;

    public static float HalfWidth => Road.HalfWidth;

    /// <summary>The lanes the player drives in: every lane one-way, the lanes right of the centre two-way.</summary>
    public static float[] LaneCentres(bool twoWay)
    {
        var lanes = new List<float>();
        for (int i = 0; i < Road.lanes; i++)
        {
            float x = Road.LaneX(i);
            if (!twoWay || x > 0f) lanes.Add(x);
        }
        return lanes.ToArray();
    }

    /// <summary>Where the player car starts sideways: the first lane right of the centre.</summary>
    public static float SpawnX(bool twoWay) => Road.LaneX(Road.lanes / 2);

    public static void Build(World world, RaceMap map, bool twoWay)
    {
        var random = RaceSeed.Begin();
        world.Create("Road", o =>
        {
            var road = o.AddComponent<VX_Road>();
            road.twoWay = twoWay;
            road.lampsLit = map.StreetLights;
            road.asphalt = map.RoadColor;
            road.scenery = map.Scenery;
            road.grass = map.GroundColor;
        });
        world.Create("Sky", o =>
        {
            var sky = o.AddComponent<RoadSky>();
            sky.radius = map.FogEnd * 0.9f;
            sky.moon = map.Time == VX_GamePlayHandler.DayOrNight.Night;
            sky.overcast = map.Weather == RaceWeather.Rain;
            sky.cloudCover = map.CloudCover;
            sky.cloudColor = map.CloudColor;
        });
        world.Create("Distant Scenery", o =>
        {
            var far = o.AddComponent<DistantScenery>();
            far.scenery = map.Scenery;
            far.fogEnd = map.FogEnd;
            far.lit = map.StreetLights;
        });
        if (map.Traffic)
            world.Create("VX_TrafficPooling", o =>
            {
                var pool = o.AddComponent<VX_TrafficPooling>();
                pool.twoWay = twoWay;
                pool.map = map.Name;
                pool.randomSource = random;
                // Online both clients must see the same traffic; each would ramp it up by its own car's distance.
                if (RaceSetup.Multiplayer)
                {
                    var steady = VX_VeloraProperties.Instance.traffic.Copy();
                    steady.difficulty = new TrafficDifficulty();
                    // The rival's car, which arrives a moment after the road is filled, starts beside the player's.
                    steady.openingBeside = false;
                    pool.settings = steady;
                }
            });
        world.Create("VX_FixFloatingOrigin", o => o.AddComponent<VX_FixFloatingOrigin>());
        world.Create("Main Camera", o =>
        {
            o.Tag = Camera.MainCameraTag;
            var camera = o.AddComponent<Camera>();
            // Nothing past the fog is drawn: what it would hide costs frames and shows nothing.
            camera.FarClipPlane = map.FogEnd + 5f;
            o.AddComponent<AudioListener>();
            o.AddComponent<VX_CarCamera>();
            o.AddComponent<SpeedStreaks>();
        });
    }
}

/*
 * Builds two kinds of scene in a world the caller owns: a drivable race with traffic, and a static
 * row of cars for looking at. Build reads the static PoolSize and DensityPerKm, so these must be
 * set before it is called, and they stay in force for later builds. It returns the player's
 * controller, from which a caller can read the speed.
 */
using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Rendering;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Bench.Kits;

/// <summary>A road with full traffic and a player car on autopilot, as a race has them.</summary>
internal static class KitScene
{
    /// <summary>
    /// The twoWay flag goes to the road, the autopilot and the traffic alike; the three must agree,
    /// or the driver and the traffic would follow different rules from the road.
    /// </summary>
    public static CarController Build(World world, bool twoWay, bool night, string style = "coupe", bool wet = false)
    {
        var env = RenderWorld.Of(world).Environment;
        env.Fog = true;
        env.FogStart = 150f;
        env.FogEnd = 650f;
        // Night sets its own fog colour, a little darker than its horizon, while day reuses the
        // horizon colour so that distant road fades into the sky.
        if (night)
        {
            env.AmbientLight = new Color(0.08f, 0.09f, 0.14f);
            env.SkyTop = new Color(0.02f, 0.03f, 0.07f);
            env.SkyHorizon = new Color(0.08f, 0.09f, 0.16f);
            env.FogColor = new Color(0.05f, 0.06f, 0.1f);
        }
        else env.FogColor = env.SkyHorizon;
        world.Create("Sun", o =>
        {
            // The angles are in radians: a yaw of about 34 degrees and a pitch of about 52.
            o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0f);
            var l = o.AddComponent<Light>();
            l.Type = LightType.Directional;
            l.Intensity = night ? 0.15f : 1.1f;
        });
        world.Create("Road", o =>
        {
            var road = o.AddComponent<VX_Road>();
            road.twoWay = twoWay;
            road.lampsLit = night;
            road.wet = wet;
        });
        var design = new CarBuildSpec { BodyStyle = style, TopSpeed = 260f, EngineTorque = 520f, Mass = 1350f, BodyColor = new Color(0.85f, 0.1f, 0.1f) };
        var car = CarSpawner.Spawn(new Template("Bench Car", o => VehicleBuilder.Build(o, design)), new Vector3(1.5f, 0.6f, 0f), Quaternion.Identity,
            asPlayer: true, canControl: true, engineRunning: true);
        var controller = car.GetComponent<CarController>()!;
        controller.lowBeamHeadlightsOn = night;
        var bot = car.AddComponent<AutopilotDriver>();
        bot.twoWay = twoWay;
        // The car starts already rolling along +Z, which shortens the time it needs to get up to
        // speed.
        controller.Rigid!.Velocity = new Vector3(0f, 0f, 30f);
        world.Create("Traffic", o =>
        {
            var p = o.AddComponent<VX_TrafficPooling>();
            p.twoWay = twoWay;
            // A fixed seed, so that runs do not differ by the seed they were given.
            p.seed = 5;
            // Without an override the pool's settings are left untouched; with one, the changes go
            // onto a copy of the shared traffic settings.
            if (PoolSize > 0 || DensityPerKm > 0f)
            {
                p.settings = VX_VeloraProperties.Instance.traffic.Copy();
                if (PoolSize > 0) p.settings.poolSize = PoolSize;
                // One density fills both the one-way and the two-way setting, so the override
                // applies whichever way the road runs.
                if (DensityPerKm > 0f)
                    p.settings.densityOneWay = p.settings.densityTwoWay = new TrafficDensity(DensityPerKm, DensityPerKm, 0f);
            }
        });
        world.Create("Floating Origin", o => o.AddComponent<VX_FixFloatingOrigin>());
        world.Create("Main Camera", o => o.AddComponent<VX_CarCamera>().rememberView = false);
        return controller;
    }

    /// <summary>Traffic pool size of the next scene built; 0 keeps the kit's setting.</summary>
    public static int PoolSize { get; set; }

    /// <summary>A fixed traffic density (cars per km) for the next scene built; 0 keeps the kit's curve.</summary>
    public static float DensityPerKm { get; set; }

    /// <summary>One car of each class side by side on the road, seen from the side, for a look at their shapes.</summary>
    public static void Lineup(World world)
    {
        world.Create("Sun", o =>
        {
            o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0f);
            o.AddComponent<Light>().Type = LightType.Directional;
        });
        world.Create("Road", o => o.AddComponent<VX_Road>());
        // One colour per body style, taken by index: a seventh style would run past the end of
        // this array and throw.
        var colours = new[] { new Color(0.85f, 0.1f, 0.1f), new Color(0.1f, 0.3f, 0.8f), new Color(0.95f, 0.75f, 0.1f), new Color(0.1f, 0.55f, 0.25f), new Color(0.9f, 0.9f, 0.9f), new Color(0.5f, 0.1f, 0.6f) };
        int i = 0;
        foreach (var style in CarBuildSpec.BodyStyles)
        {
            var design = new CarBuildSpec { BodyStyle = style };
            var car = world.Create(style, o => VehicleBuilder.Build(o, design));
            // Cars stand 6 apart along Z, so six of them span 0 to 30 with their middle at 15, the
            // Z at which the camera stands and aims.
            car.Transform.Position = new Vector3(-3f, 0.6f, i * 6f);
            car.GetComponent<VX_VehicleUpgrade_PaintManager>()!.Paint(colours[i]);
            i++;
        }
        world.Create("Main Camera", o =>
        {
            o.AddComponent<Camera>();
            o.Tag = Camera.MainCameraTag;
            // Camera and target share the same Z, which gives a square side view, looking slightly
            // down from 3.5 to 0.5.
            o.Transform.Position = new Vector3(14f, 3.5f, 15f);
            o.Transform.LookAt(new Vector3(-3f, 0.5f, 15f));
        });
    }
}

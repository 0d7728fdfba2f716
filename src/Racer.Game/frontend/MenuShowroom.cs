using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Rendering;
using Racer.Game.Gallery;

namespace Racer.Game.Frontend;

/// <summary>The showroom behind the menu: a dark studio with a lit turntable where the selected car stands.</summary>
internal static class MenuShowroom
{
    /// <summary>Where the car stands (on the turntable) and the menu's camera.</summary>
    public sealed record Parts(Transform Spot, Camera Camera, SceneObject RepairAssets);

    /// <summary>The garage camera's nearest and farthest orbit around the car, metres.</summary>
    public const float NearestOrbit = 6.5f, FarthestOrbit = 14f;

    /// <summary>How far from the car the garage's props stand: clear of the farthest orbit, their own size included.</summary>
    public const float PropRadius = FarthestOrbit + 3f;

    private static Vector3 AtPropRadius(float radians, float height) =>
        new(MathF.Sin(radians) * PropRadius, height, MathF.Cos(radians) * PropRadius);

    public static Parts Build(World world)
    {
        var env = RenderSettings.Environment;
        env.AmbientLight = new Color(0.3f, 0.32f, 0.4f);
        env.SkyTop = new Color(0.02f, 0.03f, 0.06f);
        env.SkyHorizon = new Color(0.09f, 0.1f, 0.16f);
        env.Fog = true;
        env.FogMode = FogMode.Linear;
        env.FogColor = new Color(0.05f, 0.06f, 0.1f);
        env.FogStart = 14f;
        env.FogEnd = 45f;

        world.Create("Key Light", o =>
        {
            var key = o.AddComponent<Light>();
            key.Type = LightType.Directional;
            key.Color = new Color(1f, 0.95f, 0.88f);
            key.Intensity = 1f;
            key.Shadows = LightShadows.Hard;
            o.Transform.EulerAngles = new Vector3(55f, -35f, 0f);
        });
        // A warm key and a cool rim, both per vertex: the software rasteriser pays dearly for per-pixel lights on the floor.
        world.Create("Rim Light", o =>
        {
            var rim = o.AddComponent<Light>();
            rim.Type = LightType.Directional;
            rim.Color = new Color(0.45f, 0.6f, 1f);
            rim.Intensity = 0.45f;
            o.Transform.EulerAngles = new Vector3(25f, 150f, 0f);
        });

        var floor = new Material("Showroom Floor", new Color(0.1f, 0.11f, 0.14f));
        ShapeFactory.Create("Floor", Primitives.Plane, floor, null, Vector3.Zero, new Vector3(120f, 1f, 120f));
        var ring = new Material("Turntable Ring", new Color(1f, 0.78f, 0.2f)) { Emission = new Color(0.5f, 0.36f, 0.05f) };
        ShapeFactory.Create("Turntable Ring", Primitives.Cylinder, ring, null, new Vector3(0f, 0.02f, 0f), new Vector3(7.2f, 0.04f, 7.2f));
        var stage = new Material("Turntable", new Color(0.22f, 0.23f, 0.28f));
        var table = world.Create("Showroom Turntable", o => o.AddComponent<GalleryTurntable>().degreesPerSecond = 12f);
        ShapeFactory.Create("Turntable Disc", Primitives.Cylinder, stage, table.Transform, new Vector3(0f, 0.06f, 0f), new Vector3(6.8f, 0.12f, 6.8f));
        var spot = world.Create("Car Spawn Location", _ => { }, table.Transform);
        spot.Transform.LocalPosition = new Vector3(0f, 0.12f, 0f);
        spot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);

        // Tools and stands shown behind the car while the garage is open, beyond the garage camera's farthest orbit
        // (PropRadius), so they never come between the camera and the car.
        var repair = world.Create("Repair Assets", _ => { });
        var metal = new Material("Tool Stand", new Color(0.3f, 0.32f, 0.36f));
        ShapeFactory.Box("Tool Cabinet", metal, repair.Transform, AtPropRadius(-0.6f, 0.9f), new Vector3(1.6f, 1.8f, 0.7f));
        ShapeFactory.Box("Tyre Rack", metal, repair.Transform, AtPropRadius(0.55f, 1.1f), new Vector3(2.2f, 2.2f, 0.5f));
        repair.SetActive(false);

        Camera camera = null!;
        world.Create("Main Camera", o =>
        {
            o.Tag = Camera.MainCameraTag;
            camera = o.AddComponent<Camera>();
            camera.FieldOfView = 32f;
            camera.ClearFlags = CameraClearFlags.Skybox;
            // The car sits right of centre, clear of the menu column on the left.
            o.Transform.Position = new Vector3(-5.2f, 2.9f, -10.4f);
            o.Transform.LookAt(new Vector3(-2.3f, 0.6f, 0f));
        });
        return new Parts(spot.Transform, camera, repair);
    }
}

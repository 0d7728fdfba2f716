using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Rendering;
using Racer.Game.Garage;

namespace Racer.Game.Frontend;

/// <summary>The showroom behind the menu: the garage's stage, where the selected car stands on the turntable, and the menu's camera.</summary>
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
        // The garage's stage: the menu's car stands on the same turntable, floor and lights.
        var stage = ShowroomStage.Build(world);
        var spot = stage.Spot;
        spot.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);

        // Tools and stands shown behind the car while the garage is open, beyond the garage camera's farthest orbit
        // (PropRadius), so they never come between the camera and the car.
        var repair = world.Create("Repair Assets", _ => { });
        BuildToolCabinet(repair.Transform, -0.6f);
        BuildTyreRack(repair.Transform, 0.55f);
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
        return new Parts(spot, camera, repair);
    }

    // A red roll cabinet: chrome drawer pulls on the side toward the car and a lit strip on top, so it reads in the dark.
    private static void BuildToolCabinet(Transform parent, float radians)
    {
        var at = AtPropRadius(radians, 0.9f);
        ShapeFactory.Box("Tool Cabinet", new Material("Tool Cabinet", new Color(0.62f, 0.08f, 0.07f)) { Finish = SurfaceFinish.Gloss },
            parent, at, new Vector3(1.6f, 1.8f, 0.7f));
        var chrome = new Material("Drawer Pull", new Color(0.8f, 0.82f, 0.85f)) { Finish = SurfaceFinish.Chrome };
        var front = TowardCar(at) * 0.37f;
        for (int i = 0; i < 5; i++)
            ShapeFactory.Box("Drawer Pull", chrome, parent, at + front + new Vector3(0f, 0.62f - i * 0.3f, 0f), new Vector3(1.0f, 0.04f, 0.04f));
        var light = new Material("Work Light", new Color(0.95f, 0.95f, 0.9f)) { Emission = new Color(0.9f, 0.9f, 0.85f), Unlit = true };
        ShapeFactory.Box("Work Light", light, parent, at + new Vector3(0f, 0.93f, 0f), new Vector3(1.5f, 0.05f, 0.2f));
    }

    // A steel board with three tyres hung on it, toward the car.
    private static void BuildTyreRack(Transform parent, float radians)
    {
        var at = AtPropRadius(radians, 1.1f);
        ShapeFactory.Box("Tyre Rack", new Material("Tyre Rack", new Color(0.2f, 0.22f, 0.26f)) { Finish = SurfaceFinish.Metallic },
            parent, at, new Vector3(2.2f, 2.2f, 0.5f));
        var rubber = new Material("Tyre", new Color(0.05f, 0.05f, 0.06f)) { Finish = SurfaceFinish.Rubber };
        var rim = new Material("Rack Rim", new Color(0.72f, 0.74f, 0.78f)) { Finish = SurfaceFinish.Chrome };
        var toward = TowardCar(at);
        // The tyres' axles point at the car: a cylinder's axis is Y, tipped onto the line toward the car.
        var facing = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, toward)), MathF.PI / 2f);
        var side = Vector3.Cross(Vector3.UnitY, toward);
        for (int i = -1; i <= 1; i++)
        {
            var tyre = ShapeFactory.Create("Tyre", Primitives.Cylinder, rubber, parent, at + toward * 0.38f + side * (i * 0.7f) + new Vector3(0f, i == 0 ? 0.45f : -0.35f, 0f),
                new Vector3(0.64f, 0.24f, 0.64f));
            tyre.Transform.LocalRotation = facing;
            ShapeFactory.Create("Rack Rim", Primitives.Cylinder, rim, tyre.Transform, Vector3.Zero, new Vector3(0.62f, 1.05f, 0.62f));
        }
    }

    private static Vector3 TowardCar(Vector3 at) => Vector3.Normalize(new Vector3(-at.X, 0f, -at.Z));
}

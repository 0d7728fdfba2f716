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
        return new Parts(spot, camera, repair);
    }
}

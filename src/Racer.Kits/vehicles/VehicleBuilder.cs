using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Physics;
using Racer.Kits.Racing;

namespace Racer.Kits.Vehicles;

/// <summary>
/// Fills a car object from its build data: rigid body, body shapes, four wheels and the controller,
/// and, unless asked not to, the procedural model. The car's origin is at the height of the wheel mounts.
/// </summary>
public static class VehicleBuilder
{
    public const string WheelNames = "Wheel";

    public static CarController Build(SceneObject root, CarBuildSpec spec, bool withModel = true)
    {
        KitLayers.Ensure();
        root.Layer = KitLayers.PlayerCar;
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = spec.Mass;
        rb.AngularDrag = 0.1f;

        var shape = BodyShape.Of(spec.BodyStyle);
        spec = spec with { WheelRadius = spec.WheelRadius * shape.WheelScale };
        float mountHeight = spec.WheelRadius + spec.SuspensionDistance * (1f - 0.4f);
        float clearance = shape.Clearance;
        float bodyBottom = -mountHeight + clearance;
        float lowerHeight = spec.Height * 0.5f;
        var lower = root.AddComponent<BoxCollider>();
        lower.Size = new Vector3(spec.Width, lowerHeight, spec.Length);
        lower.Center = new Vector3(0f, bodyBottom + lowerHeight / 2f, 0f);
        lower.Friction = 0.3f;

        var cabinObj = new SceneObject(root.World, "Cabin Collider", root.Transform) { Layer = KitLayers.PlayerCar };
        var cabin = cabinObj.AddComponent<BoxCollider>();
        float cabinHeight = spec.Height - clearance - lowerHeight;
        cabin.Size = new Vector3(spec.Width * 0.82f, MathF.Max(cabinHeight, 0.2f), spec.Length * 0.5f);
        cabin.Center = new Vector3(0f, bodyBottom + lowerHeight + cabin.Size.Y / 2f, -spec.Length * 0.05f);
        cabin.Friction = 0.3f;

        var controller = root.AddComponent<CarController>();
        controller.maxEngineTorque = spec.EngineTorque;
        controller.brakeTorque = spec.BrakeTorque;
        controller.maxspeed = spec.TopSpeed;
        controller.centerOfMass = new Vector3(0f, bodyBottom + 0.25f, 0.05f);
        controller.wheels = BuildWheels(root, spec);
        if (withModel)
        {
            CarModelFactory.Build(root, spec, controller);
            root.AddComponent<CarEngineSound>();
        }
        AddManagers(root, spec);
        return controller;
    }

    /// <summary>The per-car managers the garage and the race use on a player car.</summary>
    private static void AddManagers(SceneObject root, CarBuildSpec spec)
    {
        root.AddComponent<VX_VehicleUpgrade_UpgradeManager>();
        root.AddComponent<VX_VehicleUpgrade_PaintManager>();
        root.AddComponent<VX_VehicleUpgrade_WheelManager>();
        var neon = root.AddComponent<VX_VehicleUpgrade_NeonManager>();
        neon.length = spec.Length;
        neon.width = spec.Width;
        root.AddComponent<VX_ModApplier>();
    }

    private static CarWheel[] BuildWheels(SceneObject root, CarBuildSpec spec)
    {
        float x = spec.Width / 2f - spec.WheelRadius * 0.45f;
        float z = spec.Length / 2f - spec.WheelRadius * 1.6f;
        var wheels = new CarWheel[4];
        // Front pair first, each pair left then right: the controller's anti-roll bars pair them so.
        var places = new (string Name, float X, float Z, bool Front)[]
        {
            ("FL", -x, z, true), ("FR", x, z, true), ("RL", -x, -z, false), ("RR", x, -z, false),
        };
        for (int i = 0; i < 4; i++)
        {
            var (name, px, pz, front) = places[i];
            var o = new SceneObject(root.World, WheelNames + " " + name, root.Transform) { Layer = root.Layer };
            o.Transform.LocalPosition = new Vector3(px, 0f, pz);
            var w = o.AddComponent<CarWheel>();
            w.Radius = spec.WheelRadius;
            w.SuspensionDistance = spec.SuspensionDistance;
            w.IsSteered = front;
            w.IsPowered = !front || spec.BodyStyle is "suv" or "supercar";
            w.IsLeft = px < 0f;
            wheels[i] = w;
        }
        return wheels;
    }
}

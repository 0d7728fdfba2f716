/*
 * Assembles a drivable car on an object the caller supplies, working from a build spec. Build
 * first fixes the wheel size and body heights, then adds the rigid body and two stacked collision
 * boxes, the controller with its four wheels, the optional model and sounds, and finally the
 * managers. The order matters: the wheel objects copy the root's layer, while the drag figure and
 * the body frame read the radius of the first finished wheel.
 */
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

    public static CarController Build(SceneObject root, CarBuildSpec design, bool withModel = true)
    {
        KitLayers.Ensure();
        root.Layer = KitLayers.PlayerCar;
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = design.Mass;
        rb.AngularDrag = 0.1f;

        var shape = BodyShape.Of(design.BodyStyle);
        // Works on a copy, so the caller's spec keeps its own radius while the mount height,
        // wheels and model below all use the scaled one.
        design = design with { WheelRadius = design.WheelRadius * shape.WheelScale };
        // Height of the origin above the road with the springs 40% pressed in. A 0.34 m radius and
        // 0.2 m travel give 0.34 + 0.12 = 0.46, which puts the road at y = -0.46.
        float mountHeight = design.WheelRadius + design.SuspensionDistance * (1f - 0.4f);
        float clearance = shape.Clearance;
        float bodyBottom = -mountHeight + clearance;
        float lowerHeight = design.Height * 0.5f;
        var lower = root.AddComponent<BoxCollider>();
        lower.Size = new Vector3(design.Width, lowerHeight, design.Length);
        lower.Center = new Vector3(0f, bodyBottom + lowerHeight / 2f, 0f);
        lower.Friction = 0.3f;

        var cabinObj = new SceneObject(root.World, "Cabin Collider", root.Transform) { Layer = KitLayers.PlayerCar };
        var cabin = cabinObj.AddComponent<BoxCollider>();
        float cabinHeight = design.Height - clearance - lowerHeight;
        // The cabin takes the height left above the lower box, and the 0.2 m floor stops a low
        // body with high clearance from getting a flat or negative box.
        cabin.Size = new Vector3(design.Width * 0.82f, MathF.Max(cabinHeight, 0.2f), design.Length * 0.5f);
        cabin.Center = new Vector3(0f, bodyBottom + lowerHeight + cabin.Size.Y / 2f, -design.Length * 0.05f);
        cabin.Friction = 0.3f;

        var controller = root.AddComponent<CarController>();
        controller.maxEngineTorque = design.EngineTorque;
        controller.brakeTorque = design.BrakeTorque;
        controller.maxspeed = design.TopSpeed;
        controller.centerOfMass = new Vector3(0f, bodyBottom + 0.25f, 0.05f);
        controller.wheels = BuildWheels(root, design);
        controller.airDrag = CarController.AirDragFor(design.EngineTorque, design.TopSpeed, controller.wheels[0].Radius);
        if (withModel)
        {
            CarModelFactory.Build(root, design, controller);
            root.AddComponent<CarEngineSound>();
            root.AddComponent<CarDriveSounds>();
        }
        AddManagers(root, design, BodyFrame.Of(design, controller.wheels[0].Radius), withModel);
        return controller;
    }

    /// <summary>The per-car managers the garage and the race use on a player car.</summary>
    private static void AddManagers(SceneObject root, CarBuildSpec design, BodyFrame frame, bool withModel)
    {
        root.AddComponent<VX_VehicleUpgrade_UpgradeManager>();
        root.AddComponent<VX_VehicleUpgrade_PaintManager>();
        root.AddComponent<VX_VehicleUpgrade_WheelManager>();
        var neon = root.AddComponent<VX_VehicleUpgrade_NeonManager>();
        neon.length = design.Length;
        neon.width = design.Width;
        neon.ground = frame.Ground;
        neon.bottom = frame.Bottom;
        // Without a model the other managers are still added, but no appearance parts are fitted.
        if (withModel) CarAppearance.Fit(root, frame);
        root.AddComponent<VX_ModApplier>();
    }

    private static CarWheel[] BuildWheels(SceneObject root, CarBuildSpec design)
    {
        // Insets the wheels from the body's edges by shares of their radius: a 1.8 m wide car with
        // 0.34 m wheels gets x = 0.9 - 0.153 = 0.747.
        float x = design.Width / 2f - design.WheelRadius * 0.45f;
        float z = design.Length / 2f - design.WheelRadius * 1.6f;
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
            w.Radius = design.WheelRadius;
            w.SuspensionDistance = design.SuspensionDistance;
            w.IsSteered = front;
            // Rear wheels are always driven; the front pair joins them only for these two styles,
            // matched by exact lower-case name.
            w.IsPowered = !front || design.BodyStyle is "suv" or "supercar";
            w.IsLeft = px < 0f;
            wheels[i] = w;
        }
        return wheels;
    }
}

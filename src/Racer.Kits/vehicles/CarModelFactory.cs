using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Rendering;

namespace Racer.Kits.Vehicles;

/// <summary>
/// Builds the drawn model of a car from its build data: a body of boxes and ramps whose proportions
/// follow its class, wheels, head and tail lamps and the headlight beams.
/// </summary>
public static class CarModelFactory
{
    public const string BodyName = "Body";
    private static readonly Dictionary<string, Mesh> bodies = new();

    public static void Build(SceneObject root, CarBuildSpec design, CarController controller)
    {
        var shape = BodyShape.Of(design.BodyStyle);
        float radius = controller.wheels.Length > 0 ? controller.wheels[0].Radius : design.WheelRadius;
        float ground = -(radius + design.SuspensionDistance * 0.6f);
        var body = ShapeFactory.Create(BodyName, BodyMesh(design, shape, ground), new Material(design.BodyColor), root.Transform, Vector3.Zero, Vector3.One);
        body.Materials = ModelParts.Materials(design.BodyColor);
        foreach (var w in controller.wheels)
        {
            var visual = WheelModel.Attach(w.Transform, w.Radius, 0.24f, 0);
            w.Visual = visual.Transform;
            visual.Transform.LocalPosition = new Vector3(0f, -w.SuspensionDistance * 0.6f, 0f);
        }
        AddLights(root, design, ground, shape);
    }

    /// <summary>The body mesh of a class and size, shared between cars that have the same.</summary>
    public static Mesh BodyMesh(CarBuildSpec design, BodyShape shape, float ground)
    {
        // Shared by every world; tests run worlds side by side.
        lock (bodies)
        {
            string key = $"{design.BodyStyle}|{design.Length:0.00}|{design.Width:0.00}|{design.Height:0.00}|{ground:0.000}";
            if (bodies.TryGetValue(key, out var mesh)) return mesh;
            mesh = Body(design.Length, design.Width, design.Height, ground, shape).Build("Car " + key);
            bodies[key] = mesh;
            return mesh;
        }
    }

    /// <summary>The parts of a car body: ground at <paramref name="ground"/>, nose toward +Z.</summary>
    public static ModelParts Body(float length, float width, float height, float ground, BodyShape s)
    {
        var p = new ModelParts();
        var f = BodyFrame.Of(length, width, height, ground, s);
        float bottom = f.Bottom, belt = f.Belt, roof = f.Roof, half = f.HalfLength;
        float cabinW = f.CabinWidth;
        float cabinH = roof - belt;

        float nose = f.Nose;
        float bodyLength = length * 0.98f - nose;
        p.Box(ModelParts.Paint, new(0, (bottom + belt) / 2f, -nose / 2f), new(width, belt - bottom, bodyLength));
        if (nose > 0f)
        {
            // A wedge nose: half the body's height at the bumper, rising to the full height at the windscreen.
            float lowHalf = (belt - bottom) * 0.5f;
            p.Box(ModelParts.Paint, new(0, bottom + lowHalf / 2f, half - nose / 2f), new(width, lowHalf, nose));
            p.Ramp(ModelParts.Paint, new(0, bottom + lowHalf * 1.5f, half - nose / 2f), new(width, lowHalf, nose));
        }
        p.Box(ModelParts.Trim, new(0, bottom + 0.1f, half - 0.04f), new(width * 1.01f, 0.2f, 0.16f));
        p.Box(ModelParts.Trim, new(0, bottom + 0.1f, -half + 0.04f), new(width * 1.01f, 0.2f, 0.16f));
        p.Box(ModelParts.Trim, new(0, belt - 0.17f, half), new(width * 0.42f, 0.12f, 0.04f));
        p.Box(ModelParts.Trim, new(0, bottom + 0.03f, 0), new(width * 1.02f, 0.08f, length * 0.6f));
        foreach (float side in stackalloc[] { -1f, 1f })
        {
            p.Box(ModelParts.HeadLamp, new(side * width * 0.33f, belt - 0.1f, half + 0.005f), new(width * 0.22f, 0.1f, 0.04f));
            p.Box(ModelParts.TailLamp, new(side * width * 0.34f, belt - 0.1f, -half - 0.005f), new(width * 0.22f, 0.1f, 0.04f));
        }

        float zr = f.RoofRear, zf = f.RoofFront;
        float ws = f.Windscreen, rw = f.RearWindow;
        float band = cabinH - 0.08f;
        p.Box(ModelParts.Paint, new(0, roof - 0.04f, (zr + zf) / 2f), new(cabinW, 0.08f, zf - zr));
        p.Box(ModelParts.Glass, new(0, belt + band / 2f, (zr + zf) / 2f), new(cabinW, band, zf - zr));
        p.Box(ModelParts.Paint, new(0, belt + band / 2f, (zr + zf) / 2f), new(cabinW + 0.02f, band, 0.12f));
        p.Ramp(ModelParts.Glass, new(0, belt + cabinH / 2f, zf + ws / 2f), new(cabinW, cabinH, ws));
        if (rw > 0.02f) p.Ramp(ModelParts.Glass, new(0, belt + cabinH / 2f, zr - rw / 2f), new(cabinW, cabinH, rw), risesToFront: true);
        foreach (float side in stackalloc[] { -1f, 1f })
            p.Box(ModelParts.Trim, new(side * (cabinW / 2f + 0.08f), belt + 0.08f, zf + ws * 0.8f), new(0.12f, 0.09f, 0.14f));

        if (s.HoodScoop) p.Box(ModelParts.Trim, new(0, belt + 0.05f, half * 0.5f), new(width * 0.3f, 0.1f, length * 0.16f));
        if (s.Ducktail) p.Ramp(ModelParts.Paint, new(0, belt + 0.04f, -half + 0.2f), new(width * 0.96f, 0.08f, 0.36f));
        if (s.Wing)
        {
            p.Box(ModelParts.Trim, new(0, belt + 0.34f, -half + 0.22f), new(width * 0.96f, 0.05f, 0.34f));
            foreach (float side in stackalloc[] { -1f, 1f })
                p.Box(ModelParts.Trim, new(side * width * 0.3f, belt + 0.17f, -half + 0.25f), new(0.05f, 0.32f, 0.12f));
        }
        return p;
    }

    private static void AddLights(SceneObject root, CarBuildSpec design, float ground, BodyShape shape)
    {
        float y = ground + design.Height * shape.Belt - 0.1f;
        var lights = root.AddComponent<CarLights>();
        foreach (float side in stackalloc[] { -1f, 1f })
        {
            var at = new Vector3(side * design.Width * 0.33f, y, design.Length / 2f + 0.1f);
            lights.lowBeams.Add(Beam(root, side < 0 ? "Low Beam L" : "Low Beam R", at, range: 45f, angle: 70f, intensity: 1.4f, pitchDown: 6f));
            lights.highBeams.Add(Beam(root, side < 0 ? "High Beam L" : "High Beam R", at, range: 120f, angle: 34f, intensity: 2.6f, pitchDown: 1f));
        }
    }

    private static Light Beam(SceneObject root, string name, Vector3 at, float range, float angle, float intensity, float pitchDown)
    {
        Light light = null!;
        root.World.Create(name, o =>
        {
            o.Transform.LocalPosition = at;
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchDown * MathF.PI / 180f);
            light = o.AddComponent<Light>();
            light.Type = LightType.Spot;
            light.Color = new Color(1f, 0.96f, 0.86f);
            light.Range = range;
            light.SpotAngle = angle;
            light.Intensity = intensity;
            light.Enabled = false;
        }, root.Transform);
        return light;
    }
}

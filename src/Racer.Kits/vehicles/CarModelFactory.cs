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
    /// <summary>
    /// CarLights looks the body up by this name in Awake, so Build creates the body before it adds
    /// that component.
    /// </summary>
    public const string BodyName = "Body";
    private static readonly Dictionary<string, Mesh> bodies = new();

    public static void Build(SceneObject root, CarBuildSpec design, CarController controller)
    {
        var shape = design.ModelShape;
        var detail = RenderWorld.Of(root.World).ModelDetail;
        float radius = controller.wheels.Length > 0 ? controller.wheels[0].Radius : design.WheelRadius;
        float ground = -(radius + design.SuspensionDistance * 0.6f);
        float axle = controller.wheels.Length > 0 ? controller.wheels[0].Transform.LocalPosition.Z : 0f;
        var body = ShapeFactory.Create(BodyName, BodyMesh(design, shape, ground, detail, radius, axle), new Material(design.BodyColor), root.Transform, Vector3.Zero, Vector3.One);
        body.Materials = ModelParts.Materials(design.BodyColor, detail: detail, paintFinish: design.PaintFinish);
        foreach (var w in controller.wheels)
        {
            var visual = WheelModel.Attach(w.Transform, w.Radius, 0.24f, 0);
            w.Visual = visual.Transform;
            visual.Transform.LocalPosition = new Vector3(0f, -w.SuspensionDistance * 0.6f, 0f);
        }
        AddLights(root, design, BodyFrame.Of(design.Length, design.Width, design.Height, ground, shape), shape);
    }

    /// <summary>The body mesh of a shape and size, shared between cars that have the same.</summary>
    public static Mesh BodyMesh(CarBuildSpec design, BodyShape shape, float ground, ModelDetail detail = ModelDetail.Low, float wheelRadius = 0f, float axle = 0f)
    {
        // Shared by every world; tests run worlds side by side.
        lock (bodies)
        {
            string key = $"{shape}|{design.Length:0.00}|{design.Width:0.00}|{design.Height:0.00}|{ground:0.000}|{detail}|{wheelRadius:0.000}|{axle:0.000}";
            if (bodies.TryGetValue(key, out var mesh)) return mesh;
            mesh = Body(design.Length, design.Width, design.Height, ground, shape, detail, wheelRadius, axle).Build($"Car {design.BodyStyle} {design.Length:0.00} {detail}");
            bodies[key] = mesh;
            return mesh;
        }
    }

    /// <summary>
    /// The parts of a car body: ground at <paramref name="ground"/>, nose toward +Z. Low detail is the plain body of boxes
    /// and ramps; High adds a sloping boot, flared arches over the wheels (radius <paramref name="wheelRadius"/>, axles
    /// <paramref name="axle"/> metres fore and aft of the middle; both guessed from the ground when 0), mirrors on stalks,
    /// light clusters, a dim cabin behind see-through glass, and by <see cref="BodyShape.Trim"/> skirts, splitter, diffuser and chrome.
    /// </summary>
    public static ModelParts Body(float length, float width, float height, float ground, BodyShape s,
        ModelDetail detail = ModelDetail.Low, float wheelRadius = 0f, float axle = 0f)
    {
        var p = new ModelParts();
        var f = BodyFrame.Of(length, width, height, ground, s);
        bool high = detail == ModelDetail.High;
        float bottom = f.Bottom, belt = f.Belt, roof = f.Roof, half = f.HalfLength;
        float cabinW = f.CabinWidth;
        float cabinH = roof - belt;
        float flank = belt - bottom;

        float nose = f.Nose;
        float tail = high ? Math.Clamp(s.Tail, 0f, 0.3f) * length : 0f;
        float back = -half * 0.98f;
        float bodyLength = length * 0.98f - nose - tail;
        p.Box(ModelParts.Paint, new(0, (bottom + belt) / 2f, (tail - nose) / 2f), new(width, flank, bodyLength));
        float frontTop = belt, rearTop = belt;
        if (nose > 0f)
        {
            // A wedge nose: low at the bumper, rising to the full height at the windscreen.
            float drop = Math.Clamp(s.NoseDrop, 0.1f, 0.9f);
            float low = flank * (1f - drop);
            p.Box(ModelParts.Paint, new(0, bottom + low / 2f, half - nose / 2f), new(width, low, nose));
            p.Ramp(ModelParts.Paint, new(0, bottom + low + flank * drop / 2f, half - nose / 2f), new(width, flank * drop, nose));
            frontTop = bottom + low;
        }
        if (tail > 0f)
        {
            float drop = Math.Clamp(s.TailDrop, 0.1f, 0.9f);
            float low = flank * (1f - drop);
            p.Box(ModelParts.Paint, new(0, bottom + low / 2f, back + tail / 2f), new(width, low, tail));
            p.Ramp(ModelParts.Paint, new(0, bottom + low + flank * drop / 2f, back + tail / 2f), new(width, flank * drop, tail), risesToFront: true);
            rearTop = bottom + low;
        }
        p.Box(ModelParts.Trim, new(0, bottom + 0.1f, half - 0.04f), new(width * 1.01f, 0.2f, 0.16f));
        p.Box(ModelParts.Trim, new(0, bottom + 0.1f, -half + 0.04f), new(width * 1.01f, 0.2f, 0.16f));
        float grille = MathF.Max(bottom + 0.14f, frontTop - 0.17f);
        p.Box(ModelParts.Trim, new(0, grille, half), new(width * 0.42f, 0.12f, 0.04f));
        p.Box(ModelParts.Trim, new(0, bottom + 0.03f, 0), new(width * 1.02f, 0.08f, length * 0.6f));
        // A sloping nose carries its lamps on the slope; a blunt one in its face.
        var head = nose > 0f
            ? (Y: frontTop + (belt - frontTop) * 0.16f + 0.015f, Z: half - nose * 0.16f, Size: new Vector3(width * 0.22f, 0.05f, nose * 0.26f))
            : (Y: frontTop - 0.1f, Z: half + 0.005f, Size: new Vector3(width * 0.22f, 0.1f, 0.04f));
        float tailY = MathF.Max(bottom + 0.26f, rearTop - 0.1f);
        foreach (float side in stackalloc[] { -1f, 1f })
        {
            p.Box(ModelParts.HeadLamp, new(side * width * 0.33f, head.Y, head.Z), head.Size);
            p.Box(ModelParts.TailLamp, new(side * width * 0.34f, tailY, -half - 0.005f), new(width * 0.22f, 0.1f, 0.04f));
        }

        float zr = f.RoofRear, zf = f.RoofFront;
        float ws = f.Windscreen, rw = f.RearWindow;
        float band = cabinH - 0.08f;
        p.Box(ModelParts.Paint, new(0, roof - 0.04f, (zr + zf) / 2f), new(cabinW, 0.08f, zf - zr));
        p.Box(ModelParts.Glass, new(0, belt + band / 2f, (zr + zf) / 2f), new(cabinW, band, zf - zr));
        p.Box(ModelParts.Paint, new(0, belt + band / 2f, (zr + zf) / 2f), new(cabinW + 0.02f, band, 0.12f));
        p.Ramp(ModelParts.Glass, new(0, belt + cabinH / 2f, zf + ws / 2f), new(cabinW, cabinH, ws));
        if (rw > 0.02f) p.Ramp(ModelParts.Glass, new(0, belt + cabinH / 2f, zr - rw / 2f), new(cabinW, cabinH, rw), risesToFront: true);
        if (!high)
            foreach (float side in stackalloc[] { -1f, 1f })
                p.Box(ModelParts.Trim, new(side * (cabinW / 2f + 0.08f), belt + 0.08f, zf + ws * 0.8f), new(0.12f, 0.09f, 0.14f));

        if (s.HoodScoop) p.Box(ModelParts.Trim, new(0, belt + 0.05f, half * 0.5f), new(width * 0.3f, 0.1f, length * 0.16f));
        if (s.Ducktail) p.Ramp(ModelParts.Paint, new(0, rearTop + 0.04f, -half + 0.2f), new(width * 0.96f, 0.08f, 0.36f));
        if (s.Wing)
        {
            float lift = MathF.Max(0.12f, s.WingHeight);
            p.Box(ModelParts.Trim, new(0, belt + lift, -half + 0.22f), new(width * 0.96f, 0.05f, 0.34f));
            foreach (float side in stackalloc[] { -1f, 1f })
                p.Box(ModelParts.Trim, new(side * width * 0.3f, (rearTop + belt + lift) / 2f, -half + 0.25f), new(0.05f, belt + lift - rearTop, 0.12f));
        }
        if (high)
        {
            float r = wheelRadius > 0f ? wheelRadius : MathF.Max(0.25f, -ground - 0.12f);
            float axleZ = axle > 0f ? axle : half - r * 1.6f;
            Details(p, f, s, new Detail(width, length, flank, frontTop, rearTop, head.Y, head.Z, tailY, back, ground + r, r, axleZ));
        }
        return p;
    }

    // A thin bar along a sloping pane's edge, from the roof at z = roofEnd down to the waist <paramref name="run"/> metres
    // further toward <paramref name="way"/> (+1 the nose, -1 the tail).
    private static void Pillar(ModelParts p, float x, float belt, float rise, float roofEnd, float run, float way)
    {
        float length = MathF.Sqrt(run * run + rise * rise);
        float tilt = MathF.Atan2(rise, run) * way;
        p.Add(ModelParts.Paint, Primitives.Box, new(x, belt + rise / 2f, roofEnd + way * run / 2f), new(0.07f, 0.05f, length),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt));
    }

    private readonly record struct Detail(float Width, float Length, float Flank, float FrontTop, float RearTop, float HeadY, float HeadZ, float TailY,
        float Back, float WheelY, float WheelRadius, float Axle);

    // What a High body adds to the plain one.
    private static void Details(ModelParts p, BodyFrame f, BodyShape s, Detail d)
    {
        float width = d.Width, half = f.HalfLength, bottom = f.Bottom, belt = f.Belt, cabinW = f.CabinWidth;
        float r = d.WheelRadius;
        int trim = Math.Clamp(s.Trim, 0, 3);
        ReadOnlySpan<float> sides = stackalloc[] { -1f, 1f };

        // Arches: a flare over each wheel, rising from the sill, its ends ramped into the body side.
        float flare = MathF.Max(0.015f, s.Arches);
        float archTop = MathF.Min(belt - 0.02f, d.WheelY + r * 1.12f);
        float archLow = MathF.Max(bottom, d.WheelY - r * 0.1f);
        foreach (float z in stackalloc[] { d.Axle, -d.Axle })
        {
            float h = archTop - archLow;
            p.Box(ModelParts.Paint, new(0, archLow + h * 0.5f, z), new(width + flare * 2f, h, r * 2.3f));
        }

        // Pillars along the windscreen's and rear window's edges, so the glass reads as framed panes.
        float cabinH = f.Roof - belt;
        foreach (float side in sides)
        {
            float x = side * (cabinW / 2f - 0.03f);
            Pillar(p, x, belt, cabinH, f.RoofFront, f.Windscreen, 1f);
            if (f.RearWindow > 0.02f) Pillar(p, x, belt, cabinH, f.RoofRear, f.RearWindow, -1f);
        }

        // Mirrors on stalks, painted.
        foreach (float side in sides)
        {
            float x = side * (cabinW / 2f + 0.05f);
            p.Box(ModelParts.Trim, new(x, belt + 0.05f, f.RoofFront + f.Windscreen * 0.78f), new(0.1f, 0.03f, 0.06f));
            p.Box(ModelParts.Paint, new(side * (cabinW / 2f + 0.13f), belt + 0.1f, f.RoofFront + f.Windscreen * 0.76f), new(0.13f, 0.09f, 0.15f));
            p.Box(ModelParts.Glass, new(side * (cabinW / 2f + 0.13f), belt + 0.1f, f.RoofFront + f.Windscreen * 0.76f - 0.08f), new(0.11f, 0.07f, 0.01f));
        }

        // Light clusters: a dark housing round each lens, a daytime strip, and on better cars twin projectors and a bar.
        foreach (float side in sides)
        {
            p.Box(ModelParts.Chrome, new(side * width * 0.33f, d.HeadY - 0.006f, d.HeadZ - 0.01f), new(width * 0.24f, 0.11f, f.Nose > 0f ? f.Nose * 0.28f : 0.04f));
            p.Box(ModelParts.HeadLamp, new(side * width * 0.33f, d.HeadY - (f.Nose > 0f ? 0.02f : 0.075f), f.Nose > 0f ? half - 0.02f : half + 0.004f), new(width * 0.2f, 0.02f, 0.03f));
            p.Box(ModelParts.Trim, new(side * width * 0.34f, d.TailY, -half + 0.005f), new(width * 0.25f, 0.13f, 0.04f));
            p.Box(ModelParts.TailLamp, new(side * width * 0.34f, d.TailY, -half - 0.012f), new(width * 0.14f, 0.04f, 0.02f));
            if (trim >= 2)
                foreach (float inner in stackalloc[] { -0.05f, 0.05f })
                    p.Box(ModelParts.HeadLamp, new(side * width * 0.33f + inner * width, d.HeadY + 0.012f, d.HeadZ + 0.012f), new(0.07f, 0.045f, 0.05f));
        }
        if (trim >= 3) p.Box(ModelParts.TailLamp, new(0, d.TailY + 0.04f, -half - 0.008f), new(width * 0.5f, 0.025f, 0.02f));
        // A third brake lamp under the rear window's top.
        p.Box(ModelParts.TailLamp, new(0, f.Roof - 0.05f, f.RoofRear - 0.02f), new(cabinW * 0.3f, 0.03f, 0.03f));

        // A dim cabin behind the glass: two seats, a dash and a wheel.
        float floor = belt - 0.12f, seatZ = (f.RoofRear + f.RoofFront) / 2f - 0.05f;
        foreach (float side in sides)
        {
            p.Box(ModelParts.Trim, new(side * cabinW * 0.24f, floor + 0.06f, seatZ + 0.05f), new(cabinW * 0.36f, 0.1f, 0.46f));
            p.Box(ModelParts.Trim, new(side * cabinW * 0.24f, floor + 0.36f, seatZ - 0.2f), new(cabinW * 0.34f, 0.55f, 0.09f));
        }
        p.Box(ModelParts.Trim, new(0, belt + 0.06f, f.RoofFront + 0.05f), new(cabinW * 0.94f, 0.16f, 0.3f));
        p.Box(ModelParts.Trim, new(-cabinW * 0.24f, belt + 0.16f, f.RoofFront - 0.12f), new(0.34f, 0.3f, 0.04f));

        // Chrome round the grille and along the window line.
        p.Box(ModelParts.Chrome, new(0, MathF.Max(bottom + 0.14f, d.FrontTop - 0.17f) + 0.07f, half + 0.01f), new(width * 0.44f, 0.025f, 0.04f));
        if (trim >= 1)
            foreach (float side in sides)
                p.Box(ModelParts.Chrome, new(side * (cabinW / 2f + 0.006f), belt + 0.015f, (f.RoofRear + f.RoofFront) / 2f), new(0.012f, 0.02f, f.RoofFront - f.RoofRear));

        // Exhaust tips: two, four on the top cars.
        int pipes = trim >= 3 ? 4 : trim >= 1 ? 2 : 1;
        for (int i = 0; i < pipes; i++)
        {
            float x = pipes == 1 ? -width * 0.3f : (i % 2 == 0 ? -1f : 1f) * width * (0.22f + 0.09f * (i / 2));
            p.Box(ModelParts.Chrome, new(x, bottom + 0.07f, -half - 0.03f), new(0.09f, 0.07f, 0.14f));
        }

        if (trim >= 1)
            foreach (float side in sides)
                p.Box(ModelParts.Trim, new(side * (width / 2f + 0.01f), bottom + 0.06f, 0), new(0.04f, 0.1f, d.Axle * 2f - r * 2.4f));
        if (trim >= 2)
        {
            // Splitter under the nose, diffuser with fins under the tail.
            p.Box(ModelParts.Trim, new(0, bottom - 0.01f, half - 0.08f), new(width * 1.02f, 0.03f, 0.3f));
            p.Box(ModelParts.Trim, new(0, bottom + 0.04f, -half + 0.14f), new(width * 0.7f, 0.06f, 0.34f));
            for (int i = 0; i < 4; i++)
                p.Box(ModelParts.Trim, new((i - 1.5f) * width * 0.16f, bottom + 0.09f, -half + 0.06f), new(0.025f, 0.14f, 0.26f));
        }
        if (s.Wing)
            foreach (float side in sides)
                p.Box(ModelParts.Trim, new(side * width * 0.48f, belt + MathF.Max(0.12f, s.WingHeight) + 0.04f, -half + 0.22f), new(0.02f, 0.14f, 0.38f));
        if (trim >= 3)
        {
            // Bonnet vents and a roof scoop's intake.
            foreach (float side in sides)
                p.Box(ModelParts.Trim, new(side * width * 0.2f, d.FrontTop + (belt - d.FrontTop) * 0.6f + 0.01f, half - f.Nose * 0.6f), new(width * 0.16f, 0.02f, 0.22f));
        }
    }

    private static void AddLights(SceneObject root, CarBuildSpec design, BodyFrame frame, BodyShape shape)
    {
        float y = shape.Nose > 0f ? frame.Bottom + (frame.Belt - frame.Bottom) * (1f - Math.Clamp(shape.NoseDrop, 0.1f, 0.9f)) : frame.Belt - 0.1f;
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
        // Filled in by the callback, so World.Create has to run it before returning.
        Light light = null!;
        root.World.Create(name, o =>
        {
            o.Transform.LocalPosition = at;
            // A positive turn about X tips +Z downward. From 0.7 m up, the low beam's 6 degrees
            // puts its axis on a flat road about 6.7 m ahead.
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

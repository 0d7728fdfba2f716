/*
 * Builds the traffic cars from simple solids, in metres, with the origin on the ground under the
 * middle of the car, the nose toward +Z and +X as the right side. Each template's callback runs
 * Build, which takes every dimension from Size and fetches a shared mesh and material set. A mesh
 * missing from the cache is assembled by Parts, which picks the builder for the kind and then adds
 * the wheels. Both caches are static and used by all worlds, so they are only touched under their
 * own locks.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Physics;
using Racer.Engine.Rendering;
using Racer.Kits.Vehicles;

namespace Racer.Kits.Racing;

/// <summary>Templates of the traffic cars: kinematic bodies on the traffic layer with a model per kind.</summary>
public static class TrafficModelFactory
{
    /// <summary>
    /// Equal to the number of car styles, so that Templates yields each style once; with a lower
    /// number the last styles would get no template.
    /// </summary>
    public const int Variants = 4;

    /// <summary>
    /// The variant is the index here, so reordering the styles changes which template gets which
    /// body. Size finds the taller SUV by its name, so renaming that entry would give it the low
    /// car's dimensions.
    /// </summary>
    private static readonly string[] carStyles = { "sedan", "hatchback", "suv", "coupe" };

    private static readonly Color[] palette =
    {
        new(0.75f, 0.1f, 0.1f), new(0.1f, 0.25f, 0.65f), new(0.9f, 0.9f, 0.88f), new(0.12f, 0.12f, 0.13f),
        new(0.55f, 0.56f, 0.58f), new(0.1f, 0.45f, 0.25f), new(0.9f, 0.6f, 0.1f), new(0.45f, 0.15f, 0.5f),
    };

    /// <summary>Length, width and height of a kind (and variant, for cars).</summary>
    public static Vector3 Size(TrafficCarKind kind, int variant) => kind switch
    {
        TrafficCarKind.Van => new(2.0f, 2.3f, 5.2f),
        TrafficCarKind.Truck => new(2.5f, 3.6f, 9.0f),
        TrafficCarKind.Bus => new(2.55f, 3.2f, 12f),
        _ => carStyles[Math.Abs(variant) % carStyles.Length] == "suv" ? new(1.9f, 1.75f, 4.6f) : new(1.8f, 1.45f, 4.3f),
    };

    /// <summary>The template name of a kind and variant, e.g. "Traffic Van 2".</summary>
    public static string TemplateName(TrafficCarKind kind, int variant) => $"Traffic {kind} {Math.Abs(variant) % Variants}";

    /// <summary>Every traffic template, for registering as loadable resources.</summary>
    public static IEnumerable<Template> Templates()
    {
        // Runs lazily, as the caller enumerates: four kinds times four variants make 16 templates,
        // and enumerating again makes new ones.
        foreach (var kind in Enum.GetValues<TrafficCarKind>())
            for (int v = 0; v < Variants; v++)
                yield return Template(kind, v);
    }

    /// <summary>
    /// Steps of three through eight paints give a kind's four variants different colours: cars take
    /// entries 0, 3, 6 and 1, vans 1, 4, 7 and 2.
    /// </summary>
    public static Template Template(TrafficCarKind kind, int variant) =>
        new(TemplateName(kind, variant), o => Build(o, kind, variant, palette[(variant * 3 + (int)kind) % palette.Length]));

    /// <summary>Fills a traffic car object: body, shape, controller component, model and indicators.</summary>
    public static VX_TrafficCar Build(SceneObject o, TrafficCarKind kind, int variant, Color paint)
    {
        KitLayers.Ensure();
        var size = Size(kind, variant);
        o.Layer = VX_VeloraProperties.Instance.trafficCarLayer;
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        rb.Mass = kind switch { TrafficCarKind.Truck => 12000f, TrafficCarKind.Bus => 11000f, TrafficCarKind.Van => 2500f, _ => 1400f };
        var box = o.AddComponent<BoxCollider>();
        // The collider starts 0.2 m above the ground and still ends at the full height: a van's is
        // 2.1 m tall, centred at 1.25 m, and so spans 0.2 to 2.3 m.
        box.Size = size with { Y = size.Y - 0.2f };
        box.Center = new Vector3(0f, 0.2f + box.Size.Y / 2f, 0f);
        var car = o.AddComponent<VX_TrafficCar>();
        car.kind = kind;
        car.width = size.X;
        car.length = size.Z;

        // Read once and used for both the mesh and the materials, so the two match in detail.
        var detail = RenderWorld.Of(o.World).ModelDetail;
        // The mesh is already in metres and stands on the ground, hence no offset and unit scale.
        // The paint material passed here gives way to the shared set assigned next.
        var body = ShapeFactory.Create(CarModelFactory.BodyName, Mesh(kind, variant, detail), new Material(paint), o.Transform, Vector3.Zero, Vector3.One);
        // Every car of a template wears the same materials, so the renderer can draw them together.
        body.SharedMaterials = SharedMaterials(kind, variant, paint, detail);
        // Both lights sit at the front, 0.1 m in from the side and just proud of the nose; on a
        // van the left one is at x -0.9, z 2.63.
        car.indicatorLeft = Indicator(o, "Indicator L", new Vector3(-size.X / 2f + 0.1f, 0.8f, size.Z / 2f + 0.03f));
        car.indicatorRight = Indicator(o, "Indicator R", new Vector3(size.X / 2f - 0.1f, 0.8f, size.Z / 2f + 0.03f));
        return car;
    }

    private static readonly Dictionary<(TrafficCarKind, int, ModelDetail), Mesh> meshes = new();
    /// <summary>
    /// Paint is part of the key because Build accepts any colour, not just the template's own.
    /// </summary>
    private static readonly Dictionary<(TrafficCarKind, int, Color, ModelDetail), Material[]> materialSets = new();

    private static readonly Color[] containers =
    {
        new(0.92f, 0.92f, 0.9f), new(0.75f, 0.77f, 0.8f), new(0.85f, 0.78f, 0.6f), new(0.2f, 0.35f, 0.65f), new(0.7f, 0.15f, 0.12f),
    };

    private static Material[] SharedMaterials(TrafficCarKind kind, int variant, Color paint, ModelDetail detail)
    {
        // Shared by every world; tests run worlds side by side.
        lock (materialSets)
        {
            // The variant is wrapped as in TemplateName, so variants 1 and 5 in the same paint
            // share one set.
            var key = (kind, Math.Abs(variant) % Variants, paint, detail);
            // Only trucks pick a secondary colour by variant. Cars of odd variants, the hatchback
            // and the coupe, get metallic paint; everything else is gloss.
            if (!materialSets.TryGetValue(key, out var set))
                materialSets[key] = set = ModelParts.Materials(paint, secondary: kind == TrafficCarKind.Truck ? containers[key.Item2 % containers.Length] : null,
                    detail: detail, paintFinish: kind == TrafficCarKind.Car && key.Item2 % 2 == 1 ? SurfaceFinish.Metallic : SurfaceFinish.Gloss);
            return set;
        }
    }

    /// <summary>The model of a kind and variant at a detail, wheels included, shared by every car of it.</summary>
    public static Mesh Mesh(TrafficCarKind kind, int variant, ModelDetail detail)
    {
        // Shared by every world; tests run worlds side by side.
        lock (meshes)
        {
            // Only cars differ in shape by variant; the other kinds use 0, so all vans at one
            // detail share a mesh.
            var key = (kind, kind == TrafficCarKind.Car ? Math.Abs(variant) % carStyles.Length : 0, detail);
            // The mesh is named after whichever variant asked first, so the name of a shared van,
            // truck or bus mesh does not tell the variant of the car wearing it. Building inside
            // the lock keeps two worlds from making the same mesh twice.
            if (!meshes.TryGetValue(key, out var m)) meshes[key] = m = Parts(kind, variant, detail).Build(TemplateName(kind, variant) + " " + detail);
            return m;
        }
    }

    private static ModelParts Parts(TrafficCarKind kind, int variant, ModelDetail detail)
    {
        var size = Size(kind, variant);
        bool high = detail == ModelDetail.High;
        // The car body is given the same wheel radius and front axle distance that AddWheels works
        // out for itself, 1.49 m for a 4.3 m car; change one and the other must follow.
        var parts = kind switch
        {
            TrafficCarKind.Van => Van(size, high),
            TrafficCarKind.Truck => Truck(size, high),
            TrafficCarKind.Bus => Bus(size, high),
            _ => CarModelFactory.Body(size.Z, size.X, size.Y, 0f, BodyShape.Of(carStyles[Math.Abs(variant) % carStyles.Length]), detail, CarWheelRadius, size.Z / 2f - CarWheelRadius * 2f),
        };
        AddWheels(parts, kind, size);
        return parts;
    }

    /// <summary>
    /// Vans use this radius too; trucks and buses have their own in AddWheels.
    /// </summary>
    private const float CarWheelRadius = 0.33f;

    /// <summary>
    /// One material serves the indicators of all traffic cars, so changing its colour would change
    /// every one of them.
    /// </summary>
    private static readonly Material amber = new("Indicator", new Color(1f, 0.6f, 0.05f)) { Emission = new Color(1f, 0.55f, 0.05f) };

    private static MeshRenderer Indicator(SceneObject o, string name, Vector3 at)
    {
        var r = ShapeFactory.Box(name, amber, o.Transform, at, new Vector3(0.18f, 0.12f, 0.06f));
        r.CastShadows = false;
        r.Enabled = false;
        return r;
    }

    // Traffic wheels do not turn, so they are part of the body and cost no draws of their own.
    private static void AddWheels(ModelParts parts, TrafficCarKind kind, Vector3 size)
    {
        float r = kind is TrafficCarKind.Truck or TrafficCarKind.Bus ? 0.5f : CarWheelRadius;
        float x = size.X / 2f - 0.18f;
        float front = size.Z / 2f - r * 2f;
        // A truck has a pair of rear axles 1.1 m apart, at z -3.1 and -2.0 with the front one at
        // 3.5, which leaves 0.1 m between the 1 m wheels. Other kinds have two axles placed
        // symmetrically.
        var axles = kind == TrafficCarKind.Truck ? new[] { front, -size.Z / 2f + 1.4f, -size.Z / 2f + 2.5f } : new[] { front, -front };
        // The cylinder stands along Y, so a quarter turn about Z lays its axis across the car.
        var turnToX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        foreach (float z in axles)
        foreach (float side in new[] { -1f, 1f })
        {
            parts.Add(ModelParts.Trim, Primitives.Cylinder, new Vector3(side * x, r, z), new Vector3(r * 2f, 0.26f, r * 2f), turnToX);
            // The hub is as wide as the tyre but set 0.01 m further out, so its face shows instead
            // of lying in the same plane.
            parts.Add(ModelParts.Secondary, Primitives.Cylinder, new Vector3(side * (x + 0.01f), r, z), new Vector3(r * 1.2f, 0.26f, r * 1.2f), turnToX);
        }
    }

    private static void Lamps(ModelParts p, Vector3 size, float y)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            // Centred 0.01 m beyond the body with a depth of 0.04 m, so a lamp is partly sunk in
            // and leaves no gap.
            p.Box(ModelParts.HeadLamp, new(side * size.X * 0.36f, y, size.Z / 2f + 0.01f), new(0.3f, 0.14f, 0.04f));
            p.Box(ModelParts.TailLamp, new(side * size.X * 0.4f, y, -size.Z / 2f - 0.01f), new(0.22f, 0.18f, 0.04f));
        }
        p.Box(ModelParts.Trim, new(0, 0.35f, size.Z / 2f - 0.05f), new(size.X * 1.01f, 0.24f, 0.14f));
        p.Box(ModelParts.Trim, new(0, 0.35f, -size.Z / 2f + 0.05f), new(size.X * 1.01f, 0.24f, 0.14f));
    }

    private static ModelParts Van(Vector3 s, bool high)
    {
        var p = new ModelParts();
        float nose = 1.1f;
        p.Box(ModelParts.Paint, new(0, 0.65f, 0), new(s.X, 0.9f, s.Z));
        // The 1.1 in the heights is the top of the lower body, 0.65 + 0.9 / 2, and only happens to
        // equal the nose length. The upper body stops where the nose begins, and the glass ramp
        // fills the rest.
        p.Box(ModelParts.Paint, new(0, (1.1f + s.Y) / 2f, -nose / 2f), new(s.X, s.Y - 1.1f, s.Z - nose));
        p.Ramp(ModelParts.Glass, new(0, (1.1f + s.Y) / 2f, s.Z / 2f - nose / 2f), new(s.X * 0.96f, s.Y - 1.1f, nose));
        // A single block 1% wider than the body shows as a window on both sides; the later
        // builders use the same trick.
        p.Box(ModelParts.Glass, new(0, 1.55f, s.Z / 2f - nose - 0.6f), new(s.X * 1.01f, 0.6f, 1.1f));
        Lamps(p, s, 0.9f);
        // Some of these extras reach outside Size, such as the mirrors at 1.17 m from the middle
        // against a half width of 1 m. The collider comes from Size and does not grow with them.
        if (high)
        {
            // Roof rails, the sliding door's runner, mirrors and a step under the back doors.
            foreach (float side in new[] { -1f, 1f })
            {
                p.Box(ModelParts.Chrome, new(side * s.X * 0.4f, s.Y + 0.04f, -nose / 2f), new(0.05f, 0.06f, s.Z - nose - 0.6f));
                p.Box(ModelParts.Trim, new(side * (s.X / 2f + 0.01f), 1.75f, -0.3f), new(0.03f, 0.04f, 1.8f));
                p.Box(ModelParts.Trim, new(side * (s.X / 2f + 0.12f), 1.35f, s.Z / 2f - nose + 0.1f), new(0.1f, 0.26f, 0.1f));
            }
            p.Box(ModelParts.Trim, new(0, 0.32f, -s.Z / 2f - 0.1f), new(s.X * 0.7f, 0.08f, 0.25f));
            p.Box(ModelParts.Trim, new(0, 0.7f, s.Z / 2f + 0.01f), new(s.X * 0.5f, 0.2f, 0.03f));
        }
        return p;
    }

    private static ModelParts Truck(Vector3 s, bool high)
    {
        var p = new ModelParts();
        float cab = 2.3f;
        float cabZ = s.Z / 2f - cab / 2f;
        p.Box(ModelParts.Trim, new(0, 0.75f, 0), new(s.X * 0.9f, 0.4f, s.Z - 0.2f));
        p.Box(ModelParts.Paint, new(0, 1.65f, cabZ), new(s.X, 2.3f, cab));
        p.Box(ModelParts.Glass, new(0, 2.25f, s.Z / 2f + 0.01f), new(s.X * 0.9f, 0.8f, 0.04f));
        p.Box(ModelParts.Glass, new(0, 2.25f, cabZ + 0.3f), new(s.X * 1.01f, 0.7f, 1.0f));
        // The box ends 0.2 m behind the cab: on a 9 m truck the cab spans z 2.2 to 4.5 and the box
        // -4.5 to 2.0.
        p.Box(ModelParts.Secondary, new(0, (1.0f + s.Y) / 2f, -cab / 2f - 0.1f), new(s.X, s.Y - 1.0f, s.Z - cab - 0.2f));
        Lamps(p, s, 0.8f);
        if (high)
        {
            // A wind deflector over the cab, exhaust stacks, fuel tanks, a grille, and ribs along the box.
            p.Ramp(ModelParts.Paint, new(0, 3.05f, cabZ - 0.2f), new(s.X * 0.94f, 0.5f, cab - 0.6f));
            foreach (float side in new[] { -1f, 1f })
            {
                p.Box(ModelParts.Chrome, new(side * (s.X / 2f - 0.12f), 2.3f, cabZ - cab / 2f + 0.1f), new(0.14f, 2.2f, 0.14f));
                p.Box(ModelParts.Chrome, new(side * (s.X / 2f - 0.2f), 0.65f, cabZ - 1.4f), new(0.4f, 0.5f, 1.1f));
                p.Box(ModelParts.Trim, new(side * (s.X / 2f + 0.14f), 2.1f, s.Z / 2f - 0.2f), new(0.08f, 0.5f, 0.14f));
            }
            p.Box(ModelParts.Chrome, new(0, 1.3f, s.Z / 2f + 0.015f), new(s.X * 0.6f, 0.7f, 0.03f));
            // Five ribs split the box's length, from z 0.88 back to -3.58 on a 9 m truck. They are
            // slightly wider than the box, so they stand out from its sides.
            for (int i = 1; i < 6; i++)
                p.Box(ModelParts.Trim, new(0, (1.0f + s.Y) / 2f, s.Z / 2f - cab - 0.2f - i * (s.Z - cab) / 6f), new(s.X * 1.015f, s.Y - 1.05f, 0.06f));
        }
        return p;
    }

    private static ModelParts Bus(Vector3 s, bool high)
    {
        var p = new ModelParts();
        p.Box(ModelParts.Paint, new(0, (0.35f + s.Y) / 2f, 0), new(s.X, s.Y - 0.35f, s.Z));
        p.Box(ModelParts.Glass, new(0, 2.1f, -0.2f), new(s.X * 1.01f, 0.9f, s.Z - 1.2f));
        p.Box(ModelParts.Glass, new(0, 1.9f, s.Z / 2f + 0.01f), new(s.X * 0.9f, 1.5f, 0.04f));
        p.Box(ModelParts.Secondary, new(0, 1.2f, 0), new(s.X * 1.01f, 0.18f, s.Z * 0.98f));
        Lamps(p, s, 0.7f);
        // The pillars are 1.02 times the body width against 1.01 for the window band, so they
        // cover the glass and divide it; on a 12 m bus they stand every 1.4 m from z -5 to 4.8.
        if (high)
        {
            // Window pillars, the doors, a lit route sign, the roof's air-conditioning box and mirrors on arms.
            for (int i = 0; i < 8; i++)
                p.Box(ModelParts.Paint, new(0, 2.1f, -s.Z / 2f + 1.0f + i * (s.Z - 2.2f) / 7f), new(s.X * 1.02f, 0.92f, 0.1f));
            // Doors go on the right side only, one near the front and one about the middle.
            foreach (float z in new[] { s.Z / 2f - 1.0f, 0.4f })
                p.Box(ModelParts.Glass, new(s.X / 2f + 0.01f, 1.35f, z), new(0.03f, 2.0f, 1.1f));
            // Using the headlamp part gives the sign the lamps' material; it sits above the
            // windscreen, which ends at 2.65 m.
            p.Box(ModelParts.HeadLamp, new(0, 2.85f, s.Z / 2f + 0.015f), new(s.X * 0.7f, 0.22f, 0.03f));
            p.Box(ModelParts.Secondary, new(0, s.Y + 0.15f, -s.Z * 0.15f), new(s.X * 0.6f, 0.3f, 2.6f));
            foreach (float side in new[] { -1f, 1f })
                p.Box(ModelParts.Trim, new(side * (s.X / 2f + 0.2f), 2.3f, s.Z / 2f + 0.1f), new(0.08f, 0.4f, 0.12f));
        }
        return p;
    }
}

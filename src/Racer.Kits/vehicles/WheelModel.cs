using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Rendering;

namespace Racer.Kits.Vehicles;

/// <summary>
/// Wheel meshes (tyre and rim, turning about X) for each rim design, shared between cars of the same size. Parts in
/// sub-mesh order: rim face and lip, spokes, tyre, the dark barrel behind the spokes.
/// </summary>
public static class WheelModel
{
    private const int RimPart = 0, SpokePart = 1, TyrePart = 2, BarrelPart = 3, PartCount = 4;
    private static readonly Dictionary<(float, float, int, float), Mesh> cache = new();

    /// <summary>How far a car's wheel stands out of its body side, metres, so the rim shows under the wing.</summary>
    public const float Outset = 0.07f;
    private static readonly Dictionary<int, Material[]> materials = new();
    private static readonly Material tyre = new("Tyre", new Color(0.06f, 0.06f, 0.06f)) { Finish = SurfaceFinish.Rubber };
    private static readonly Material barrel = new("Barrel", new Color(0.12f, 0.12f, 0.13f));
    private static readonly Quaternion TurnToX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

    /// <summary>A wheel of that radius and width in the rim design of <paramref name="style"/>, its centre
    /// <paramref name="outward"/> metres along X from the hub.</summary>
    public static Mesh Mesh(float radius, float width, int style = 0, float outward = 0f)
    {
        // Shared by every world; tests run worlds side by side.
        lock (cache)
        {
            var design = WheelDesigns.Of(style);
            int index = IndexOf(design);
            var key = (MathF.Round(radius, 3), MathF.Round(width, 3), index, MathF.Round(outward, 3));
            if (cache.TryGetValue(key, out var m)) return m;
            var parts = new List<(Mesh, Matrix4x4)>[PartCount];
            for (int i = 0; i < PartCount; i++) parts[i] = new();
            void Add(int part, Mesh mesh, Vector3 size, Quaternion rotation, Vector3 at = default) =>
                parts[part].Add((mesh, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(at + new Vector3(outward, 0f, 0f))));

            float rim = radius * design.RimShare;
            Add(TyrePart, Primitives.Cylinder, new Vector3(radius * 2f, width, radius * 2f), TurnToX);
            Add(BarrelPart, Primitives.Cylinder, new Vector3(rim * 2f, width + 0.012f, rim * 2f), TurnToX);
            float face = width + 0.03f;
            if (design.Lip)
            {
                // A polished ring where the rim meets the tyre, in sixteen straight pieces.
                const int pieces = 16;
                float piece = 2f * rim * MathF.Tan(MathF.PI / pieces) * 1.05f;
                for (int i = 0; i < pieces; i++)
                {
                    float a = MathF.PI * 2f * i / pieces;
                    Add(RimPart, Primitives.Box, new Vector3(face, radius * 0.07f, piece), Quaternion.CreateFromAxisAngle(Vector3.UnitX, a),
                        new Vector3(0f, MathF.Cos(a) * rim, MathF.Sin(a) * rim));
                }
            }
            Spokes(design, rim, face + 0.006f, radius, Add);
            Add(RimPart, Primitives.Cylinder, new Vector3(radius * 0.42f, face + 0.012f, radius * 0.42f), TurnToX);

            var b = new MeshBuilder();
            for (int i = 0; i < PartCount; i++)
            {
                foreach (var (mesh, at) in parts[i]) b.Append(mesh, at);
                b.NextSubMesh();
            }
            m = b.Build($"Wheel {radius:0.00} {width:0.00} {design.Name} {outward:0.00}");
            cache[key] = m;
            return m;
        }
    }

    private delegate void AddPart(int part, Mesh mesh, Vector3 size, Quaternion rotation, Vector3 at = default);

    private static void Spokes(WheelDesign d, float rim, float face, float radius, AddPart add)
    {
        float thick = radius * d.SpokeWidth;
        int n = Math.Max(d.Spokes, 1);
        Quaternion Spin(float a) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, a);
        Vector3 Radial(float a, float r) => new(0f, MathF.Cos(a) * r, MathF.Sin(a) * r);
        switch (d.Layout)
        {
            case SpokeLayout.Straight:
                // n bars through the centre give 2n arms; an odd count is laid as arms so it keeps its number.
                if (n % 2 == 0)
                    for (int i = 0; i < n / 2; i++) add(SpokePart, Primitives.Box, new Vector3(face, rim * 2f, thick), Spin(MathF.PI * 2f * i / n));
                else goto case SpokeLayout.Star;
                break;
            case SpokeLayout.Star:
                for (int i = 0; i < n; i++)
                {
                    float a = MathF.PI * 2f * i / n;
                    add(SpokePart, Primitives.Box, new Vector3(face, rim, thick), Spin(a), Radial(a, rim / 2f));
                }
                break;
            case SpokeLayout.Split:
                for (int i = 0; i < n; i++)
                    foreach (float side in stackalloc[] { -1f, 1f })
                    {
                        float a = MathF.PI * 2f * i / n + side * 0.09f;
                        add(SpokePart, Primitives.Box, new Vector3(face, rim, thick), Spin(a), Radial(a, rim / 2f));
                    }
                break;
            case SpokeLayout.Mesh:
                for (int i = 0; i < n; i++)
                {
                    float a = MathF.PI * 2f * i / n;
                    // Each bar leans across its neighbour's so the two layers cross in a lattice.
                    add(SpokePart, Primitives.Box, new Vector3(face, rim * 1.02f, thick), Spin(a + 0.35f), Radial(a, rim / 2f));
                    add(SpokePart, Primitives.Box, new Vector3(face - 0.004f, rim * 1.02f, thick), Spin(a - 0.35f), Radial(a, rim / 2f));
                }
                break;
            case SpokeLayout.Disc:
                add(SpokePart, Primitives.Cylinder, new Vector3(rim * 1.9f, face - 0.004f, rim * 1.9f), TurnToX);
                for (int i = 0; i < n; i++)
                {
                    float a = MathF.PI * 2f * i / n;
                    float hole = rim * 0.36f;
                    add(BarrelPart, Primitives.Cylinder, new Vector3(hole, face + 0.004f, hole), TurnToX, Radial(a, rim * 0.6f));
                }
                break;
        }
    }

    private static int IndexOf(WheelDesign design)
    {
        for (int i = 0; i < WheelDesigns.All.Count; i++)
            if (ReferenceEquals(WheelDesigns.All[i], design)) return i;
        return 0;
    }

    /// <summary>Rim, spokes, tyre and barrel materials of a style, shared by every wheel of it so they draw together.</summary>
    public static Material[] Materials(int style)
    {
        // Shared by every world; tests run worlds side by side.
        lock (materials)
        {
            var design = WheelDesigns.Of(style);
            int key = IndexOf(design);
            if (!materials.TryGetValue(key, out var m))
                materials[key] = m = new[]
                {
                    // A polished lip is chrome; painted rims and spokes have a metallic sheen that keeps their colour.
                    new Material("Rim", design.Rim) { Finish = design.Lip ? SurfaceFinish.Chrome : SurfaceFinish.Metallic },
                    new Material("Spokes", design.Spoke) { Finish = SurfaceFinish.Metallic },
                    tyre, barrel,
                };
            return m;
        }
    }

    /// <summary>Puts a drawn wheel under <paramref name="parent"/>, replacing one put there before.</summary>
    public static MeshRenderer Attach(Transform parent, float radius, float width, int style)
    {
        foreach (var child in parent.Children.ToArray())
            if (child.Object.Name == "Visual" && !child.Object.IsDestroyed) SceneObject.Destroy(child.Object);
        float outward = parent.Object.GetComponent<CarWheel>() is { } wheel ? (wheel.IsLeft ? -Outset : Outset) : 0f;
        var r = ShapeFactory.Create("Visual", Mesh(radius, width, style, outward), Materials(style)[0], parent, Vector3.Zero, Vector3.One);
        r.SharedMaterials = Materials(style);
        return r;
    }
}

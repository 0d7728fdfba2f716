using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Rendering;

namespace Racer.Kits.Vehicles;

/// <summary>Wheel meshes (tyre and rim, turning about X), shared between cars of the same size.</summary>
public static class WheelModel
{
    private static readonly Dictionary<(float, float, int), Mesh> cache = new();
    private static readonly Material tyre = new("Tyre", new Color(0.06f, 0.06f, 0.06f));

    /// <summary>Rim looks by index: the wheel list's styles.</summary>
    public static readonly Color[] RimColors =
    {
        new(0.75f, 0.76f, 0.78f), new(0.12f, 0.12f, 0.13f), new(0.85f, 0.68f, 0.25f),
        new(0.9f, 0.9f, 0.92f), new(0.55f, 0.1f, 0.1f), new(0.2f, 0.35f, 0.7f),
    };

    /// <summary>A wheel of that radius and width; the rim style sets the spoke count.</summary>
    public static Mesh Mesh(float radius, float width, int style = 0)
    {
        var key = (MathF.Round(radius, 3), MathF.Round(width, 3), style);
        if (cache.TryGetValue(key, out var m)) return m;
        var turnToX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var parts = new ModelParts();
        parts.Add(ModelParts.Trim, Primitives.Cylinder, Vector3.Zero, new Vector3(radius * 2f, width, radius * 2f), turnToX);
        parts.Add(ModelParts.Paint, Primitives.Cylinder, Vector3.Zero, new Vector3(radius * 1.35f, width + 0.02f, radius * 1.35f), turnToX);
        int spokes = 3 + Math.Abs(style) % 4;
        for (int i = 0; i < spokes; i++)
        {
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * i / spokes);
            parts.Add(ModelParts.Trim, Primitives.Box, Vector3.Zero, new Vector3(width + 0.04f, radius * 1.2f, radius * 0.14f), spin);
        }
        m = parts.Build($"Wheel {radius:0.00} {width:0.00} {style}");
        cache[key] = m;
        return m;
    }

    private static readonly Dictionary<int, Material[]> materials = new();

    /// <summary>Rim (the wheel's paint), an unused glass slot and the tyre with its spokes, shared by every wheel of a style so they draw together.</summary>
    public static Material[] Materials(int style)
    {
        int key = Math.Abs(style) % RimColors.Length;
        if (!materials.TryGetValue(key, out var m))
            materials[key] = m = new[] { new Material("Rim", RimColors[key]), new Material("Glass", Color.Black), tyre };
        return m;
    }

    /// <summary>Puts a drawn wheel under <paramref name="parent"/>, replacing one put there before.</summary>
    public static MeshRenderer Attach(Transform parent, float radius, float width, int style)
    {
        foreach (var child in parent.Children.ToArray())
            if (child.Object.Name == "Visual" && !child.Object.IsDestroyed) SceneObject.Destroy(child.Object);
        var r = ShapeFactory.Create("Visual", Mesh(radius, width, style), Materials(style)[0], parent, Vector3.Zero, Vector3.One);
        r.SharedMaterials = Materials(style);
        return r;
    }
}

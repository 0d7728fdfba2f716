using System.Numerics;
using Racer.Engine.Rendering;

namespace Racer.Kits.Vehicles;

/// <summary>
/// Decal meshes for a slot of a given size: thin plates in the slot's own space (X out of the surface, Y across,
/// Z along), shared between slots and cars of the same size.
/// </summary>
public static class DecalMeshes
{
    private const float Thickness = 0.006f;
    private static readonly Dictionary<(string, float, float), Mesh> cache = new();

    public static Mesh For(DecalDesigns.Design design, float length, float breadth)
    {
        // Shared by every world; tests run worlds side by side.
        lock (cache)
        {
            var key = (design.Name, MathF.Round(length, 2), MathF.Round(breadth, 2));
            if (cache.TryGetValue(key, out var m)) return m;
            var b = new MeshBuilder();
            foreach (var s in design.Shapes)
            {
                var at = Matrix4x4.CreateScale(Thickness, s.H * breadth, s.W * length)
                         * Matrix4x4.CreateRotationX(s.Angle * MathF.PI / 180f)
                         * Matrix4x4.CreateTranslation(0f, s.V * breadth, s.U * length);
                b.Append(Primitives.Box, at);
            }
            m = b.Build($"Decal {design.Name} {length:0.00}x{breadth:0.00}");
            cache[key] = m;
            return m;
        }
    }
}

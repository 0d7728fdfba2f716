using System.Numerics;
using Racer.Engine.Core;

namespace Racer.Engine.Rendering;

/// <summary>Makes scene objects that show one mesh, for models built from boxes, cylinders and wedges.</summary>
public static class ShapeFactory
{
    /// <summary>
    /// A new object named <paramref name="name"/> under <paramref name="parent"/> (or at the root of the current world)
    /// with a renderer of <paramref name="mesh"/> in <paramref name="material"/>, placed and scaled locally.
    /// </summary>
    public static MeshRenderer Create(string name, Mesh mesh, Material material, Transform? parent,
        Vector3 localPosition, Vector3 localScale, Quaternion? localRotation = null)
    {
        var world = parent?.Object.World ?? World.Current;
        MeshRenderer renderer = null!;
        world.Create(name, o =>
        {
            o.Transform.LocalPosition = localPosition;
            o.Transform.LocalScale = localScale;
            if (localRotation is { } r) o.Transform.LocalRotation = r;
            renderer = o.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.SharedMaterial = material;
        }, parent);
        return renderer;
    }

    public static MeshRenderer Box(string name, Material material, Transform? parent, Vector3 localPosition, Vector3 size) =>
        Create(name, Primitives.Box, material, parent, localPosition, size);
}

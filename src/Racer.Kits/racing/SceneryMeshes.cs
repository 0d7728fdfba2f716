using System.Numerics;
using Racer.Engine.Rendering;

namespace Racer.Kits.Racing;

/// <summary>
/// The meshes of the map scenery sets, each made once and shared by every segment (the renderer can then batch
/// them): buildings and overpasses in the city, cacti and rocks in the desert, palms in the coast.
/// </summary>
public static class SceneryMeshes
{
    private static readonly Dictionary<string, Mesh> cache = new();

    private static Mesh Cached(string key, Func<Mesh> make)
    {
        // Shared by every world; tests run worlds side by side.
        lock (cache)
        {
            if (!cache.TryGetValue(key, out var m)) cache[key] = m = make();
            return m;
        }
    }

    /// <summary>
    /// A block of flats of unit footprint and height, its windows in rows on the face toward -X (turn it to face the
    /// road); sub-mesh 0 walls, 1 windows.
    /// </summary>
    public static Mesh Building => Cached("building", () =>
    {
        var b = new MeshBuilder();
        Primitives.AddBox(b, new Vector3(0f, 0.5f, 0f), Vector3.One);
        b.NextSubMesh();
        for (int row = 0; row < 6; row++)
        {
            float y0 = 0.1f + row * 0.15f, y1 = y0 + 0.07f;
            for (int col = 0; col < 4; col++)
            {
                float z0 = -0.42f + col * 0.22f, z1 = z0 + 0.14f;
                b.Quad(new Vector3(-0.502f, y0, z0), new Vector3(-0.502f, y0, z1), new Vector3(-0.502f, y1, z1), new Vector3(-0.502f, y1, z0));
            }
        }
        b.NextSubMesh();
        return b.Build("Building");
    });

    /// <summary>A bridge over the road: a deck of that span on two pillars outside the rails (sub-mesh 0 deck, 1 pillars).</summary>
    public static Mesh Overpass(float span) => Cached($"overpass|{span}", () =>
    {
        var b = new MeshBuilder();
        Primitives.AddBox(b, new Vector3(0f, 7.2f, 0f), new Vector3(span, 1.2f, 9f));
        Primitives.AddBox(b, new Vector3(0f, 8.2f, -4.3f), new Vector3(span, 0.8f, 0.3f));
        Primitives.AddBox(b, new Vector3(0f, 8.2f, 4.3f), new Vector3(span, 0.8f, 0.3f));
        b.NextSubMesh();
        foreach (float x in stackalloc[] { -span / 2f + 0.8f, span / 2f - 0.8f })
            Primitives.AddBox(b, new Vector3(x, 3.3f, 0f), new Vector3(1.2f, 6.6f, 5f));
        b.NextSubMesh();
        return b.Build("Overpass");
    });

    /// <summary>A saguaro: a trunk and two arms (one sub-mesh).</summary>
    public static Mesh Cactus => Cached("cactus", () =>
    {
        var b = new MeshBuilder();
        Primitives.AddBox(b, new Vector3(0f, 1.6f, 0f), new Vector3(0.45f, 3.2f, 0.45f));
        Primitives.AddBox(b, new Vector3(-0.55f, 1.5f, 0f), new Vector3(0.7f, 0.3f, 0.3f));
        Primitives.AddBox(b, new Vector3(-0.8f, 2.1f, 0f), new Vector3(0.3f, 1.1f, 0.3f));
        Primitives.AddBox(b, new Vector3(0.5f, 2.0f, 0f), new Vector3(0.6f, 0.28f, 0.28f));
        Primitives.AddBox(b, new Vector3(0.7f, 2.5f, 0f), new Vector3(0.28f, 0.9f, 0.28f));
        return b.Build("Cactus");
    });

    /// <summary>A rock: two tilted blocks (one sub-mesh).</summary>
    public static Mesh Rock => Cached("rock", () =>
    {
        var b = new MeshBuilder();
        b.Append(Primitives.Box, Matrix4x4.CreateScale(2.2f, 1.2f, 1.8f) * Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateTranslation(0f, 0.45f, 0f));
        b.Append(Primitives.Box, Matrix4x4.CreateScale(1.3f, 0.9f, 1.2f) * Matrix4x4.CreateRotationZ(0.3f) * Matrix4x4.CreateTranslation(0.9f, 0.5f, 0.6f));
        return b.Build("Rock");
    });

    /// <summary>A palm: a leaning trunk and a crown of fronds (sub-mesh 0 trunk, 1 fronds).</summary>
    public static Mesh Palm => Cached("palm", () =>
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 5; i++)
            Primitives.AddBox(b, new Vector3(i * 0.12f, 0.7f + i * 1.3f, 0f), new Vector3(0.32f - i * 0.02f, 1.4f, 0.32f - i * 0.02f));
        b.NextSubMesh();
        var top = new Vector3(0.6f, 6.6f, 0f);
        for (int k = 0; k < 6; k++)
        {
            float a = k * MathF.Tau / 6f;
            var m = Matrix4x4.CreateScale(2.6f, 0.08f, 0.55f) * Matrix4x4.CreateTranslation(1.2f, 0f, 0f) * Matrix4x4.CreateRotationZ(-0.35f)
                    * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(top);
            b.Append(Primitives.Box, m);
        }
        b.NextSubMesh();
        return b.Build("Palm");
    });
}

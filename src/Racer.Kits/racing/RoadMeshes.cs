using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Rendering;

namespace Racer.Kits.Racing;

/// <summary>The road's drawn parts for one segment: lane markings, rail, lamp post, scenery blocks.</summary>
public static class RoadMeshes
{
    private static readonly Dictionary<string, Mesh> cache = new();

    internal static Mesh Cached(string key, Func<Mesh> make)
    {
        // Shared by every world; tests run worlds side by side.
        lock (cache)
        {
            if (!cache.TryGetValue(key, out var m)) cache[key] = m = make();
            return m;
        }
    }

    /// <summary>Length of a lane line's dash, metres.</summary>
    public const float DashLength = 3f;

    /// <summary>
    /// From the start of one dash to the next, metres: a 3 m dash and a 9.5 m gap, a quarter of a segment so the rhythm
    /// runs on unbroken from segment to segment.
    /// </summary>
    public const float DashPeriod = 12.5f;

    public const float LaneLineWidth = 0.15f;
    public const float EdgeLineWidth = 0.2f;

    /// <summary>How far in from the road's edge the solid edge lines run, metres.</summary>
    public const float EdgeLineInset = 0.3f;

    /// <summary>Centre of each of the two yellow lines at the middle of a two-way road, either side of X = 0.</summary>
    public const float CentreLineOffset = 0.12f;

    /// <summary>
    /// White dashes between lanes of one direction, solid edge lines, and on a two-way road a double
    /// yellow line at the centre (sub-mesh 0 white, 1 yellow).
    /// </summary>
    public static Mesh Markings(RoadSettings road, bool twoWay) => Cached($"markings|{road.lanes}|{road.laneWidth}|{road.segmentLength}|{twoWay}", () =>
    {
        var b = new MeshBuilder();
        float len = road.segmentLength, half = road.HalfWidth, y = 0.01f;
        void Stripe(float x, float z0, float z1, float width) =>
            b.Quad(new(x - width / 2, y, z0), new(x - width / 2, y, z1), new(x + width / 2, y, z1), new(x + width / 2, y, z0));
        Stripe(-half + EdgeLineInset, 0, len, EdgeLineWidth);
        Stripe(half - EdgeLineInset, 0, len, EdgeLineWidth);
        foreach (float x in LaneLines(road, twoWay))
            for (float z = 0; z + DashLength <= len + 1e-3f; z += DashPeriod) Stripe(x, z, z + DashLength, LaneLineWidth);
        b.NextSubMesh();
        if (twoWay)
        {
            Stripe(-CentreLineOffset, 0, len, 0.12f);
            Stripe(CentreLineOffset, 0, len, 0.12f);
        }
        b.NextSubMesh();
        return b.Build("Road Markings");
    });

    /// <summary>Where the dashed lines between lanes run: every lane boundary, but the centre of a two-way road.</summary>
    public static IEnumerable<float> LaneLines(RoadSettings road, bool twoWay)
    {
        for (int i = 1; i < road.lanes; i++)
        {
            float x = -road.HalfWidth + i * road.laneWidth;
            if (twoWay && MathF.Abs(x) < 0.01f) continue;
            yield return x;
        }
    }

    /// <summary>A guard rail along a segment: the beam and its posts (sub-mesh 0 beam, 1 posts).</summary>
    public static Mesh Rail(float length) => Cached($"rail|{length}", () =>
    {
        var b = new MeshBuilder();
        Primitives.AddBox(b, new Vector3(0, 0.72f, length / 2f), new Vector3(0.08f, 0.32f, length));
        b.NextSubMesh();
        for (float z = 2f; z < length; z += 4f) Primitives.AddBox(b, new Vector3(0, 0.4f, z), new Vector3(0.12f, 0.8f, 0.12f));
        b.NextSubMesh();
        return b.Build("Guard Rail");
    });

    /// <summary>A lamp post with its arm over the road toward +X, the lamp at the arm's end (sub-mesh 0 pole, 1 lamp).</summary>
    public static Mesh LampPost => Cached("lamp", () =>
    {
        var b = new MeshBuilder();
        Primitives.AddBox(b, new Vector3(0, 4.5f, 0), new Vector3(0.18f, 9f, 0.18f));
        Primitives.AddBox(b, new Vector3(1.2f, 8.9f, 0), new Vector3(2.4f, 0.12f, 0.12f));
        b.NextSubMesh();
        Primitives.AddBox(b, new Vector3(2.3f, 8.75f, 0), new Vector3(0.6f, 0.14f, 0.3f));
        b.NextSubMesh();
        return b.Build("Lamp Post");
    });

    /// <summary>A tree: trunk and a stacked crown (sub-mesh 0 trunk, 1 leaves).</summary>
    public static Mesh Tree => Cached("tree", () =>
    {
        var b = new MeshBuilder();
        Primitives.AddBox(b, new Vector3(0, 1.2f, 0), new Vector3(0.35f, 2.4f, 0.35f));
        b.NextSubMesh();
        Primitives.AddBox(b, new Vector3(0, 3.2f, 0), new Vector3(2.6f, 2.0f, 2.6f));
        Primitives.AddBox(b, new Vector3(0, 4.6f, 0), new Vector3(1.7f, 1.3f, 1.7f));
        b.NextSubMesh();
        return b.Build("Tree");
    });

    public static Material[] Materials(params Color[] colors) => colors.Select(c => new Material(c)).ToArray();
}

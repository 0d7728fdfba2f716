using System.Numerics;
using Racer.Engine.Rendering;

namespace Racer.Kits.Racing;

/// <summary>The asphalt of a segment: its slab with the worn wheel paths, the marks of its wear, and the studs along its lines.</summary>
public static class RoadSurfaceMeshes
{
    /// <summary>Sub-meshes of <see cref="Surface"/>.</summary>
    public const int AsphaltPart = 0, WheelPathPart = 1, ShoulderPart = 2;

    /// <summary>
    /// A slab one unit each way (scaled to the segment like a box, its top at +0.5) whose top is laid in strips across
    /// the road: plain asphalt, the wheel paths of every lane worn darker, and the lighter shoulders outside the edge
    /// lines. Nothing lies over anything else, so it costs what one box does.
    /// </summary>
    public static Mesh Surface(RoadSettings road, float shoulder) => RoadMeshes.Cached($"surface|{road.lanes}|{road.laneWidth}|{shoulder}", () =>
    {
        float width = (road.HalfWidth + shoulder) * 2f, edge = road.HalfWidth - RoadMeshes.EdgeLineInset - RoadMeshes.EdgeLineWidth / 2f;
        var strips = new List<(float X0, float X1, int Part)>();
        float x = -width / 2f;
        void To(float x1, int part)
        {
            if (x1 > x + 1e-4f) strips.Add((x, x1, part));
            x = MathF.Max(x, x1);
        }
        To(-edge, ShoulderPart);
        foreach (var (p0, p1) in AsphaltWear.WheelPaths(road))
        {
            To(p0, AsphaltPart);
            To(p1, WheelPathPart);
        }
        To(edge, AsphaltPart);
        To(width / 2f, ShoulderPart);

        var b = new MeshBuilder();
        for (int part = 0; part < 3; part++)
        {
            foreach (var (x0, x1, p) in strips)
            {
                if (p != part) continue;
                float u0 = x0 / width, u1 = x1 / width;
                b.Quad(new(u0, 0.5f, -0.5f), new(u0, 0.5f, 0.5f), new(u1, 0.5f, 0.5f), new(u1, 0.5f, -0.5f));
            }
            if (part == AsphaltPart)
            {
                // The slab's sides toward the verges and its underside.
                b.Quad(new(-0.5f, -0.5f, -0.5f), new(-0.5f, -0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, -0.5f));
                b.Quad(new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, 0.5f), new(0.5f, -0.5f, 0.5f));
                b.Quad(new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f));
            }
            b.NextSubMesh();
        }
        return b.Build("Road Surface");
    });

    /// <summary>How many different wear patterns the segments take in turn.</summary>
    public const int WearVariants = 2;

    /// <summary>The marks of <see cref="AsphaltWear.Marks"/> as flat faces just above the surface (sub-mesh per <see cref="AsphaltMarkKind"/>).</summary>
    public static Mesh Wear(RoadSettings road, int variant) => RoadMeshes.Cached($"wear|{road.lanes}|{road.laneWidth}|{road.segmentLength}|{variant}", () =>
    {
        var marks = AsphaltWear.Marks(road, variant);
        var b = new MeshBuilder();
        foreach (var kind in Enum.GetValues<AsphaltMarkKind>())
        {
            // Each kind a little higher than the one under it, all well under the paint.
            float y = 0.002f + (int)kind * 0.0012f;
            foreach (var m in marks)
                if (m.Kind == kind) b.Quad(new(m.X0, y, m.Z0), new(m.X0, y, m.Z1), new(m.X1, y, m.Z1), new(m.X1, y, m.Z0));
            b.NextSubMesh();
        }
        return b.Build("Road Wear");
    });

    /// <summary>Spacing of the studs along every line, metres: one in each gap between dashes.</summary>
    public const float StudSpacing = RoadMeshes.DashPeriod;

    /// <summary>
    /// Reflective studs (cat's eyes) in the gaps of the lane lines and beside the edge lines, each a low block whose face
    /// toward oncoming drivers shines (sub-mesh 0 white on lane and centre lines, 1 amber on the edges).
    /// </summary>
    public static Mesh Studs(RoadSettings road, bool twoWay) => RoadMeshes.Cached($"studs|{road.lanes}|{road.laneWidth}|{road.segmentLength}|{twoWay}", () =>
    {
        var b = new MeshBuilder();
        float len = road.segmentLength, firstZ = RoadMeshes.DashLength + (RoadMeshes.DashPeriod - RoadMeshes.DashLength) / 2f;
        void Stud(float x, float z)
        {
            const float w = 0.07f, h = 0.025f, d = 0.06f;
            b.Quad(new(x - w, h, z - d), new(x - w, h, z + d), new(x + w, h, z + d), new(x + w, h, z - d));
            b.Quad(new(x - w, 0f, z - d), new(x - w, h, z - d), new(x + w, h, z - d), new(x + w, 0f, z - d));
            b.Quad(new(x + w, 0f, z + d), new(x + w, h, z + d), new(x - w, h, z + d), new(x - w, 0f, z + d));
        }
        var white = new List<float>(RoadMeshes.LaneLines(road, twoWay));
        if (twoWay) white.Add(0f);
        for (float z = firstZ; z < len; z += StudSpacing)
            foreach (float x in white) Stud(x, z);
        b.NextSubMesh();
        float edge = road.HalfWidth - RoadMeshes.EdgeLineInset + RoadMeshes.EdgeLineWidth / 2f + 0.12f;
        for (float z = firstZ; z < len; z += StudSpacing)
        {
            Stud(-edge, z);
            Stud(edge, z);
        }
        b.NextSubMesh();
        return b.Build("Road Studs");
    });
}

/*
 * Verifies the geometry of the built-in shapes and of meshes assembled from them. The solids are
 * checked triangle by triangle for outward winding, matching normals and a surface without holes,
 * and the mesh builder is checked with a mirroring transform, which would turn faces inside out if
 * left alone. Bounds are compared within a small tolerance, and malformed input must be refused on
 * construction. FacesOut, Round and Vector3Comparer hold the shared geometric tests.
 */
using System.Numerics;
using Racer.Engine.Rendering;

namespace Racer.Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string> Solids => new() { "Box", "Wedge", "Cylinder" };

    /// <summary>
    /// Names not listed fall through to the quad, so a misspelt name tests the quad instead of
    /// failing.
    /// </summary>
    private static Mesh ByName(string name) => name switch
    {
        "Box" => Primitives.Box,
        "Wedge" => Primitives.Wedge,
        "Cylinder" => Primitives.Cylinder,
        "Plane" => Primitives.Plane,
        _ => Primitives.Quad,
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solid_shapes_are_closed_with_every_face_and_normal_pointing_out(string name)
    {
        var mesh = ByName(name);
        // Keyed by position and not by vertex index, because corners that meet in one place may be
        // separate vertices with their own normals.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int i = 0; i < mesh.Indices.Count; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var b = mesh.Vertices[mesh.Indices[i + 1]];
            var c = mesh.Vertices[mesh.Indices[i + 2]];
            // The winding rule: for corners taken in index order, this cross product points out of
            // the solid.
            var faceNormal = Vector3.Cross(b - a, c - a);
            Assert.True(FacesOut(mesh.Vertices, a, faceNormal), $"{name}: triangle {i / 3} faces inwards");
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(mesh.Normals[mesh.Indices[i + k]], faceNormal) > 0f, $"{name}: a normal of triangle {i / 3} disagrees with its face");
            // A triangle adds its three edges in winding order. Its neighbour walks the shared
            // edge the opposite way, so a->b here needs b->a there. A count of 2 would mean a
            // doubled or flipped triangle, and a missing reverse edge a hole.
            foreach (var e in new[] { (a, b), (b, c), (c, a) })
                edges[(Round(e.Item1), Round(e.Item2))] = edges.GetValueOrDefault((Round(e.Item1), Round(e.Item2))) + 1;
        }
        // Closed and consistently wound: every directed edge is met once, and once the other way round.
        foreach (var ((from, to), count) in edges)
        {
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((to, from)), $"{name}: edge {from}->{to} has no neighbour");
        }
    }

    [Theory]
    [InlineData("Box", -0.5f, 0.5f, -0.5f, 0.5f)]
    [InlineData("Cylinder", -0.5f, 0.5f, -0.5f, 0.5f)]
    [InlineData("Plane", 0f, 0f, -0.5f, 0.5f)]
    [InlineData("Quad", -0.5f, 0.5f, 0f, 0f)]
    [InlineData("Wedge", -0.5f, 0.5f, -0.5f, 0.5f)]
    public void Unit_shapes_fill_the_unit_box_around_the_origin(string name, float minY, float maxY, float minZ, float maxZ)
    {
        var b = ByName(name).Bounds;
        Assert.Equal(new Vector3(-0.5f, minY, minZ), b.Min, new Vector3Comparer());
        Assert.Equal(new Vector3(0.5f, maxY, maxZ), b.Max, new Vector3Comparer());
    }

    [Theory]
    [InlineData("Plane", 0f, 1f, 0f)]
    [InlineData("Quad", 0f, 0f, -1f)]
    public void Flat_shapes_face_the_documented_way(string name, float x, float y, float z)
    {
        var mesh = ByName(name);
        Assert.All(mesh.Normals, n => Assert.Equal(new Vector3(x, y, z), n));
    }

    [Fact]
    public void Appending_with_a_mirror_keeps_faces_pointing_out_and_sub_meshes_split_the_triangles()
    {
        // Scaling X by -1 reverses the winding of the wedge, so Append must swap the corner order
        // back and carry the normals along.
        var mesh = new MeshBuilder()
            .Append(Primitives.Box, Matrix4x4.CreateTranslation(0, 0, 2))
            .NextSubMesh()
            .Append(Primitives.Wedge, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0))
            .Build("Car");

        // The box has 12 triangles, so 36 indices, and the wedge 8, so 24. The second sub-mesh
        // starts where the first ends.
        Assert.Equal(new[] { new SubMesh(0, 36), new SubMesh(36, 24) }, mesh.SubMeshes);
        // The box's 24 vertices come first and are skipped, because FacesOut holds only for one
        // convex solid, not for the two together.
        var wedge = mesh.Vertices.Skip(24).ToArray();
        for (int i = 36; i < mesh.Indices.Count; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var b = mesh.Vertices[mesh.Indices[i + 1]];
            var c = mesh.Vertices[mesh.Indices[i + 2]];
            Assert.True(FacesOut(wedge, a, Vector3.Cross(b - a, c - a)), "mirrored triangle faces inwards");
            Assert.True(Vector3.Dot(mesh.Normals[mesh.Indices[i]], Vector3.Cross(b - a, c - a)) > 0f);
        }
        // The box spans z 1.5 to 2.5 and the wedge x 2.5 to 3.5, so the union runs from -0.5 on
        // each axis to (3.5, 0.5, 2.5).
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), mesh.Bounds.Min, new Vector3Comparer());
        Assert.Equal(new Vector3(3.5f, 0.5f, 2.5f), mesh.Bounds.Max, new Vector3Comparer());
    }

    [Fact]
    public void Malformed_geometry_is_refused()
    {
        // Three vertices allow indices 0 to 2. The cases are an index of 3, an incomplete
        // triangle, one normal for three vertices, a sub-mesh of 6 indices where 3 exist, and a
        // cylinder with too few sides.
        var v = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        Assert.Throws<ArgumentException>(() => new Mesh("bad", v, v, new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => new Mesh("bad", v, v, new[] { 0, 1 }));
        Assert.Throws<ArgumentException>(() => new Mesh("bad", v, new[] { Vector3.UnitZ }, new[] { 0, 1, 2 }));
        Assert.Throws<ArgumentException>(() => new Mesh("bad", v, v, new[] { 0, 1, 2 }, new[] { new SubMesh(0, 6) }));
        Assert.Throws<ArgumentOutOfRangeException>(() => Primitives.MakeCylinder(2));
    }

    [Fact]
    public void A_turned_box_grows_its_bounds_to_hold_the_corners()
    {
        var b = new Bounds(new(-1, -1, -1), new(1, 1, 1)).Transformed(
            Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(10, 0, 0));
        // Turned by 45°, the corners at distance √2 from the axis lie on X and Z, so x runs from
        // about 8.586 to 11.414.
        float r = MathF.Sqrt(2f);
        Assert.Equal(new Vector3(10 - r, -1, -r), b.Min, new Vector3Comparer());
        Assert.Equal(new Vector3(10 + r, 1, r), b.Max, new Vector3Comparer());
    }

    // On a convex solid, no corner lies in front of an outward face.
    private static bool FacesOut(IEnumerable<Vector3> solid, Vector3 onFace, Vector3 normal) =>
        solid.All(v => Vector3.Dot(normal, v - onFace) <= 1e-4f);

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Nearly equal vectors must share a hash code, and a constant is the simple way to
        /// guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

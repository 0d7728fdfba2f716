using System.Numerics;

namespace Racer.Engine.Rendering;

/// <summary>
/// Triangles with per-vertex normals, split into sub-meshes that each take one material of a renderer.
/// Front faces are those where cross(b - a, c - a) points out. A mesh is immutable once made; the host
/// uploads it once and keeps it for as long as the mesh lives.
/// </summary>
public sealed class Mesh
{
    private static int nextId;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices, SubMesh[]? subMeshes = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != vertices.Length) throw new ArgumentException("Every vertex needs a normal.", nameof(normals));
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in threes.", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.", nameof(indices));
        subMeshes ??= new[] { new SubMesh(0, indices.Length) };
        foreach (var s in subMeshes)
            if (s.Start < 0 || s.Count < 0 || s.Start + s.Count > indices.Length || s.Start % 3 != 0 || s.Count % 3 != 0)
                throw new ArgumentException($"Sub-mesh {s} does not fit the {indices.Length} indices.", nameof(subMeshes));

        Name = name;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        SubMeshes = subMeshes;
        Bounds = Bounds.Of(vertices);
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>Unique per mesh, for the host's caches.</summary>
    public int Id { get; }
    public string Name { get; }
    public IReadOnlyList<Vector3> Vertices { get; }
    public IReadOnlyList<Vector3> Normals { get; }
    public IReadOnlyList<int> Indices { get; }
    public IReadOnlyList<SubMesh> SubMeshes { get; }
    public Bounds Bounds { get; }
    public int TriangleCount => Indices.Count / 3;

    public override string ToString() => $"{Name} ({Vertices.Count} vertices, {TriangleCount} triangles)";
}

/// <summary>A run of <see cref="Count"/> indices from <see cref="Start"/> drawn with one material.</summary>
public readonly record struct SubMesh(int Start, int Count);

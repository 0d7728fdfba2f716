using System.Numerics;

namespace Racer.Engine.Rendering;

/// <summary>
/// Collects flat-shaded faces and whole meshes into one mesh; <see cref="NextSubMesh"/> starts a part that
/// takes the renderer's next material (a car body of many boxes in one draw, its trim in another).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<int> indices = new();
    private readonly List<SubMesh> subMeshes = new();
    private int subMeshStart;

    public int VertexCount => vertices.Count;

    /// <summary>A triangle facing where cross(b - a, c - a) points.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = vertices.Count;
        vertices.Add(a); vertices.Add(b); vertices.Add(c);
        normals.Add(n); normals.Add(n); normals.Add(n);
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
        return this;
    }

    /// <summary>A flat four-cornered face, corners in order around it, facing where cross(b - a, c - a) points.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = vertices.Count;
        vertices.Add(a); vertices.Add(b); vertices.Add(c); vertices.Add(d);
        for (int k = 0; k < 4; k++) normals.Add(n);
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
        indices.Add(i); indices.Add(i + 2); indices.Add(i + 3);
        return this;
    }

    /// <summary>A smooth vertex (own normal); returns its index for <see cref="Index"/>.</summary>
    public int Vertex(Vector3 position, Vector3 normal)
    {
        vertices.Add(position);
        normals.Add(normal);
        return vertices.Count - 1;
    }

    public MeshBuilder Index(int a, int b, int c)
    {
        indices.Add(a); indices.Add(b); indices.Add(c);
        return this;
    }

    /// <summary>Copies every triangle of <paramref name="mesh"/>, moved by <paramref name="transform"/>.</summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 transform)
    {
        int offset = vertices.Count;
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        bool mirrored = transform.GetDeterminant() < 0f;
        for (int i = 0; i < mesh.Vertices.Count; i++)
        {
            vertices.Add(Vector3.Transform(mesh.Vertices[i], transform));
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            normals.Add(n.LengthSquared() > 0f ? Vector3.Normalize(n) : n);
        }
        for (int i = 0; i < mesh.Indices.Count; i += 3)
        {
            // A mirroring transform turns faces inside out unless the winding is reversed too.
            if (mirrored) Index(offset + mesh.Indices[i], offset + mesh.Indices[i + 2], offset + mesh.Indices[i + 1]);
            else Index(offset + mesh.Indices[i], offset + mesh.Indices[i + 1], offset + mesh.Indices[i + 2]);
        }
        return this;
    }

    /// <summary>Ends the current sub-mesh; what follows takes the next material.</summary>
    public MeshBuilder NextSubMesh()
    {
        subMeshes.Add(new SubMesh(subMeshStart, indices.Count - subMeshStart));
        subMeshStart = indices.Count;
        return this;
    }

    public Mesh Build(string name)
    {
        var parts = new List<SubMesh>(subMeshes);
        if (indices.Count > subMeshStart || parts.Count == 0) parts.Add(new SubMesh(subMeshStart, indices.Count - subMeshStart));
        return new Mesh(name, vertices.ToArray(), normals.ToArray(), indices.ToArray(), parts.ToArray());
    }
}

using System.Numerics;
using static Raylib_cs.Raylib;
using EngineMesh = Racer.Engine.Rendering.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace Racer.Engine.Raylib.Drawing;

/// <summary>
/// The engine's meshes on the graphics card, one upload per sub-mesh. Meshes not drawn for a while are freed, so
/// models rebuilt at run time do not pile up.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    /// <summary>The sub-mesh index that stands for every triangle of the mesh in one upload.</summary>
    public const int WholeMesh = -1;

    private readonly Dictionary<(int MeshId, int SubMesh), Entry> entries = new();
    private readonly List<(int, int)> stale = new();
    private int frame;
    private int[] slots = new int[1024];

    private sealed class Entry
    {
        public GpuMesh Mesh;
        public int LastUsed;
    }

    public int Count => entries.Count;

    public GpuMesh Get(EngineMesh mesh, int subMesh)
    {
        if (!entries.TryGetValue((mesh.Id, subMesh), out var e))
        {
            e = new Entry { Mesh = Upload(mesh, subMesh) };
            entries[(mesh.Id, subMesh)] = e;
        }
        e.LastUsed = frame;
        return e.Mesh;
    }

    /// <summary>Ends a frame; every so often frees what has not been drawn lately.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % EvictAfterFrames != 0) return;
        stale.Clear();
        foreach (var (key, e) in entries)
            if (frame - e.LastUsed > EvictAfterFrames) stale.Add(key);
        foreach (var key in stale)
        {
            UnloadMesh(entries[key].Mesh);
            entries.Remove(key);
        }
    }

    // Shared corners are uploaded once with an index buffer (the driver then shades each once), up to the 65,535
    // corners 16-bit indices reach; a larger part is expanded into separate triangles. Either way the triangles are
    // wound for the mirrored right-handed space the host draws in (see SceneDrawer).
    private GpuMesh Upload(EngineMesh mesh, int subMesh)
    {
        var part = subMesh == WholeMesh ? new Racer.Engine.Rendering.SubMesh(0, mesh.Indices.Count) : mesh.SubMeshes[subMesh];
        int count = part.Count;
        // Reused from upload to upload: meshes made during a race (new road) would otherwise allocate one each.
        if (slots.Length < mesh.Vertices.Count) slots = new int[Math.Max(mesh.Vertices.Count, slots.Length * 2)];
        var slot = slots.AsSpan(0, mesh.Vertices.Count);
        slot.Fill(-1);
        int corners = 0;
        for (int i = 0; i < count; i++)
        {
            int source = mesh.Indices[part.Start + i];
            if (slot[source] < 0) slot[source] = corners++;
        }
        bool indexed = corners <= ushort.MaxValue;
        int vertices = indexed ? corners : count;
        var gpu = new GpuMesh { VertexCount = vertices, TriangleCount = count / 3 };
        gpu.Vertices = (float*)MemAlloc((uint)(Math.Max(vertices, 1) * 3 * sizeof(float)));
        gpu.Normals = (float*)MemAlloc((uint)(Math.Max(vertices, 1) * 3 * sizeof(float)));
        if (indexed)
        {
            gpu.Indices = (ushort*)MemAlloc((uint)(Math.Max(count, 1) * sizeof(ushort)));
            for (int v = 0; v < slot.Length; v++)
            {
                if (slot[v] < 0) continue;
                Write(gpu.Vertices, slot[v], mesh.Vertices[v]);
                Write(gpu.Normals, slot[v], mesh.Normals[v]);
            }
        }
        for (int t = 0; t < count; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                // Seen through the mirror, an outward face turns clockwise on screen: reverse its corners.
                int source = mesh.Indices[part.Start + t + (k == 0 ? 0 : 3 - k)];
                if (indexed) gpu.Indices[t + k] = (ushort)slot[source];
                else
                {
                    Write(gpu.Vertices, t + k, mesh.Vertices[source]);
                    Write(gpu.Normals, t + k, mesh.Normals[source]);
                }
            }
        }
        UploadMesh(ref gpu, false);
        return gpu;
    }

    private static void Write(float* into, int vertex, Vector3 v)
    {
        into[vertex * 3] = v.X;
        into[vertex * 3 + 1] = v.Y;
        into[vertex * 3 + 2] = v.Z;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) UnloadMesh(e.Mesh);
        entries.Clear();
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
using Racer.Engine.Rendering;
using EngineMaterial = Racer.Engine.Rendering.Material;
using EngineMesh = Racer.Engine.Rendering.Mesh;

namespace Racer.Engine.Raylib.Drawing;

/// <summary>
/// The opaque draws of one camera, grouped by mesh part, material and the lights that reach them, so each group is
/// one instanced draw, the groups nearest the camera first (the depth test then skips most hidden pixels). Reused frame to frame.
/// </summary>
internal sealed class DrawBatches
{
    private readonly Dictionary<(int Mesh, int SubMesh, EngineMaterial Material, uint Lights, bool Shadowed, GroundLightUse GroundLit), Batch> byKey = new();
    private readonly List<Batch> active = new();
    // Groups let go when the keys are cleared, kept with their lists' room for the keys that come next.
    private readonly Stack<Batch> spare = new();

    public sealed class Batch
    {
        public EngineMesh Mesh = null!;
        public int SubMesh;
        public EngineMaterial Material = null!;

        /// <summary>Which of the frame's per-pixel light candidates reach this group (bit i: candidate i).</summary>
        public uint Lights;

        /// <summary>Whether the group lies across the shadowed square (else it is drawn without the shadow lookup).</summary>
        public bool Shadowed;

        /// <summary>Whether the group lies where the ground's picture holds light (else it is drawn without looking it up).</summary>
        public GroundLightUse GroundLit;
        public float NearestDepth;
        public readonly List<(float Depth, Matrix4x4 Model)> Items = new();
        public readonly List<Matrix4x4> Models = new();

        /// <summary>The models, nearest first, in raylib's column-major layout.</summary>
        public Span<Matrix4x4> SortedModels()
        {
            Items.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
            Models.Clear();
            foreach (var (_, m) in Items) Models.Add(m);
            return CollectionsMarshal.AsSpan(Models);
        }
    }

    public IReadOnlyList<Batch> Active => active;

    /// <summary>The same as <see cref="Active"/>, for a foreach that allocates no enumerator.</summary>
    public List<Batch> ActiveList => active;

    public void Clear()
    {
        foreach (var b in active) b.Items.Clear();
        active.Clear();
        // Keys of meshes and materials gone for good would pile up; start afresh now and then.
        if (byKey.Count <= 4096) return;
        foreach (var b in byKey.Values) spare.Push(b);
        byKey.Clear();
    }

    public void Add(EngineMesh mesh, int subMesh, EngineMaterial material, float depth, Matrix4x4 model, uint lights = 0, bool shadowed = false, GroundLightUse groundLit = GroundLightUse.None)
    {
        var key = (mesh.Id, subMesh, material, lights, shadowed, groundLit);
        if (!byKey.TryGetValue(key, out var batch))
        {
            batch = spare.Count > 0 ? spare.Pop() : new Batch();
            (batch.Mesh, batch.SubMesh, batch.Material, batch.Lights, batch.Shadowed, batch.GroundLit) = (mesh, subMesh, material, lights, shadowed, groundLit);
            byKey[key] = batch;
        }
        if (batch.Items.Count == 0)
        {
            batch.NearestDepth = depth;
            active.Add(batch);
        }
        else batch.NearestDepth = MathF.Min(batch.NearestDepth, depth);
        batch.Items.Add((depth, model));
    }

    public void SortNearestFirst() => active.Sort(static (a, b) => a.NearestDepth.CompareTo(b.NearestDepth));
}

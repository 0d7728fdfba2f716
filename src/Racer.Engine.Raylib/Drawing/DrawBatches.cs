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
    private readonly Dictionary<(int Mesh, int SubMesh, EngineMaterial Material, uint Lights, bool Shadowed, bool GroundLit), Batch> byKey = new();
    private readonly List<Batch> active = new();
    private readonly List<(float Depth, Batch Batch, Matrix4x4 Model)> all = new();
    private readonly List<Run> runs = new();
    private readonly List<Matrix4x4> runModels = new();

    /// <summary>Consecutive draws of one group in the frame's nearest-first order: <see cref="Count"/> models from <see cref="Start"/>.</summary>
    public readonly record struct Run(Batch Batch, int Start, int Count);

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
        public bool GroundLit;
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

    public void Clear()
    {
        foreach (var b in active) b.Items.Clear();
        active.Clear();
        all.Clear();
        // Keys of meshes and materials gone for good would pile up; start afresh now and then.
        if (byKey.Count > 4096) byKey.Clear();
    }

    public void Add(EngineMesh mesh, int subMesh, EngineMaterial material, float depth, Matrix4x4 model, uint lights = 0, bool shadowed = false, bool groundLit = false)
    {
        var key = (mesh.Id, subMesh, material, lights, shadowed, groundLit);
        if (!byKey.TryGetValue(key, out var batch))
        {
            batch = new Batch { Mesh = mesh, SubMesh = subMesh, Material = material, Lights = lights, Shadowed = shadowed, GroundLit = groundLit };
            byKey[key] = batch;
        }
        if (batch.Items.Count == 0)
        {
            batch.NearestDepth = depth;
            active.Add(batch);
        }
        else batch.NearestDepth = MathF.Min(batch.NearestDepth, depth);
        batch.Items.Add((depth, model));
        all.Add((depth, batch, model));
    }

    /// <summary>
    /// Every draw nearest first across the groups, the neighbours of one group taken as one instanced run: a far
    /// building no longer comes before a near one of another kind, so the depth test turns away more hidden pixels
    /// before they are shaded. The models of run r are <c>Models(r)</c>.
    /// </summary>
    public IReadOnlyList<Run> NearestFirstRuns()
    {
        all.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        runs.Clear();
        runModels.Clear();
        for (int i = 0; i < all.Count;)
        {
            var batch = all[i].Batch;
            int start = runModels.Count;
            for (; i < all.Count && all[i].Batch == batch; i++) runModels.Add(all[i].Model);
            runs.Add(new Run(batch, start, runModels.Count - start));
        }
        return runs;
    }

    /// <summary>The models of a run from the last <see cref="NearestFirstRuns"/>, in raylib's column-major layout.</summary>
    public Span<Matrix4x4> Models(Run run) => CollectionsMarshal.AsSpan(runModels).Slice(run.Start, run.Count);

    public void SortNearestFirst() => active.Sort(static (a, b) => a.NearestDepth.CompareTo(b.NearestDepth));
}

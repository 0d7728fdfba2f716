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
    // Groups not drawn for a while (their material or mesh gone, a car repainted), kept with their lists' room for
    // the keys that come next: a race then makes no new groups once it is under way.
    private readonly Stack<Batch> spare = new();
    private readonly List<(int, int, EngineMaterial, uint, bool, GroundLightUse)> stale = new();
    private int frame;
    // Often enough that groups whose key changed (at night a car's lights change as lamps pass) are back on the spare
    // stack before new keys would need new groups.
    private const int SweepEvery = 30;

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
        public int LastUsed;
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

    /// <summary>Starts a frame's draws; every so often lets go of the groups that were not drawn lately.</summary>
    public void Clear()
    {
        foreach (var b in active) b.Items.Clear();
        active.Clear();
        if (++frame % SweepEvery != 0) return;
        stale.Clear();
        foreach (var (key, b) in byKey)
            if (frame - b.LastUsed > SweepEvery) stale.Add(key);
        foreach (var key in stale)
        {
            spare.Push(byKey[key]);
            byKey.Remove(key);
        }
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
        batch.LastUsed = frame;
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

using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Rendering;

namespace Racer.Kits.Vehicles;

/// <summary>
/// Writes a procedural model into one mesh with one sub-mesh per part kind, so a whole car draws
/// in a handful of calls: body paint, glass, dark trim, head lamps, tail lamps, a second body colour and chrome.
/// </summary>
public sealed class ModelParts
{
    public const int Paint = 0, Glass = 1, Trim = 2, HeadLamp = 3, TailLamp = 4, Secondary = 5, Chrome = 6, Count = 7;

    private readonly List<(Mesh Mesh, Matrix4x4 At)>[] parts = new List<(Mesh, Matrix4x4)>[Count];

    public ModelParts()
    {
        for (int i = 0; i < Count; i++) parts[i] = new();
    }

    public ModelParts Box(int kind, Vector3 center, Vector3 size) => Add(kind, Primitives.Box, center, size, Quaternion.Identity);

    /// <summary>A ramp rising toward the back (-Z) of its box; turned half a turn it rises toward the front.</summary>
    public ModelParts Ramp(int kind, Vector3 center, Vector3 size, bool risesToFront = false) =>
        Add(kind, Primitives.Wedge, center, size, risesToFront ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity);

    public ModelParts Add(int kind, Mesh mesh, Vector3 center, Vector3 size, Quaternion rotation)
    {
        parts[kind].Add((mesh, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center)));
        return this;
    }

    public Mesh Build(string name)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < Count; i++)
        {
            foreach (var (mesh, at) in parts[i]) b.Append(mesh, at);
            b.NextSubMesh();
        }
        return b.Build(name);
    }

    /// <summary>
    /// Materials in sub-mesh order, the body in <paramref name="paint"/> with <paramref name="paintFinish"/>. At High detail
    /// the windows are glass that shows the cabin dimly; at Low, where the plain body has no cabin, they are dark matte
    /// panes that hide nothing (and cost no see-through draw). Lamps are glossy, lit by their glow.
    /// </summary>
    public static Material[] Materials(Color paint, Color? glass = null, Color? secondary = null, ModelDetail detail = ModelDetail.Low,
        SurfaceFinish paintFinish = SurfaceFinish.Gloss)
    {
        var pane = glass ?? new Color(0.17f, 0.21f, 0.27f);
        bool high = detail == ModelDetail.High;
        return new[]
        {
            new Material("Paint", paint) { Finish = paintFinish },
            new Material("Glass", high ? pane with { A = 0.85f } : pane) { Finish = high ? SurfaceFinish.Glass : SurfaceFinish.Matte },
            new Material("Trim", new Color(0.07f, 0.07f, 0.08f)),
            new Material("Head Lamp", new Color(0.95f, 0.95f, 0.85f)) { Emission = new Color(0.5f, 0.5f, 0.45f), Finish = SurfaceFinish.Gloss },
            new Material("Tail Lamp", new Color(0.7f, 0.05f, 0.05f)) { Emission = new Color(0.35f, 0.02f, 0.02f), Finish = SurfaceFinish.Gloss },
            new Material("Secondary", secondary ?? new Color(0.85f, 0.85f, 0.83f)) { Finish = SurfaceFinish.Gloss },
            new Material("Chrome", new Color(0.82f, 0.83f, 0.86f)) { Finish = SurfaceFinish.Chrome },
        };
    }
}

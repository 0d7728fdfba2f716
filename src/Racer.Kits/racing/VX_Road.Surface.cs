using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Rendering;

namespace Racer.Kits.Racing;

// The asphalt's look: from Medium up its worn strips and the marks of wear, on High the studs of night roads. Low keeps
// the plain slab: the strips cost nothing on a graphics card, but a software rasteriser pays for every long thin edge.
public sealed partial class VX_Road
{
    private Material[] surfaceMats = Array.Empty<Material>();
    private Material[] wearMats = Array.Empty<Material>();
    private Material[] studMats = Array.Empty<Material>();
    private readonly DetailParts wear = new(WearAt);
    private readonly List<MeshRenderer> surfaces = new();
    private bool? stripedSurface;
    private DetailParts? studs;

    /// <summary>Whether the road's marks of wear are drawn at a detail: from Medium up.</summary>
    public static bool WearAt(RenderDetail detail) => detail >= RenderDetail.Medium;

    /// <summary>Whether the reflective studs are drawn at a detail on this road: on High, on lit (night) roads.</summary>
    public bool StudsAt(RenderDetail detail) => detail >= RenderDetail.High && lampsLit;

    /// <summary>The renderers of the road's surface, one per segment: a plain slab at Low, laid in worn strips above.</summary>
    public IReadOnlyList<MeshRenderer> SurfaceRenderers => surfaces;

    /// <summary>The renderers of the marks of wear, one per segment.</summary>
    public IReadOnlyList<MeshRenderer> WearRenderers => wear.Renderers;

    /// <summary>The renderers of the studs, one per segment (none on a road without street lamps).</summary>
    public IReadOnlyList<MeshRenderer> StudRenderers => studs?.Renderers ?? Array.Empty<MeshRenderer>();

    private void MakeSurfaceMaterials()
    {
        var a = wet ? new Color(asphalt.R * 0.6f, asphalt.G * 0.62f, asphalt.B * 0.7f) : asphalt;
        Color Shade(float k) => new(Math.Clamp(a.R * k, 0f, 1f), Math.Clamp(a.G * k, 0f, 1f), Math.Clamp(a.B * k, 0f, 1f));
        surfaceMats = new[]
        {
            new Material("Asphalt", a),
            new Material("Wheel Paths", Shade(0.8f)),
            new Material("Shoulder", Shade(1.22f)),
        };
        wearMats = new[]
        {
            new Material("Patch", Shade(0.72f)),
            new Material("Crack", Shade(0.42f)),
            new Material("Aggregate", Shade(wet ? 1.5f : 1.75f)),
        };
        studMats = new[]
        {
            new Material("Stud", new Color(0.9f, 0.92f, 0.95f)) { Emission = new Color(0.85f, 0.88f, 0.92f) },
            new Material("Edge Stud", new Color(1f, 0.62f, 0.1f)) { Emission = new Color(0.95f, 0.55f, 0.08f) },
        };
    }

    private void AddDetail(SceneObject seg, int index, RoadSettings s)
    {
        var w = ShapeFactory.Create("Wear", RoadSurfaceMeshes.Wear(s, index % RoadSurfaceMeshes.WearVariants), wearMats[0], seg.Transform, Vector3.Zero, Vector3.One);
        w.SharedMaterials = wearMats;
        w.CastShadows = false;
        wear.Add(w);
        if (!lampsLit) return;
        var st = ShapeFactory.Create("Studs", RoadSurfaceMeshes.Studs(s, twoWay), studMats[0], seg.Transform, Vector3.Zero, Vector3.One);
        st.SharedMaterials = studMats;
        st.CastShadows = false;
        (studs ??= new DetailParts(StudsAt)).Add(st);
    }

    private void ShowDetail(RenderDetail detail)
    {
        wear.Show(detail);
        studs?.Show(detail);
        bool striped = WearAt(detail);
        if (stripedSurface == striped) return;
        stripedSurface = striped;
        // Same size either way: the strips' slab is a unit box, scaled like the plain one (the collider keeps to it).
        var mesh = striped ? RoadSurfaceMeshes.Surface(Settings, Shoulder) : Primitives.Box;
        foreach (var r in surfaces) r.Mesh = mesh;
    }
}

using System.Numerics;

namespace Racer.Engine.Rendering;

/// <summary>
/// The unit shapes, built once and shared: scale them with the transform. Axes: +X right, +Y up, +Z forward.
/// </summary>
public static class Primitives
{
    private static readonly Lazy<Mesh> box = new(() => MakeBox());
    private static readonly Lazy<Mesh> plane = new(() => MakePlane());
    private static readonly Lazy<Mesh> quad = new(() => MakeQuad());
    private static readonly Lazy<Mesh> wedge = new(() => MakeWedge());
    private static readonly Lazy<Mesh> cylinder = new(() => MakeCylinder(24));

    /// <summary>A 1×1×1 cube centred on the origin.</summary>
    public static Mesh Box => box.Value;

    /// <summary>A 1×1 square in the XZ plane facing up (+Y), centred on the origin.</summary>
    public static Mesh Plane => plane.Value;

    /// <summary>A 1×1 square in the XY plane facing back (−Z), towards a camera that looks along +Z.</summary>
    public static Mesh Quad => quad.Value;

    /// <summary>
    /// A ramp inside the unit cube: full height at the back (−Z), nothing at the front (+Z), the slope facing up and forward.
    /// </summary>
    public static Mesh Wedge => wedge.Value;

    /// <summary>A cylinder of radius 0.5 and height 1 along Y, centred on the origin, 24 sides.</summary>
    public static Mesh Cylinder => cylinder.Value;

    /// <summary>A cylinder with another number of sides (3 or more), made fresh.</summary>
    public static Mesh MakeCylinder(int sides)
    {
        if (sides < 3) throw new ArgumentOutOfRangeException(nameof(sides), "A cylinder needs at least 3 sides.");
        var b = new MeshBuilder();
        const float r = 0.5f, h = 0.5f;
        var top = new Vector3(0, h, 0);
        var bottom = new Vector3(0, -h, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            // Side: smooth normals pointing out from the axis.
            int v0 = b.Vertex(d0 * r + bottom, d0), v1 = b.Vertex(d1 * r + bottom, d1);
            int v2 = b.Vertex(d1 * r + top, d1), v3 = b.Vertex(d0 * r + top, d0);
            b.Index(v0, v2, v1).Index(v0, v3, v2);
            // Caps: flat.
            b.Triangle(top, d1 * r + top, d0 * r + top);
            b.Triangle(bottom, d0 * r + bottom, d1 * r + bottom);
        }
        return b.Build($"Cylinder{sides}");
    }

    private static Mesh MakeBox()
    {
        var b = new MeshBuilder();
        AddBox(b, Vector3.Zero, Vector3.One);
        return b.Build("Box");
    }

    /// <summary>Adds the six faces of a box with that centre and size to a builder.</summary>
    public static void AddBox(MeshBuilder b, Vector3 center, Vector3 size)
    {
        var e = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * e.X, y * e.Y, z * e.Z);
        b.Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1));      // +X
        b.Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1));  // -X
        b.Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1));      // +Y
        b.Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1));  // -Y
        b.Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1));      // +Z
        b.Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1));  // -Z
    }

    private static Mesh MakePlane() =>
        new MeshBuilder().Quad(new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f)).Build("Plane");

    private static Mesh MakeQuad() =>
        new MeshBuilder().Quad(new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)).Build("Quad");

    private static Mesh MakeWedge()
    {
        var b = new MeshBuilder();
        var bl = new Vector3(-0.5f, -0.5f, -0.5f); // bottom back left
        var br = new Vector3(0.5f, -0.5f, -0.5f);
        var fl = new Vector3(-0.5f, -0.5f, 0.5f);  // bottom front left
        var fr = new Vector3(0.5f, -0.5f, 0.5f);
        var tl = new Vector3(-0.5f, 0.5f, -0.5f);  // top back left
        var tr = new Vector3(0.5f, 0.5f, -0.5f);
        b.Quad(fl, bl, br, fr);       // bottom, facing -Y
        b.Quad(bl, tl, tr, br);       // back, facing -Z
        b.Quad(tl, fl, fr, tr);       // slope, facing +Y+Z
        b.Triangle(bl, fl, tl);       // left, facing -X
        b.Triangle(br, tr, fr);       // right, facing +X
        return b.Build("Wedge");
    }
}

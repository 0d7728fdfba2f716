/*
 * Checks how lamps glow and how surface finishes look, by calling Glows and FinishLook on small
 * data made in memory, with no window opened. Lens adds one square to shared vertex, normal and
 * index lists, and MeshOf calls it to build a mesh with one sub-mesh for each array it is given.
 * The order of those arrays is therefore the sub-mesh number passed to Glows.BlobsOf. The
 * remaining tests need no mesh: they take an ambient colour or a material and compare the result
 * with fixed values.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Raylib.Drawing;
using Racer.Engine.Rendering;

namespace Racer.Host.Tests;

public class GlowAndFinishTests
{
    // A flat square facing +Z (two triangles) centred at `at`, side `side`.
    private static void Lens(List<Vector3> v, List<Vector3> n, List<int> i, Vector3 at, float side, Vector3 facing)
    {
        // Lists are shared by the whole mesh, so indices start from the vertices already there:
        // the second lens has b = 4 and adds 4, 5, 6, 4, 6, 7.
        int b = v.Count;
        float h = side / 2f;
        v.AddRange([at + new Vector3(-h, -h, 0f), at + new Vector3(h, -h, 0f), at + new Vector3(h, h, 0f), at + new Vector3(-h, h, 0f)]);
        // The facing goes into the normals alone; the corners stay in the XY plane whichever way
        // the lens is said to face.
        n.AddRange([facing, facing, facing, facing]);
        i.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
    }

    private static Mesh MeshOf(params (Vector3 At, float Side, Vector3 Facing)[][] parts)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var i = new List<int>();
        var subs = new List<SubMesh>();
        foreach (var part in parts)
        {
            int start = i.Count;
            foreach (var (at, side, facing) in part) Lens(v, n, i, at, side, facing);
            // The range counts indices, six to a lens: a part of two lenses gives (0, 12) and a
            // part of one after it (12, 6).
            subs.Add(new SubMesh(start, i.Count - start));
        }
        return new Mesh("lamps", v.ToArray(), n.ToArray(), i.ToArray(), subs.ToArray());
    }

    [Fact]
    public void Each_light_of_a_pair_glows_on_its_own_facing_its_way()
    {
        // Sub-mesh 0: two tail lights 1.4 m apart facing back; sub-mesh 1: one lens facing forward.
        var mesh = MeshOf(
            [(new Vector3(-0.7f, 0.8f, -2f), 0.3f, -Vector3.UnitZ), (new Vector3(0.7f, 0.8f, -2f), 0.3f, -Vector3.UnitZ)],
            [(new Vector3(0f, 0.6f, 2f), 0.4f, Vector3.UnitZ)]);
        // Sorted by X so that the test does not rest on the order in which blobs are found.
        var tail = Glows.BlobsOf(mesh, 0).OrderBy(b => b.Centre.X).ToArray();
        Assert.Equal(2, tail.Length);
        Assert.Equal(-0.7f, tail[0].Centre.X, 3);
        Assert.Equal(0.7f, tail[1].Centre.X, 3);
        Assert.All(tail, b => Assert.Equal(-1f, b.Normal.Z, 3));
        // The size is the square's diagonal, 0.3 × √2, about 0.424, and not its side.
        Assert.All(tail, b => Assert.Equal(0.3f * MathF.Sqrt(2f), b.Size, 3));
        var head = Assert.Single(Glows.BlobsOf(mesh, 1));
        Assert.Equal(new Vector3(0f, 0.6f, 2f), head.Centre);
        Assert.Equal(1f, head.Normal.Z, 3);
    }

    [Fact]
    public void A_part_of_many_scattered_lights_and_a_globe_facing_every_way_are_told_apart()
    {
        // A wall of lit windows 2 m apart: too many blobs, so it glows through its own colour only.
        var windows = Enumerable.Range(0, 12).Select(k => (new Vector3(k * 2f, 5f, 0f), 0.8f, -Vector3.UnitZ)).ToArray();
        // A lamp globe: a lens on each of four sides, within one blob.
        var globe = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ }
            .Select(f => (new Vector3(0f, 8f, 0f) + f * 0.15f, 0.3f, f)).ToArray();
        var mesh = MeshOf(windows, globe);
        Assert.Empty(Glows.BlobsOf(mesh, 0));
        var lamp = Assert.Single(Glows.BlobsOf(mesh, 1));
        // The four facings cancel out in pairs, and a zero normal stands for a light with no
        // single direction.
        Assert.Equal(Vector3.Zero, lamp.Normal);
    }

    /// <summary>
    /// Dusk pins a point half way, so a plain switch between on and off would fail.
    /// </summary>
    public static TheoryData<string, Vector3, float> Ambients => new()
    {
        { "night", new(0.10f, 0.11f, 0.16f), 1f },
        { "day", new(0.42f, 0.44f, 0.48f), 0f },
        { "rain", new(0.30f, 0.32f, 0.35f), 0f },
        { "dusk", new(0.19f, 0.19f, 0.19f), 0.5f },
    };

    [Theory]
    [MemberData(nameof(Ambients))]
    public void Lights_glow_at_night_and_not_by_day(string name, Vector3 ambient, float strength) =>
        Assert.True(MathF.Abs(Glows.Strength(ambient) - strength) < 1e-3f, $"{name}: {Glows.Strength(ambient)}");

    [Fact]
    public void Glass_is_see_through_unless_unlit_and_every_finish_has_its_look()
    {
        Assert.True(FinishLook.SeeThrough(new Material(Color.Black) { Finish = SurfaceFinish.Glass }));
        // Unlit outweighs the glass finish.
        Assert.False(FinishLook.SeeThrough(new Material(Color.Black) { Finish = SurfaceFinish.Glass, Unlit = true }));
        Assert.False(FinishLook.SeeThrough(new Material(Color.White) { Finish = SurfaceFinish.Chrome }));
        // Here a half-transparent colour is enough, with no finish set.
        Assert.True(FinishLook.SeeThrough(new Material(new Color(1f, 1f, 1f, 0.5f))));
        // Matte adds nothing; every other finish reflects or shines, and only glass lets light through.
        Assert.Equal(Vector4.Zero, FinishLook.Of(SurfaceFinish.Matte).Terms);
        // Walks the enum itself, so a finish added later is checked without a change here.
        foreach (var f in Enum.GetValues<SurfaceFinish>().Where(f => f != SurfaceFinish.Matte))
        {
            var look = FinishLook.Of(f);
            Assert.True(look.Terms.X > 0f || look.Terms.Y > 0f, $"{f} looks matte");
            // Holds both ways: glass must have an alpha below 1, and any other finish must not.
            Assert.Equal(f == SurfaceFinish.Glass, look.Alpha < 1f);
        }
        // Chrome mirrors more of the sky than paint; rubber next to none.
        Assert.True(FinishLook.Chrome.Terms.Y > FinishLook.Metallic.Terms.Y && FinishLook.Metallic.Terms.Y > FinishLook.Gloss.Terms.Y);
        Assert.True(FinishLook.Rubber.Terms.Z < 0.1f);
    }
}

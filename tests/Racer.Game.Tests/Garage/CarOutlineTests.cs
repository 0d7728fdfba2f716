using System.Numerics;
using Racer.Engine.Rendering;
using Racer.Game.Foundation;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Game.Tests.Garage;

/// <summary>
/// The car models, built headless: every car of the list and every traffic kind has a side outline of its own, and
/// the Low preset builds them in exactly the triangles it always did.
/// </summary>
public class CarOutlineTests
{
    private static readonly VX_PlayerCars.Cars[] Cars = CarListLoader.Load(Path.Combine(GameContent.FindRoot(), CarListLoader.FileName)).cars;

    private static Mesh Body(CarBuildSpec d, ModelDetail detail)
    {
        var shape = d.ModelShape;
        float radius = d.WheelRadius * BodyShape.Of(d.BodyStyle).WheelScale;
        float ground = -(radius + d.SuspensionDistance * 0.6f);
        return CarModelFactory.Body(d.Length, d.Width, d.Height, ground, shape, detail, radius).Build(d.BodyStyle);
    }

    /// <summary>
    /// The side view (Z along, Y up) rasterised into a grid over the mesh's own length and height, so two cars are told
    /// apart by shape, not by size: a scaled copy of a car reads as the same outline.
    /// </summary>
    internal static bool[,] SideOutline(Mesh mesh, int columns = 120, int rows = 40)
    {
        var grid = new bool[columns, rows];
        var min = mesh.Bounds.Min;
        var size = mesh.Bounds.Size;
        Vector2 Cell(Vector3 v) => new((v.Z - min.Z) / size.Z * columns, (v.Y - min.Y) / size.Y * rows);
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Count; t += 3)
        {
            Vector2 a = Cell(mesh.Vertices[idx[t]]), b = Cell(mesh.Vertices[idx[t + 1]]), c = Cell(mesh.Vertices[idx[t + 2]]);
            float area = Cross(b - a, c - a);
            if (MathF.Abs(area) < 1e-6f) continue;
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X)))), x1 = Math.Min(columns - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)))), y1 = Math.Min(rows - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float w0 = Cross(b - a, p - a) / area, w1 = Cross(c - b, p - b) / area, w2 = Cross(a - c, p - c) / area;
                if (w0 >= 0f && w1 >= 0f && w2 >= 0f) grid[x, y] = true;
            }
        }
        return grid;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    /// <summary>The share of the cells either outline covers that only one of them covers.</summary>
    internal static float Difference(bool[,] a, bool[,] b)
    {
        int either = 0, one = 0;
        for (int x = 0; x < a.GetLength(0); x++)
        for (int y = 0; y < a.GetLength(1); y++)
        {
            if (a[x, y] || b[x, y]) either++;
            if (a[x, y] != b[x, y]) one++;
        }
        return either == 0 ? 0f : one / (float)either;
    }

    /// <summary>The pairs of named outlines that differ by less than <paramref name="least"/>, and the closest pair's difference.</summary>
    internal static (List<string> Alike, float Closest) AlikePairs(IReadOnlyList<(string Name, bool[,] Outline)> outlines, float least)
    {
        var alike = new List<string>();
        float closest = 1f;
        for (int i = 0; i < outlines.Count; i++)
        for (int j = i + 1; j < outlines.Count; j++)
        {
            float d = Difference(outlines[i].Outline, outlines[j].Outline);
            closest = MathF.Min(closest, d);
            if (d < least) alike.Add($"{outlines[i].Name} / {outlines[j].Name}: {d:0.000}");
        }
        return (alike, closest);
    }

    // A twentieth of the outline: two saloons that differ only in a roof line a few centimetres lower still fail.
    private const float Least = 0.05f;

    [Theory]
    [InlineData(ModelDetail.High)]
    [InlineData(ModelDetail.Low)]
    public void No_two_cars_share_a_side_outline(ModelDetail detail)
    {
        var outlines = Cars.Select(c => (c.vehicleName, SideOutline(Body(c.model, detail)))).ToList();
        var (alike, closest) = AlikePairs(outlines, Least);
        Assert.True(alike.Count == 0, $"closest {closest:0.000}; alike: {string.Join("; ", alike)}");
    }

    [Fact]
    public void The_four_traffic_kinds_have_outlines_of_their_own()
    {
        foreach (var detail in new[] { ModelDetail.Low, ModelDetail.High })
        {
            var outlines = Enum.GetValues<TrafficCarKind>().Select(k => (k.ToString(), SideOutline(TrafficModelFactory.Mesh(k, 0, detail)))).ToList();
            var (alike, closest) = AlikePairs(outlines, Least);
            Assert.True(alike.Count == 0, $"{detail}: closest {closest:0.000}; alike: {string.Join("; ", alike)}");
        }
    }

    [Fact]
    public void The_outline_check_tells_a_car_from_itself_and_a_scaled_copy_from_another_car()
    {
        var a = Cars[0].model;
        var one = SideOutline(Body(a, ModelDetail.High));
        float scaled = Difference(one, SideOutline(Body(a with { Length = a.Length * 1.1f, Height = a.Height * 1.1f }, ModelDetail.High)));
        Assert.True(scaled < Least, $"a car and its copy a tenth larger differ by {scaled:0.000}");
        Assert.True(Difference(one, SideOutline(Body(Cars[^1].model, ModelDetail.High))) > Least);
    }

    [Fact]
    public void Low_builds_every_car_and_traffic_kind_in_the_triangles_it_always_had()
    {
        // The plain bodies as they were before cars had shapes of their own, per class.
        var plain = new Dictionary<string, int> { ["hatchback"] = 184, ["sedan"] = 184, ["suv"] = 184, ["coupe"] = 212, ["muscle"] = 204, ["supercar"] = 240 };
        foreach (var c in Cars)
            Assert.True(plain[c.model.BodyStyle] == Body(c.model, ModelDetail.Low).TriangleCount, c.vehicleName);
        var traffic = new Dictionary<TrafficCarKind, int[]>
        {
            [TrafficCarKind.Car] = new[] { 952, 952, 952, 980 },
            [TrafficCarKind.Van] = new[] { 884, 884, 884, 884 },
            [TrafficCarKind.Truck] = new[] { 1284, 1284, 1284, 1284 },
            [TrafficCarKind.Bus] = new[] { 888, 888, 888, 888 },
        };
        foreach (var (kind, counts) in traffic)
            for (int v = 0; v < counts.Length; v++)
                Assert.True(counts[v] == TrafficModelFactory.Mesh(kind, v, ModelDetail.Low).TriangleCount, $"{kind} {v}");
    }

    [Fact]
    public void High_adds_detail_and_the_dearer_cars_carry_more_of_it()
    {
        var byPrice = Cars.OrderBy(c => c.price).ToArray();
        foreach (var c in byPrice) Assert.True(Body(c.model, ModelDetail.High).TriangleCount > Body(c.model, ModelDetail.Low).TriangleCount, c.vehicleName);
        int Extra(VX_PlayerCars.Cars c) => Body(c.model, ModelDetail.High).TriangleCount - Body(c.model, ModelDetail.Low).TriangleCount;
        Assert.True(Extra(byPrice[^1]) > Extra(byPrice[0]) * 1.3f, $"{Extra(byPrice[^1])} against {Extra(byPrice[0])}");
        Assert.True(byPrice[^1].model.ModelShape.Arches > byPrice[0].model.ModelShape.Arches);
    }
}

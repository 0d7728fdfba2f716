/*
 * Checks that a model's detail comes from the world it is built in and not from a setting shared
 * by all worlds. Two worlds with different presets build the same car and van, and the triangle
 * counts are compared with meshes requested directly at a known detail.
 */
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Rendering;
using Racer.Kits.Racing;
using Racer.Kits.Vehicles;

namespace Racer.Kits.Tests.Vehicles;

public class ModelDetailTests
{
    /// <summary>
    /// Reads the mesh of the body child only; it throws if that child, its renderer or its mesh is
    /// missing.
    /// </summary>
    private static int BodyTriangles(SceneObject car) =>
        car.Transform.Find(CarModelFactory.BodyName)!.Object.GetComponent<MeshRenderer>()!.Mesh!.TriangleCount;

    [Fact]
    public void Worlds_side_by_side_build_their_models_at_their_own_detail_and_follow_a_change()
    {
        using var plain = new World();
        using var full = new World();
        RenderWorld.Of(plain).Detail = RenderDetail.Low;
        RenderWorld.Of(full).Detail = RenderDetail.Medium;
        var design = KitScene.Design(style: "coupe");
        int lowBody = CarModelFactory.BodyMesh(design, design.ModelShape, 0f, ModelDetail.Low).TriangleCount;
        int lowVan = TrafficModelFactory.Mesh(TrafficCarKind.Van, 1, ModelDetail.Low).TriangleCount;
        int highVan = TrafficModelFactory.Mesh(TrafficCarKind.Van, 1, ModelDetail.High).TriangleCount;
        // If both details had equal counts, the later comparisons could not tell them apart.
        Assert.NotEqual(lowVan, highVan);

        var plainCar = plain.Create("Car", o => VehicleBuilder.Build(o, design));
        var fullCar = full.Create("Car", o => VehicleBuilder.Build(o, design));
        var plainVan = plain.Create("Van", o => TrafficModelFactory.Build(o, TrafficCarKind.Van, 1, Color.White));
        var fullVan = full.Create("Van", o => TrafficModelFactory.Build(o, TrafficCarKind.Van, 1, Color.White));
        Assert.Equal(lowBody, BodyTriangles(plainCar));
        Assert.True(BodyTriangles(fullCar) > lowBody);
        // Medium already gives the van its high-detail mesh, so the second world must match
        // highVan.
        Assert.Equal((lowVan, highVan), (BodyTriangles(plainVan), BodyTriangles(fullVan)));

        // A preset changed later: what is built from then on takes it, what was built keeps its own.
        RenderWorld.Of(plain).Detail = RenderDetail.High;
        var laterVan = plain.Create("Van", o => TrafficModelFactory.Build(o, TrafficCarKind.Van, 1, Color.White));
        Assert.Equal((lowVan, highVan), (BodyTriangles(plainVan), BodyTriangles(laterVan)));
    }
}

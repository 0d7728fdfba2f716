/*
 * Checks how DrawBatches orders draws without opening a window. Draws are added with a depth and a
 * model matrix, NearestFirstRuns sorts them nearest first, and neighbours that share mesh,
 * material and lights are joined into one run. Models then gives the matrices of a run, and the
 * tests recognise each draw by the depth stored in its matrix.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Raylib.Drawing;
using Racer.Engine.Rendering;

namespace Racer.Host.Tests;

public class DrawOrderTests
{
    /// <summary>
    /// A single triangle is enough, since only the mesh's identity and name are used here.
    /// </summary>
    private static Mesh Quad(string name) => new(name, [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
        [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 2]);

    /// <summary>
    /// The depth lands in M43, the Z part of the translation, where the assertions read it back.
    /// </summary>
    private static Matrix4x4 At(float depth) => Matrix4x4.CreateTranslation(0f, 0f, depth);

    [Fact]
    public void Draws_go_nearest_first_across_groups_and_neighbours_of_one_group_stay_one_draw()
    {
        var building = Quad("Building");
        var tower = Quad("Tower");
        var grey = new Material(Color.Black);
        var batches = new DrawBatches();
        // Added out of order: buildings at 5, 6 and 90 m, a tower at 30 m between them.
        batches.Add(building, 0, grey, 90f, At(90f));
        batches.Add(tower, 0, grey, 30f, At(30f));
        batches.Add(building, 0, grey, 6f, At(6f));
        batches.Add(building, 0, grey, 5f, At(5f));

        // Sorted by depth the draws are 5, 6, 30 and 90. The tower at 30 separates the buildings,
        // so four draws become three runs and Building appears twice.
        var runs = batches.NearestFirstRuns();
        Assert.Equal(["Building", "Tower", "Building"], runs.Select(r => r.Batch.Mesh.Name));
        Assert.Equal([5f, 6f], batches.Models(runs[0]).ToArray().Select(m => m.M43));
        Assert.Equal([30f], batches.Models(runs[1]).ToArray().Select(m => m.M43));
        Assert.Equal([90f], batches.Models(runs[2]).ToArray().Select(m => m.M43));

        // A frame later nothing of the last one is left over.
        batches.Clear();
        batches.Add(tower, 0, grey, 1f, At(1f));
        Assert.Single(batches.NearestFirstRuns());
    }

    [Fact]
    public void Draws_that_differ_in_their_lights_are_different_groups()
    {
        var car = Quad("Car");
        var red = new Material(Color.Black);
        var batches = new DrawBatches();
        // Mesh and material are the same and the depths are adjacent, so only the lights value can
        // split these draws. If it were ignored, all three would form one run.
        batches.Add(car, 0, red, 10f, At(10f), lights: 1);
        batches.Add(car, 0, red, 11f, At(11f), lights: 0);
        batches.Add(car, 0, red, 12f, At(12f), lights: 1);
        var runs = batches.NearestFirstRuns();
        Assert.Equal([1u, 0u, 1u], runs.Select(r => r.Batch.Lights));
    }
}

/*
 * Checks that registered resources are built by their factory on first use and then shared, and
 * that a load with the wrong name or type gives null.
 */
using Racer.Engine.Core;
using Racer.Engine.Resources;

namespace Racer.Engine.Tests.Resources;

public class ResourceRegistryTests
{
    [Fact]
    public void Resources_load_by_name_or_folder_path_are_made_once_and_typed()
    {
        using var world = new World();
        int made = 0;
        world.Resources.Register("VX_PlayerCars", () => { made++; return new List<string> { "Sedan" }; });
        foreach (var car in new[] { "Sedan", "Coupe", "Van" })
            world.Resources.Register("Lumen Player Vehicles/" + car, new Template(car, _ => { }));
        // The name begins like the folder but lies outside it, so LoadAll must match up to the
        // slash and leave this one out.
        world.Resources.Register("Lumen Player Vehicles Extra", new Template("Elsewhere", _ => { }));

        Assert.Same(GameResources.Load<List<string>>("VX_PlayerCars"), GameResources.Load<List<string>>("VX_PlayerCars"));
        Assert.Equal(1, made);
        Assert.Null(GameResources.Load<Template>("VX_PlayerCars")); // another type
        Assert.Null(GameResources.Load<Template>("VX_Nothing"));
        Assert.Equal("Coupe", GameResources.Load<Template>("Lumen Player Vehicles/Coupe")!.Name);
        // The result is in name order, although Sedan was registered first.
        Assert.Equal(["Coupe", "Sedan", "Van"], GameResources.LoadAll<Template>("Lumen Player Vehicles/").Select(t => t.Name));
    }
}

using Racer.Engine;

namespace Racer.Game.Foundation;

/// <summary>Finds the content folder and registers the game's data as named resources.</summary>
public static class GameContent
{
    /// <summary>
    /// The content folder: next to the program, or the nearest "content" folder above the working directory.
    /// </summary>
    public static string FindRoot() => Racer.Rules.ContentFolder.Find();

    /// <summary>Loads and checks the content files, then registers them in the world's resources.</summary>
    public static void Register(World world, string? root = null)
    {
        root ??= FindRoot();
        var cars = CarListLoader.Load(Path.Combine(root, CarListLoader.FileName));
        world.Resources.Register(VX_PlayerCars.ResourceName, cars);
        VX_PlayerCars.ForgetLoaded(world);
        Career.CareerContent.Register(world, root);
        Garage.GarageContent.Register(world, root);
    }
}

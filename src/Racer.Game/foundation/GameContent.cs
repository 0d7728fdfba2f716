using Racer.Engine;

namespace Racer.Game.Foundation;

/// <summary>Finds the content folder and registers the game's data as named resources.</summary>
public static class GameContent
{
    /// <summary>
    /// The content folder: next to the program, or the nearest "content" folder above the working directory.
    /// </summary>
    public static string FindRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (File.Exists(Path.Combine(beside, CarListLoader.FileName))) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, CarListLoader.FileName))) return candidate;
        }
        throw new DirectoryNotFoundException("The game's content folder (with cars.json) was not found.");
    }

    /// <summary>Loads and checks the content files, then registers them in the world's resources.</summary>
    public static void Register(World world, string? root = null)
    {
        root ??= FindRoot();
        var cars = CarListLoader.Load(Path.Combine(root, CarListLoader.FileName));
        world.Resources.Register(VX_PlayerCars.ResourceName, cars);
        VX_PlayerCars.ResetCache();
        Career.CareerContent.Register(world, root);
        Garage.GarageContent.Register(world, root);
    }
}

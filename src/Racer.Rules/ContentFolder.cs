namespace Racer.Rules;

/// <summary>Finds the shipped content folder, for the game and the server alike.</summary>
public static class ContentFolder
{
    public const string CarsFile = "cars.json";
    public const string KitFile = "kit/velora.json";

    /// <summary>The content folder next to the program, or the nearest "content" folder above the working directory.</summary>
    public static string Find()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (File.Exists(Path.Combine(beside, CarsFile))) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, CarsFile))) return candidate;
        }
        throw new DirectoryNotFoundException("The game's content folder (with cars.json) was not found.");
    }
}

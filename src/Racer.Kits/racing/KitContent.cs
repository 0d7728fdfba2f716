namespace Racer.Kits.Racing;

/// <summary>Finds the kit's files in the game's content folder.</summary>
public static class KitContent
{
    /// <summary>
    /// The path of a file under "content": next to the program, or in the nearest "content" folder
    /// above the working folder; null when neither has it.
    /// </summary>
    public static string? Find(string relative)
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content", relative);
        if (File.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", relative);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

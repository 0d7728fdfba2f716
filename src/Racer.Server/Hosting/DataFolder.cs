namespace Racer.Server.Hosting;

/// <summary>Checks that a data folder can hold the data: named, a folder (made when missing), and writable.</summary>
public static class DataFolder
{
    /// <summary>Null when the folder is usable (it exists afterwards), else the reason in one line.</summary>
    public static string? Problem(string? folder)
    {
        if (string.IsNullOrWhiteSpace(folder)) return "The data folder is empty text, not a folder path.";
        if (Path.Exists(folder) && !Directory.Exists(folder)) return $"The data folder {folder} is a file, not a folder.";
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"The data folder {folder} cannot be made: {e.Message}";
        }
        var probe = Path.Combine(folder, $".write-check-{Guid.NewGuid():N}");
        try
        {
            using (File.Create(probe, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The data folder {folder} is not writable: {e.Message}";
        }
        return null;
    }
}

namespace Racer;

/// <summary>Checks of the launch settings that need the file system: the data folder and the preference file.</summary>
public static class LaunchChecks
{
    /// <summary>Throws <see cref="SettingsException"/> when the data folder or the preference file cannot be used.</summary>
    public static void CheckPaths(LaunchSettings settings)
    {
        if (settings.DataFolder is { } data) CheckDataFolder(data);
        if (settings.PrefsFile is { } prefs)
        {
            if (string.IsNullOrWhiteSpace(prefs)) throw new SettingsException("The preference file (--prefs) is empty text, not a file path.");
            if (Directory.Exists(prefs)) throw new SettingsException($"The preference file {prefs} is a folder, not a file.");
        }
    }

    /// <summary>The folder must be named, be a folder (made when missing) and take new files.</summary>
    public static void CheckDataFolder(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder)) throw new SettingsException("The data folder (--data) is empty text, not a folder path.");
        if (File.Exists(folder) || (Path.Exists(folder) && !Directory.Exists(folder)))
            throw new SettingsException($"The data folder {folder} is a file, not a folder.");
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new SettingsException($"The data folder {folder} cannot be made: {e.Message}");
        }
        var probe = Path.Combine(folder, $".write-check-{Guid.NewGuid():N}");
        try
        {
            using (File.Create(probe, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"The data folder {folder} is not writable: {e.Message}");
        }
    }
}

using Racer.Server.Hosting;

namespace Racer;

/// <summary>Checks of the launch settings that need the file system: the data folder and the preference file.</summary>
public static class LaunchChecks
{
    /// <summary>Throws <see cref="SettingsException"/> when the data folder or the preference file cannot be used.</summary>
    public static void CheckPaths(LaunchSettings settings)
    {
        if (settings.DataFolder is { } data && DataFolder.Problem(data) is { } problem)
            throw new SettingsException(problem + (data.Trim().Length == 0 ? " (--data)" : ""));
        if (settings.PrefsFile is { } prefs)
        {
            if (string.IsNullOrWhiteSpace(prefs)) throw new SettingsException("The preference file (--prefs) is empty text, not a file path.");
            if (Directory.Exists(prefs)) throw new SettingsException($"The preference file {prefs} is a folder, not a file.");
        }
    }
}

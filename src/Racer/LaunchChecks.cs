using Racer.Server.Hosting;

namespace Racer;

/// <summary>Checks of the launch settings that need the file system: the data folder and the preference file.</summary>
public static class LaunchChecks
{
    // Folders of the system itself: the game's files never go into them (what lies below them fails the checks after).
    private static readonly string[] SystemFolders =
        ["/bin", "/boot", "/dev", "/etc", "/lib", "/lib32", "/lib64", "/libx32", "/proc", "/run", "/sbin", "/sys", "/usr", "/var", "/tmp", "/opt", "/srv", "/home", "/mnt", "/media", "/root"];

    /// <summary>What kind of system folder <paramref name="folder"/> is ("the filesystem root", ...), or null for an ordinary one.</summary>
    public static string? SystemFolder(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder)) return null;
        string full;
        try { full = Path.GetFullPath(folder); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
        var trimmed = Path.TrimEndingDirectorySeparator(full);
        if (Path.GetPathRoot(full) is { } root && Path.TrimEndingDirectorySeparator(root) == trimmed) return "the filesystem root";
        if (OperatingSystem.IsWindows())
        {
            foreach (var special in new[] { Environment.SpecialFolder.Windows, Environment.SpecialFolder.System, Environment.SpecialFolder.ProgramFiles, Environment.SpecialFolder.ProgramFilesX86 })
                if (Environment.GetFolderPath(special) is { Length: > 0 } path && string.Equals(Path.TrimEndingDirectorySeparator(path), trimmed, StringComparison.OrdinalIgnoreCase))
                    return "a system folder";
            return null;
        }
        return SystemFolders.Contains(trimmed, StringComparer.Ordinal) ? "a system folder" : null;
    }

    /// <summary>Throws <see cref="SettingsException"/> when the data folder or the preference file cannot be used.</summary>
    public static void CheckPaths(LaunchSettings settings)
    {
        if (settings.DataFolder is { } named && SystemFolder(named) is { } system)
            throw new SettingsException($"--data {named} is {system}, not a folder for the game's own files: name a folder of your own.");
        if (settings.DataFolder is { } data && DataFolder.Problem(data) is { } problem)
            throw new SettingsException(problem + (data.Trim().Length == 0 ? " (--data)" : ""));
        if (settings.PrefsFile is { } prefs)
        {
            if (string.IsNullOrWhiteSpace(prefs)) throw new SettingsException("The preference file (--prefs) is empty text, not a file path.");
            if (Directory.Exists(prefs)) throw new SettingsException($"The preference file {prefs} is a folder, not a file.");
        }
    }
}

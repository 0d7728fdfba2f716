using Racer.Engine.Diagnostics;

namespace Racer.Engine.Prefs;

/// <summary>
/// The key-value preference store: integers, floats and texts by key. Changes are kept in memory
/// at once and written to one file atomically (a temporary file, flushed, then renamed over the old one),
/// at most once a frame. A file that cannot be read is moved aside, never overwritten.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, PrefValue> values;
    private readonly string? path;
    private bool dirty;
    private bool saveFailing;     // the last save failed; its error was logged once
    private bool keepOffDisk;     // an unreadable file could not be moved aside: never write over it

    /// <summary>A store that lives in memory only.</summary>
    public PreferenceStore()
    {
        values = new(StringComparer.Ordinal);
    }

    /// <summary>A store persisted to <paramref name="filePath"/>, loaded now.</summary>
    public PreferenceStore(string filePath)
    {
        path = Path.GetFullPath(filePath);
        values = Load(path, out keepOffDisk);
    }

    public string? FilePath => path;
    public bool HasUnsavedChanges => dirty;
    public IReadOnlyCollection<string> Keys => values.Keys;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == PrefKind.Text ? v.Text ?? defaultValue : defaultValue;

    public PrefKind? KindOf(string key) => values.TryGetValue(key, out var v) ? v.Kind : null;

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));
    public void SetString(string key, string value) => Set(key, PrefValue.Of(value ?? ""));

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        dirty = true;
    }

    private void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        dirty = true;
    }

    /// <summary>
    /// Writes pending changes to the file (nothing for an in-memory store). A failed write leaves the old file
    /// as it was and no temporary file behind; the changes stay pending and the next save tries again.
    /// </summary>
    public void Save()
    {
        if (!dirty || path is null || keepOffDisk) return;
        var tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(PrefFileFormat.Write(values));
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            dirty = false;
            if (saveFailing) Log.Info($"Preferences are saved to {path} again.");
            saveFailing = false;
        }
        catch (Exception e)
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            // Tried again every frame; said once until it works.
            if (!saveFailing) Log.Warning($"Could not save preferences to {path} ({e.Message}); the changes are kept and saving is retried.");
            saveFailing = true;
        }
    }

    private static Dictionary<string, PrefValue> Load(string path, out bool keepOffDisk)
    {
        keepOffDisk = false;
        if (!File.Exists(path)) return new(StringComparer.Ordinal);
        try
        {
            return PrefFileFormat.Read(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            var aside = $"{path}.corrupt-{stamp}";
            for (int n = 1; Path.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
            try
            {
                File.Move(path, aside);
                Log.Warning($"The preference file could not be read ({e.Message}); it was moved to {aside} and defaults are used.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                keepOffDisk = true;
                Log.Error($"The preference file could not be read ({e.Message}) nor moved aside ({moveError.Message}); " +
                          "defaults are used and this session's changes are not saved, so that the file stays as it is.");
            }
            return new(StringComparer.Ordinal);
        }
    }

    /// <summary>The default file: prefs.json in the game's folder of the user's data directory (XDG on Linux).</summary>
    public static string DefaultPath(string appFolder = "racer")
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, appFolder, "prefs.json");
    }
}

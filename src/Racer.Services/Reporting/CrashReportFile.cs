using System.Globalization;
using System.Text.Json;

namespace Racer.Services.Reporting;

/// <summary>Writes crash reports as JSON files into a folder, one per crash.</summary>
public static class CrashReportFile
{
    private static readonly JsonSerializerOptions Indented = new(Backend.BackendWire.Json) { WriteIndented = true };

    /// <summary>Writes the report and returns its path.</summary>
    public static string Write(string folder, CrashReport report)
    {
        Directory.CreateDirectory(folder);
        var stamp = report.Time.UtcDateTime.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"crash-{stamp}.json");
        for (int n = 1; File.Exists(path); n++) path = Path.Combine(folder, $"crash-{stamp}-{n}.json");
        File.WriteAllText(path, JsonSerializer.Serialize(report, Indented));
        return path;
    }

    public static CrashReport? Read(string path) => JsonSerializer.Deserialize<CrashReport>(File.ReadAllText(path), Indented);
}

using System.Diagnostics;
using System.Globalization;

namespace Racer.Engine.Diagnostics;

/// <summary>
/// Marks how long after the process started each stage of the start was reached, when the environment variable
/// RACER_START_TIMELINE is set (to anything): one "start-stage NAME MS" line per mark on standard error, written at
/// once and without the log's machinery, so the marks cost nothing when off and little when on. The start-up bench
/// reads them.
/// </summary>
public static class StartTimeline
{
    public const string Variable = "RACER_START_TIMELINE";
    public const string Prefix = "start-stage ";

    private static readonly bool enabled = Environment.GetEnvironmentVariable(Variable) is not null;
    private static readonly DateTime started = enabled ? StartTime() : default;

    public static bool Enabled => enabled;

    public static void Mark(string stage)
    {
        if (!enabled) return;
        double ms = (DateTime.UtcNow - started).TotalMilliseconds;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Prefix}{stage} {ms:F1}"));
    }

    private static DateTime StartTime()
    {
        using var self = Process.GetCurrentProcess();
        return self.StartTime.ToUniversalTime();
    }
}

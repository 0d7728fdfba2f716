using Racer.Engine.Diagnostics;
using Racer.Services.Reporting;

namespace Racer.Game.Reporting;

/// <summary>
/// Turns an unhandled exception into a crash report: the time, the version, the stack and the last log lines go into
/// the data folder, and with reporting on, to the backend (now if it answers within a moment, else at the next start).
/// </summary>
internal static class CrashReporter
{
    public static readonly TimeSpan UploadWait = TimeSpan.FromSeconds(3);

    private static readonly RecentLines recent = new();
    private static IDisposable? listening;
    private static string folder = "";
    private static string version = "";
    private static Func<QuillApp?> app = () => null;

    /// <summary>Starts keeping the last log lines and catching unhandled exceptions for the rest of the run.</summary>
    public static void Install(string dataFolder, string appVersion, Func<QuillApp?> handle)
    {
        folder = dataFolder;
        version = appVersion;
        app = handle;
        if (listening is not null) return;
        listening = Log.Listen(e => recent.Add($"[{e.Level}] {e.Message}"));
        AppDomain.CurrentDomain.UnhandledException += (_, args) =>
        {
            if (args.ExceptionObject is Exception e) Report(e);
        };
    }

    /// <summary>Writes a report for <paramref name="exception"/>; returns its path, or null when even that failed.</summary>
    public static string? Report(Exception exception)
    {
        try
        {
            var report = CrashReport.From(exception, version, recent.Snapshot(), DateTimeOffset.UtcNow);
            var path = QuillApp.WriteCrash(folder, report, app(), UploadWait);
            Console.Error.WriteLine($"A crash report was written to {path}.");
            return path;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("The crash report could not be written: " + e.Message);
            return null;
        }
    }

    /// <summary>The last log lines kept for a report.</summary>
    public static IReadOnlyList<string> RecentLogLines => recent.Snapshot();
}

using System.Globalization;

namespace Racer.Services.Reporting;

/// <summary>What an unhandled exception leaves behind: when, which version, the exception with its stack and the last log lines.</summary>
public sealed record CrashReport(DateTimeOffset Time, string Version, string ExceptionType, string Message, string Stack, IReadOnlyList<string> LogLines)
{
    public static CrashReport From(Exception exception, string version, IReadOnlyList<string> logLines, DateTimeOffset time) =>
        new(time, version, exception.GetType().FullName ?? exception.GetType().Name, exception.Message, exception.ToString(), logLines);

    /// <summary>The report as an event, each value cut to what the endpoint accepts (the log keeps its newest lines).</summary>
    public ReportEvent ToEvent()
    {
        int max = ReportingLimits.MaxDataValueLength;
        var log = string.Join("\n", LogLines);
        if (log.Length > max) log = log[^max..];
        return ReportEvent.Create(EventKinds.Crash, Time, new Dictionary<string, string>
        {
            ["time"] = Time.UtcDateTime.ToString("O", CultureInfo.InvariantCulture),
            ["version"] = Cut(Version, 64),
            ["exception"] = Cut(ExceptionType, 256),
            ["message"] = Cut(Message, 1024),
            ["stack"] = Cut(Stack, max),
            ["log"] = log,
        });
    }

    private static string Cut(string text, int max) => text.Length <= max ? text : text[..max];
}

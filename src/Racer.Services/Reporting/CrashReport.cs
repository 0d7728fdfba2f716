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
        if (log.Length > max) log = Last(log, max);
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

    /// <summary>The text's first <paramref name="max"/> UTF-16 units at most, never ending in half of a surrogate pair.</summary>
    public static string Cut(string text, int max)
    {
        if (text.Length <= max) return text;
        int end = max > 0 && char.IsHighSurrogate(text[max - 1]) ? max - 1 : max;
        return text[..end];
    }

    /// <summary>The text's last <paramref name="max"/> UTF-16 units at most, never starting with half of a surrogate pair.</summary>
    public static string Last(string text, int max)
    {
        if (text.Length <= max) return text;
        int start = text.Length - max;
        if (char.IsLowSurrogate(text[start])) start++;
        return text[start..];
    }
}

namespace Racer.Services.Reporting;

/// <summary>
/// One game event: an id made once on the device (the server keeps one copy per id), what happened, when (UTC Unix
/// milliseconds) and a few named values.
/// </summary>
public sealed record ReportEvent(string Id, string Kind, long Time, IReadOnlyDictionary<string, string> Data)
{
    public static ReportEvent Create(string kind, DateTimeOffset time, IReadOnlyDictionary<string, string> data) =>
        new(Guid.NewGuid().ToString("N"), kind, time.ToUnixTimeMilliseconds(), data);
}

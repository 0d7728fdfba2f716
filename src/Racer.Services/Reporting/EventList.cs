namespace Racer.Services.Reporting;

/// <summary>A player's own stored events, newest first.</summary>
public sealed record EventList(IReadOnlyList<ReportEvent> Events);

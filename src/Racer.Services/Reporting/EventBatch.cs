namespace Racer.Services.Reporting;

/// <summary>The body of an event upload.</summary>
public sealed record EventBatch(IReadOnlyList<ReportEvent> Events);

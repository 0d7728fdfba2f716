namespace Racer.Server.Storage;

/// <summary>One operator action: when (Unix seconds), who (console session and address), what, on what, and its details.</summary>
public sealed record AuditEntry(long Time, string Operator, string Action, string Target, string Detail);

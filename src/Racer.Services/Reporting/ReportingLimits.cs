namespace Racer.Services.Reporting;

/// <summary>Sizes the event endpoint accepts, shared by the server and the uploader.</summary>
public static class ReportingLimits
{
    public const int MaxEventsPerBatch = 50;
    public const int MaxBatchBytes = 64 * 1024;
    public const int MaxIdLength = 64;
    public const int MaxKindLength = 32;
    public const int MaxDataEntries = 16;
    public const int MaxDataKeyLength = 64;
    public const int MaxDataValueLength = 8 * 1024;

    /// <summary>Events kept on the device while offline; the oldest go first beyond this.</summary>
    public const int MaxQueuedEvents = 1000;
}

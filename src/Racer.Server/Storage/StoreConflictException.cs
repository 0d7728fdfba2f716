namespace Racer.Server.Storage;

/// <summary>A write that the stored state refuses (taken name, version mismatch, read-only object). Nothing was changed.</summary>
public sealed class StoreConflictException(string message) : Exception(message);

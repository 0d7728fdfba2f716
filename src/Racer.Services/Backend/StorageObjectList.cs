namespace Racer.Services.Backend;

/// <summary>One page of a listing; <see cref="Cursor"/> is null on the last page.</summary>
public sealed record StorageObjectList(IReadOnlyList<StorageObject> Objects, string? Cursor);

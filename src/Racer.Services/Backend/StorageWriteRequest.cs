namespace Racer.Services.Backend;

/// <summary>Body of a storage write; all objects are applied together or none is.</summary>
public sealed record StorageWriteRequest(IReadOnlyList<StorageWrite>? Objects);

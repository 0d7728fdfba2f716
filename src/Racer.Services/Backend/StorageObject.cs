namespace Racer.Services.Backend;

/// <summary>A stored JSON object as the server returns it. <see cref="Value"/> is the JSON text of the object.</summary>
public sealed record StorageObject(
    string Collection,
    string Key,
    string UserId,
    string Value,
    string Version,
    int PermissionRead,
    int PermissionWrite,
    long CreateTime,
    long UpdateTime);

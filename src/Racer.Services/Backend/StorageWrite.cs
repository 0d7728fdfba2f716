namespace Racer.Services.Backend;

/// <summary>
/// One object to write for the session's user. <see cref="Version"/>: null writes unconditionally, "*" only creates,
/// any other text must equal the stored version. Permissions left null keep the stored ones (owner-only for new objects).
/// </summary>
public sealed record StorageWrite(
    string Collection,
    string Key,
    string Value,
    string? Version = null,
    int? PermissionRead = null,
    int? PermissionWrite = null);

namespace Racer.Services.Backend;

/// <summary>A player's public account data.</summary>
public sealed record BackendUser(
    string Id,
    string Username,
    string? DisplayName,
    string? AvatarUrl,
    string? LangTag,
    string? Location,
    string? Timezone,
    bool Online,
    long CreateTime,
    long UpdateTime);

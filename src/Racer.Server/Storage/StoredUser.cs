namespace Racer.Server.Storage;

/// <summary>A user row.</summary>
public sealed record StoredUser(
    string Id,
    string Username,
    string? DisplayName,
    string? AvatarUrl,
    string? LangTag,
    string? Location,
    string? Timezone,
    long CreateTime,
    long UpdateTime);

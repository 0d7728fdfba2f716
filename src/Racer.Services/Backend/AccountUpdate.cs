namespace Racer.Services.Backend;

/// <summary>Account changes; members left null stay as they are.</summary>
public sealed record AccountUpdate(
    string? Username = null,
    string? DisplayName = null,
    string? AvatarUrl = null,
    string? LangTag = null,
    string? Location = null,
    string? Timezone = null);

using Racer.Services.Backend;

namespace Racer.Server.Storage;

/// <summary>Account rules shared by the stores.</summary>
internal static class StoredUsers
{
    /// <summary>The user after the update: null members keep their value.</summary>
    public static BackendUser With(this BackendUser user, AccountUpdate update, long now) => user with
    {
        Username = update.Username ?? user.Username,
        DisplayName = update.DisplayName ?? user.DisplayName,
        AvatarUrl = update.AvatarUrl ?? user.AvatarUrl,
        LangTag = update.LangTag ?? user.LangTag,
        Location = update.Location ?? user.Location,
        Timezone = update.Timezone ?? user.Timezone,
        UpdateTime = now,
    };
}

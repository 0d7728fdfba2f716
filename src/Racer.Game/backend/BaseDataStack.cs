using System.Text.Json;

namespace Racer.Game.Backend;

/// <summary>The game's own records, owned by the backend's system user.</summary>
internal static class BaseDataStack
{
    /// <summary>The operators' app settings ("settings"/"app").</summary>
    public sealed class BaseAppSettings : IStorageRecord
    {
        public string? AppStoreLink;
        public string? PlayStoreLink;
        public string? MinIOSVersion;
        public string? MinAndroidVersion;
        public bool Multiplayer;

        public void WriteMembers(Utf8JsonWriter w)
        {
            w.WriteString("appStoreLink", AppStoreLink);
            w.WriteString("playStoreLink", PlayStoreLink);
            w.WriteString("minIOSVersion", MinIOSVersion);
            w.WriteString("minAndroidVersion", MinAndroidVersion);
            w.WriteBoolean("multiplayer", Multiplayer);
        }

        public void ReadMembers(JsonElement o)
        {
            AppStoreLink = RecordJson.ReadText(o, "appStoreLink");
            PlayStoreLink = RecordJson.ReadText(o, "playStoreLink");
            MinIOSVersion = RecordJson.ReadText(o, "minIOSVersion");
            MinAndroidVersion = RecordJson.ReadText(o, "minAndroidVersion");
            Multiplayer = RecordJson.ReadBool(o, "multiplayer");
        }
    }
}

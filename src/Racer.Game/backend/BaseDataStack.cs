/*
 * Maps the operators' settings object to typed fields: a static table pairs each JSON name with a
 * getter and a setter, and Members hands that table to the StorageRecord base.
 */
namespace Racer.Game.Backend;

/// <summary>The game's own records, owned by the backend's system user.</summary>
internal static class BaseDataStack
{
    /// <summary>The operators' app settings ("settings"/"app").</summary>
    public sealed class BaseAppSettings : StorageRecord<BaseAppSettings>
    {
        private static readonly RecordMembers<BaseAppSettings> Table = new RecordMembers<BaseAppSettings>()
            .Text("appStoreLink", r => r.AppStoreLink, (r, v) => r.AppStoreLink = v)
            .Text("playStoreLink", r => r.PlayStoreLink, (r, v) => r.PlayStoreLink = v)
            .Text("minIOSVersion", r => r.MinIOSVersion, (r, v) => r.MinIOSVersion = v)
            .Text("minAndroidVersion", r => r.MinAndroidVersion, (r, v) => r.MinAndroidVersion = v)
            .Bool("multiplayer", r => r.Multiplayer, (r, v) => r.Multiplayer = v);

        public string? AppStoreLink;
        public string? PlayStoreLink;
        public string? MinIOSVersion;
        /// <summary>
        /// ForceUpdateController compares this with the running version part by part as numbers, so
        /// a minimum of 1.10 forces an update on 1.9, while null or empty forces none.
        /// </summary>
        public string? MinAndroidVersion;
        public bool Multiplayer;

        protected override RecordMembers<BaseAppSettings> Members => Table;
    }
}

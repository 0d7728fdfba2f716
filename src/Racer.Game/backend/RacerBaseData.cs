using Racer.Game.Foundation;
using Racer.Services.Backend;
using static Racer.Game.Backend.BaseDataStack;

namespace Racer.Game.Backend;

/// <summary>The operators' app settings, read once per connection before the profile.</summary>
internal static class RacerBaseData
{
    public const string SettingsCollection = "settings";
    public const string AppKey = "app";

    // This world's part of the game state.
    internal sealed class PerWorld
    {
        public NimbusConnection? _nimbusConnection;
        public BaseAppSettings? AppSettings;
    }

    /// <summary>This world's part; writes go through it, the static names above only read.</summary>
    internal static PerWorld State => GameState.Part<PerWorld>();

    public static NimbusConnection? _nimbusConnection => State._nimbusConnection;
    public static BaseAppSettings? AppSettings => State.AppSettings;

    public static void SetConnection(NimbusConnection connection) => State._nimbusConnection = connection;

    public static async Task GetBaseStorage()
    {
        var list = await GetNimbusData(SettingsCollection);
        if (list.Count == 0) throw new InvalidOperationException("{} collection objects not found");
        foreach (var o in list)
            if (o.Key == AppKey) State.AppSettings = Deserialize(o.Value);
    }

    /// <summary>Up to 100 objects of the collection owned by the game itself.</summary>
    public static async Task<IReadOnlyList<StorageObject>> GetNimbusData(string collection)
    {
        var c = _nimbusConnection ?? throw new InvalidOperationException("No backend connection is set.");
        if (c.Client is null || c.Session is null) throw new InvalidOperationException("The backend connection has no session.");
        var page = await c.Client.ListStorageObjectsAsync(c.Session, collection, BackendWire.SystemUserId, BackendWire.MaxListLimit, null);
        return page.Objects;
    }

    /// <summary>Parses app settings; throws <see cref="FormatException"/> when the text does not parse.</summary>
    public static BaseAppSettings Deserialize(string json) => RecordJson.Deserialize<BaseAppSettings>(json);
}

using System.Diagnostics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Engine.Platform;
using Racer.Engine.Prefs;
using Racer.Game.Backend;
using Racer.Game.Foundation;
using Racer.Game.Platform;
using Racer.Game.Profile;
using Racer.Services.Backend;

using Racer.Game.Tests.TestSupport;

namespace Racer.Game.Tests.Backend;

/// <summary>A platform with a fixed version and device identifier.</summary>
public sealed class FixedPlatform(string version, string deviceId) : IAppPlatform
{
    public string Version { get; set; } = version;
    public string DeviceUniqueIdentifier { get; set; } = deviceId;
    public bool OpenUrl(string url) => false;
}

/// <summary>
/// A game world wired to a backend (the in-memory one unless another factory is given), with the game's static
/// backend state reset. <see cref="Relaunch"/> starts a new world on the same preferences, like a second app launch.
/// </summary>
public sealed class BackendRig : IDisposable
{
    private readonly IBackendClientFactory factory;

    public BackendRig(IBackendClientFactory? factory = null, string deviceId = "n/a")
    {
        Server = new BackendMemoryServer();
        Platform = new FixedPlatform("1.0.0", deviceId);
        this.factory = factory ?? Server;
        Server.Put(BackendWire.SystemUserId, "settings", "app", DefaultAppSettings);
        Logs = Log.Capture();
        World = Launch();
    }

    public const string DefaultAppSettings = "{\"appStoreLink\":\"\",\"playStoreLink\":\"\",\"minIOSVersion\":\"\",\"minAndroidVersion\":\"\",\"multiplayer\":true}";

    public BackendMemoryServer Server { get; }
    public FixedPlatform Platform { get; }
    public PreferenceStore Prefs { get; } = new();
    public LogCapture Logs { get; }
    public World World { get; private set; }
    public GameEvent ProfileLoaded { get; } = new("ProfileLoaded");
    public NimbusConnection? Connection { get; private set; }

    /// <summary>A new world on the same preferences and backend; the game's state starts over with it.</summary>
    public World Relaunch()
    {
        World.Dispose();
        return World = Launch();
    }

    private World Launch()
    {
        var world = new World(new WorldOptions { Prefs = Prefs, Platform = Platform });
        BackendPlatform.Use(factory);
        foreach (var i in new[] { 0, 1, 2, 3 }) world.Scenes.Registry.Register(i, "Scene" + i, _ => { });
        return world;
    }

    /// <summary>Places the connection object (with its profile-loaded invoker); it connects when it starts.</summary>
    public NimbusConnection Connect(ConnectionCredentials? credentials = null)
    {
        World.Create("Nimbus", o =>
        {
            Connection = o.AddComponent<NimbusConnection>();
            if (credentials is not null) Connection.credentials = credentials;
            o.AddComponent<ScriptableEventInvoker>()._event = ProfileLoaded;
        });
        return Connection!;
    }

    /// <summary>Connects and steps until the profile is loaded.</summary>
    public NimbusConnection ConnectAndLoad(ConnectionCredentials? credentials = null)
    {
        var c = Connect(credentials);
        Assert.True(StepUntil(() => RacerPlayerData.isNimbusLoaded), "the profile did not load; log:\n" + string.Join("\n", Logs.Entries.Select(e => e.Message)));
        return c;
    }

    /// <summary>Steps until the condition holds (see <see cref="Stepping.Until"/>).</summary>
    public bool StepUntil(Func<bool> condition, float seconds = 10f) =>
        Stepping.Until(World, condition, seconds, outsidePeer: factory is not BackendMemoryServer);

    /// <summary>
    /// Runs game code the way the loop does, with the loop's synchronisation context, so that what it awaits resumes on
    /// the loop (between frames a test would otherwise send continuations to the thread pool).
    /// </summary>
    public void Run(Action action) => Run(() => { action(); return 0; });

    public T Run<T>(Func<T> call) => World.Invoke(call);

    /// <summary>Steps a number of frames (for checking that nothing more happens).</summary>
    public void StepFrames(int frames) => World.StepFrames(frames);

    public void Dispose()
    {
        World.Dispose();
        Logs.Dispose();
    }
}

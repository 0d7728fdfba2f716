/*
 * Drives the front end for the tests in this namespace. The constructor prepares the world but
 * loads no scene, so a test can still change prefs, the probe or the server before calling Start
 * or ReachMenu. StepUntil and Play then advance time, while the static helpers look up objects by
 * name in the current world and press or inspect them. Dispose ends the world, so a rig belongs in
 * a using declaration.
 */
using System.Diagnostics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.Scenes;
using Racer.Engine.UI;
using Racer.Game.Backend;
using Racer.Game.Foundation;
using Racer.Game.Frontend;
using Racer.Game.Platform;
using Racer.Game.Profile;
using Racer.Game.Race;
using Racer.Game.Scenes;
using Racer.Game.Tests.Backend;
using Racer.Game.Tests.TestSupport;
using Racer.Services.Backend;

namespace Racer.Game.Tests.Frontend;

/// <summary>
/// The whole game headless as the launcher builds it: every scene registered, the run-long objects placed, the
/// in-memory backend and a scripted connectivity probe. <see cref="Start"/> opens the splash.
/// </summary>
public sealed class FrontEndRig : IDisposable
{
    private readonly GameTestWorld game;

    public FrontEndRig(string appSettings = BackendRig.DefaultAppSettings, string version = "1.0.0")
    {
        game = new GameTestWorld(platform: new FixedPlatform(version, "n/a"));
        Server = new BackendMemoryServer();
        // Stored before the server is put in use, so no connection can find the settings record
        // missing.
        Server.Put(BackendWire.SystemUserId, "settings", "app", appSettings);
        BackendPlatform.Use(Server);
        // Probe comes from a property initialiser, which runs before the constructor body, so it
        // is already set here.
        ConnectivityProbe.State.Current = Probe;
        var locales = LocalisationService.Of(World);
        locales.Use(LocaleCatalog.Load(LocaleCatalog.FindContentFolder()!));
        locales.ApplyStoredLocale(World.Prefs);
        GameScenes.Register(World.Scenes.Registry);
        RaceCars.Install();
        // Attached before Start, so Order records the splash as its first entry.
        World.Scenes.SceneLoaded += s => Order.Add(s.BuildIndex);
        // One event object is shared by the invoker and the LevelManager below. With two separate
        // objects, raising one would not reach a listener on the other.
        var profileLoaded = new GameEvent("ProfileLoaded");
        World.Create("GameManager", o => o.AddComponent<GameManager>());
        World.Create("NimbusConnection", o =>
        {
            o.AddComponent<NimbusConnection>();
            o.AddComponent<ScriptableEventInvoker>()._event = profileLoaded;
        });
        World.Create("LevelManager", o => o.AddComponent<LevelManager>().profileLoaded = profileLoaded);
    }

    public World World => game.World;
    public BackendMemoryServer Server { get; }
    public ScriptedProbe Probe { get; } = new();

    /// <summary>Every scene loaded, by build index, in order.</summary>
    public List<int> Order { get; } = new();

    public int Active => SceneManager.ActiveScene.BuildIndex;

    public FrontEndRig Start()
    {
        World.Scenes.LoadScene(SplashScene.BuildIndex);
        return this;
    }

    /// <summary>Steps until the condition holds (see <see cref="Stepping.Until"/>).</summary>
    public bool StepUntil(Func<bool> condition, float seconds = 20f) => Stepping.Until(World, condition, seconds);

    /// <summary>
    /// Runs for the full time given, whatever happens in the game; use StepUntil to stop on a
    /// condition.
    /// </summary>
    public void Play(float seconds) => World.RunFor(seconds);

    /// <summary>
    /// Calls Start itself, so use it on a rig that has not been started. It allows 20 seconds by
    /// default and lists the scenes loaded so far on failure. The two extra frames let the menu
    /// settle before a test touches it.
    /// </summary>
    public FrontEndRig ReachMenu()
    {
        Start();
        Assert.True(StepUntil(() => Active == MainMenuScene.BuildIndex), $"the menu never became active; scenes {string.Join(",", Order)}");
        World.StepFrames(2);
        return this;
    }

    /// <summary>
    /// Finds inactive objects too, so a hidden panel's parts can be reached. A missing object and a
    /// missing component both end in the same InvalidOperationException.
    /// </summary>
    public static T Find<T>(string name) where T : class =>
        SceneObject.FindIncludingInactive(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on '{name}'.");

    /// <summary>Presses a button between frames, the way the loop would run the press.</summary>
    public static void Click(string name) => World.Current.Invoke(() => Find<Button>(name).OnClick.Invoke());

    /// <summary>
    /// An object under an inactive parent counts as hidden, and so does a name that does not exist.
    /// A misspelt name therefore passes an Assert.False.
    /// </summary>
    public static bool Shown(string name) => SceneObject.FindIncludingInactive(name)?.ActiveInHierarchy ?? false;

    public void Dispose()
    {
        // Held input is released while the world still exists; game.Dispose comes after it.
        World.Input.ReleaseAll();
        game.Dispose();
    }
}

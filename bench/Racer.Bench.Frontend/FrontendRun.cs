/*
 * Builds a playable front end in the constructor, in a fixed order: world, content, languages,
 * scenes and cars, then the backend, the game services, the first scene and the window host. One
 * stopwatch times the content stage and is restarted for the backend. Run then hands the world to
 * the host, and Dispose takes down the world and the backend.
 */
using System.Diagnostics;
using Racer.Engine;
using Racer.Engine.Localisation;
using Racer.Engine.Raylib;
using Racer.Engine.Raylib.Controls;
using Racer.Engine.Scenes;
using Racer.Game.Foundation;
using Racer.Game.Race;
using Racer.Game.Scenes;

namespace Racer.Bench.Frontend;

/// <summary>The game started the way the launcher starts it, on a fresh data folder, with the time of each stage.</summary>
public sealed class FrontendRun : IDisposable
{
    private readonly Racer.Server.Hosting.EmbeddedBackend? backend;

    public FrontendRun(string dataFolder, HostOptions window, Action<World>? prepare = null)
    {
        var clock = Stopwatch.StartNew();
        var settings = new LaunchSettings { DataFolder = dataFolder, Window = window };
        World = GameLauncher.CreateWorld(settings);
        // The caller's hook sees the new world before any content, scene or service is registered
        // in it.
        prepare?.Invoke(World);
        var content = GameContent.FindRoot();
        GameContent.Register(World, content);
        var languages = LocalisationService.Of(World);
        languages.Use(LocaleCatalog.Load(Path.Combine(content, "locales")));
        languages.ApplyStoredLocale(World.Prefs);
        GameScenes.Register(World.Scenes.Registry);
        RaceCars.Install();
        ContentSeconds = clock.Elapsed.TotalSeconds;
        clock.Restart();
        backend = BackendStarter.Start(settings);
        BackendSeconds = clock.Elapsed.TotalSeconds;
        // Services, the first scene and the host are created after both timings are taken, so
        // neither figure includes them.
        GameServices.Create(World);
        World.Scenes.LoadScene(0);
        var controls = Path.Combine(dataFolder, BindingsFile.FileName);
        // The record copy leaves the caller's options unchanged.
        Host = new DesktopHost(window with { ContentFolder = content, ControlsPath = controls });
        new DesktopSettingsBridge(Host, controls).Install(World);
    }

    public World World { get; }
    public DesktopHost Host { get; }
    public double ContentSeconds { get; }
    public double BackendSeconds { get; }

    public Scene Active => World.Scenes.ActiveScene;

    public int Run() => Host.Run(World);

    public void Dispose()
    {
        // The world goes first, so nothing in it is still running when its backend stops. The wait
        // blocks because Dispose is synchronous.
        World.Dispose();
        backend?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}

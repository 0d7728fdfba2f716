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
        ResetStatics();
        var clock = Stopwatch.StartNew();
        var settings = new LaunchSettings { DataFolder = dataFolder, Window = window };
        World = GameLauncher.CreateWorld(settings);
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
        GameServices.Create(World);
        World.Scenes.LoadScene(0);
        var controls = Path.Combine(dataFolder, BindingsFile.FileName);
        Host = new DesktopHost(window with { ContentFolder = content, ControlsPath = controls });
        new DesktopSettingsBridge(Host, controls).Install(World);
    }

    public World World { get; }
    public DesktopHost Host { get; }
    public double ContentSeconds { get; }
    public double BackendSeconds { get; }

    public Scene Active => World.Scenes.ActiveScene;

    public int Run() => Host.Run(World);

    // Several runs share one process here; each must start like a fresh launch.
    private static void ResetStatics()
    {
        VX_API.Reset();
        VX_PlayerCars.ResetCache();
        Racer.Game.Backend.RacerPlayerData.Reset();
        Racer.Game.Backend.RacerBaseData.Reset();
        Racer.Game.Backend.NimbusConnection.ResetInstance();
        Racer.Game.Profile.LevelManager.ResetInstance();
        GameManager.ResetInstance();
        Racer.Game.Frontend.VX_LoadingScene.screenTag = 0;
        Racer.Game.Frontend.VX_MainMenuHandler.carTemplate = null;
        VX_GamePlayHandler.ResetStatics();
        VX_PlayerHandler.ResetStatics();
    }

    public void Dispose()
    {
        World.Dispose();
        backend?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
